namespace Orchard.Engine.UI;

/// <summary>One of nine points of a rectangle: where text sits in its box, or which corner a layout sticks to.</summary>
public enum UiAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
