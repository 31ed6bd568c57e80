namespace Orchard.Engine.UI;

/// <summary>How a control shows its normal, pressed and disabled states on its target image.</summary>
public enum UiTransition
{
    None,

    /// <summary>The target image's colour is multiplied by the state's tint.</summary>
    ColorTint,

    /// <summary>The target image shows the state's picture (the normal state shows its own picture).</summary>
    PictureSwap,
}
