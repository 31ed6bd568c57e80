namespace Orchard.Engine.UI;

/// <summary>
/// Turns a draw item's fill into what a renderer draws, so every renderer reads fill origins the same way.
/// Works in the draw list's space: window pixels, origin top left, y down.
/// </summary>
public static class UiFill
{
    /// <summary>
    /// For a horizontal or vertical fill: the part of <see cref="UiDrawItem.Rect"/> to draw and the matching part of
    /// the picture in 0 … 1 texture coordinates (origin at the picture's top left). False for other fill methods.
    /// </summary>
    public static bool TryCropLinear(in UiDrawItem item, out Rect destination, out Rect uv)
    {
        Rect r = item.Rect;
        float t = Mathf.Clamp01(item.FillAmount);
        switch (item.FillMethod)
        {
            case UiFillMethod.Horizontal:
                bool fromRight = item.FillOrigin == 1;
                destination = new Rect(fromRight ? r.XMax - (r.Width * t) : r.X, r.Y, r.Width * t, r.Height);
                uv = new Rect(fromRight ? 1f - t : 0f, 0f, t, 1f);
                return true;
            case UiFillMethod.Vertical:
                bool fromTop = item.FillOrigin == 1;
                destination = new Rect(r.X, fromTop ? r.Y : r.YMax - (r.Height * t), r.Width, r.Height * t);
                uv = new Rect(0f, fromTop ? 0f : 1f - t, 1f, t);
                return true;
            default:
                destination = r;
                uv = new Rect(0f, 0f, 1f, 1f);
                return false;
        }
    }

    /// <summary>
    /// For a radial fill: the pie slice to draw about the rectangle's centre. Angles are degrees on screen with 0 pointing
    /// right and 90 pointing down (clockwise positive); a negative sweep runs counter-clockwise.
    /// </summary>
    public static void RadialAngles(in UiDrawItem item, out float startDegrees, out float sweepDegrees)
    {
        startDegrees = item.FillOrigin switch
        {
            1 => 0f,    // right
            2 => 270f,  // top
            3 => 180f,  // left
            _ => 90f,   // bottom
        };
        float sweep = 360f * Mathf.Clamp01(item.FillAmount);
        sweepDegrees = item.FillClockwise ? sweep : -sweep;
    }
}
