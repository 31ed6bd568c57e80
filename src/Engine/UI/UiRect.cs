using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// The rectangle of a UI object relative to its parent's rectangle, in reference pixels with y up.
/// The anchors pick two points of the parent rectangle (0 … 1 of its width and height); <see cref="Size"/> is added to
/// the distance between them; the object's <see cref="Transform.LocalPosition"/> (x, y) moves the <see cref="Pivot"/>
/// away from the anchors' reference point, and <see cref="Transform.LocalScale"/> (x, y) scales the rectangle and its
/// children about the pivot, multiplied down the hierarchy. Tweens that move or scale a transform therefore animate UI too.
/// Rotation is not applied to layout (see <see cref="UiDrawItem.Rotation"/>).
/// </summary>
/// <remarks>
/// An object under a canvas without a <see cref="UiRect"/> passes its parent's rectangle through to its children
/// unchanged and ignores its own position and scale.
/// </remarks>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Reference pixels added to the distance between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>
    /// Width over height to keep, or 0 for none: the rectangle the anchors and <see cref="Size"/> give is narrowed or
    /// lowered about the pivot to the largest one of this shape inside it (a square lens in any window, say).
    /// </summary>
    public float AspectRatio { get; set; }

    /// <summary>The pivot's offset from the anchors' reference point: the transform's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { Vector3 p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { Vector3 p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The rectangle in window pixels, origin bottom left, y up (the space of touches), pivot and scale applied.</summary>
    public Rect WindowRect => UiLayout.Resolve(Object).WindowRect;

    /// <summary>The rectangle in window pixels, origin top left, y down (the space of drawing).</summary>
    public Rect WindowRectTopLeft => WindowRect.FlipY(World.Screen.Height);

    /// <summary>The size the layout gives this rectangle before scaling, in reference pixels.</summary>
    public Vector2 LayoutSize => UiLayout.Resolve(Object).Local.Size;

    /// <summary>True when a point in window pixels (origin bottom left, as touches come) lies inside <see cref="WindowRect"/>.</summary>
    public bool ContainsTouch(Vector2 windowPoint) => WindowRect.Contains(windowPoint);

    // ---- layout helpers ----

    /// <summary>Fills the parent, inset by margins in reference pixels.</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>A fixed size at the parent's centre, moved by <paramref name="offset"/> (y up).</summary>
    public UiRect Centre(Vector2 size, Vector2 offset = default) => AnchorTo(UiAlignment.MiddleCenter, size, offset);

    /// <summary>
    /// A fixed size stuck to one of nine points of the parent, with the pivot at the same point of this rectangle.
    /// <paramref name="margin"/> moves it inwards from the edges it touches (right from a left edge, down from a top
    /// edge …); on a centred axis it moves right or up.
    /// </summary>
    public UiRect AnchorTo(UiAlignment point, Vector2 size, Vector2 margin = default)
    {
        Vector2 a = UiLayout.AlignmentPoint(point);
        AnchorMin = a;
        AnchorMax = a;
        Pivot = a;
        Size = size;
        AnchoredPosition = new Vector2(a.X > 0.75f ? -margin.X : margin.X, a.Y > 0.75f ? -margin.Y : margin.Y);
        return this;
    }
}
