using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>A string drawn inside its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public override bool RaycastTarget { get; set; }

    public string Text { get; set; } = "";

    /// <summary>Reference pixels (the height of a line of text before scaling).</summary>
    public float FontSize { get; set; } = 28f;

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to fit the width; without it only explicit line breaks start a new line.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the size (never below <see cref="BestFitMinSize"/>, never above <see cref="BestFitMaxSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    public float BestFitMinSize { get; set; } = 10f;
    public float BestFitMaxSize { get; set; } = 40f;

    /// <summary>Reference pixels; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Reference pixels, x right and y down; zero draws no shadow.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.5f);
}
