namespace Orchard.Engine.UI;

/// <summary>Something a canvas draws: an image or a text. Graphics are painted parents first, then children in order.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The graphic catches touches: the event system hit-tests it and it hides what lies beneath.</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>A multiplier set by the control that owns this graphic to show its pressed or disabled state.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The object's rectangle, or null when it has none (then the parent's rectangle is used).</summary>
    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>The graphic's rectangle in window pixels, origin bottom left.</summary>
    public Rect WindowRect => UiLayout.Resolve(Object).WindowRect;
}
