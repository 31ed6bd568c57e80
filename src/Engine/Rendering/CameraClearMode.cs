namespace Orchard.Engine.Rendering;

/// <summary>What a camera paints before drawing the scene into its viewport.</summary>
public enum CameraClearMode
{
    /// <summary>The world's sky gradient (see <see cref="RenderSettings"/>).</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Nothing but the depth: the scene is drawn over what earlier cameras drew.</summary>
    DepthOnly,
}
