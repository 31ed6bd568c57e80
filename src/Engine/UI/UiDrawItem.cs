using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// One thing to paint, as <see cref="UiSystem.BuildDrawList"/> lists them in paint order. Everything is in window
/// pixels with the origin at the top left, y down, with the canvas scale, pivots, hierarchy scale and aspect
/// preservation already applied; colours already carry the canvas groups' alpha and the controls' state tints.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The graphic this item was made from.</summary>
    public UiGraphic Source { get; init; }

    /// <summary>Window pixels, origin top left, y down.</summary>
    public Rect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>Counter-clockwise degrees as seen on screen, about <see cref="RotationPivot"/>; the sum of the rotations about z down the hierarchy.</summary>
    public float Rotation { get; init; }

    /// <summary>Window pixels, origin top left.</summary>
    public Vector2 RotationPivot { get; init; }

    // ---- images ----

    /// <summary>Null paints a plain rectangle of <see cref="Color"/>.</summary>
    public Picture? Picture { get; init; }

    public UiFillMethod FillMethod { get; init; }
    public float FillAmount { get; init; }
    public int FillOrigin { get; init; }
    public bool FillClockwise { get; init; }

    /// <summary>Window pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Window pixels; 0 for none. Images and texts.</summary>
    public float OutlineWidth { get; init; }

    public Color OutlineColor { get; init; }

    // ---- texts ----

    public string? Text { get; init; }

    /// <summary>Window pixels, after best fit.</summary>
    public float FontSize { get; init; }

    public UiAlignment Alignment { get; init; }
    public bool Bold { get; init; }
    public bool WordWrap { get; init; }

    /// <summary>Window pixels, x right and y down; zero for none.</summary>
    public Vector2 ShadowOffset { get; init; }

    public Color ShadowColor { get; init; }
}
