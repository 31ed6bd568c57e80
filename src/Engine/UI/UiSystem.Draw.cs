/*
 * Turns the laid-out nodes into a flat list of draw items that a renderer can paint without
 * knowing about canvases. BuildDrawList runs the layout, then walks the nodes in order, skips what
 * would not show, and converts each image or text from reference pixels with y up to window pixels
 * with y down. Group alpha, state tint and canvas scale are already worked into the items, while
 * rotation is only passed along with its pivot. FitAspect narrows an image's rectangle before it
 * is flipped.
 */
using System.Numerics;

namespace Orchard.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Lays out every canvas and appends what to paint to <paramref name="into"/> in paint order (bottom canvas first,
    /// parents before children, siblings in order). Invisible items (fully transparent, empty text, zero size) are left
    /// out. Allocates nothing once the list has grown to its steady size.
    /// </summary>
    /// <remarks>Call it after <see cref="World.Step"/> and before painting; it does not clear <paramref name="into"/>.</remarks>
    public void BuildDrawList(List<UiDrawItem> into)
    {
        Layout();
        int height = _world.Screen.Height;
        for (int i = 0; i < _nodes.Count; i++)
        {
            UiNode n = _nodes[i];
            Rect rect = n.WindowRect;
            if (rect.Width <= 0f || rect.Height <= 0f || n.Alpha <= 0f) continue;
            // Lengths without a direction need one factor, so the smaller axis is used and the
            // sign of a mirrored scale dropped: scale (2, -1.5) turns a corner radius of 8 into
            // 12.
            float scale = MathF.Min(MathF.Abs(n.Space.Scale.X), MathF.Abs(n.Space.Scale.Y));
            Vector2 pivot = n.Space.WindowPivot;
            // Flipped the same way as the rectangles, so both share one space: in a window 1000
            // high, a pivot 200 above the bottom lies 800 below the top.
            var rotationPivot = new Vector2(pivot.X, height - pivot.Y);
            Color alpha = new(1f, 1f, 1f, n.Alpha);
            switch (n.Graphic)
            {
                case UiImage image:
                {
                    Color color = image.Color * image.StateTint * alpha;
                    // StateTint is left out here, so a pressed or disabled look changes the fill
                    // but not the outline.
                    Color outline = image.OutlineColor * alpha;
                    bool hasOutline = image.OutlineWidth > 0f && outline.A > 0f;
                    // A transparent image with a visible outline is still added; the continue
                    // moves on to the next node.
                    if (color.A <= 0f && !hasOutline) continue;
                    Picture? picture = image.ShownPicture;
                    if (image.PreserveAspect && picture != null) rect = FitAspect(rect, picture.Width / (float)picture.Height);
                    into.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Image,
                        Source = image,
                        Rect = rect.FlipY(height),
                        Color = color,
                        Rotation = n.Space.Rotation,
                        RotationPivot = rotationPivot,
                        Picture = picture,
                        FillMethod = image.FillMethod,
                        FillAmount = image.FillMethod == UiFillMethod.None ? 1f : image.FillAmount,
                        FillOrigin = image.FillOrigin,
                        FillClockwise = image.FillClockwise,
                        CornerRadius = image.CornerRadius * scale,
                        OutlineWidth = hasOutline ? image.OutlineWidth * scale : 0f,
                        OutlineColor = outline,
                    });
                    break;
                }
                case UiText text:
                {
                    Color color = text.Color * text.StateTint * alpha;
                    if (color.A <= 0f || string.IsNullOrEmpty(text.Text)) continue;
                    // Text size follows the vertical scale alone, whereas its outline and shadow
                    // use the smaller axis: at scale (1, 2) a font size of 20 becomes 40 but an
                    // outline of 3 stays 3.
                    float fontScale = MathF.Abs(n.Space.Scale.Y);
                    float size = text.BestFit
                        ? UiTextLayout.BestFitSize(text.Text, text.BestFitMinSize, text.BestFitMaxSize, fontScale, text.Bold, rect.Width, rect.Height, text.WordWrap, TextMeasure)
                        : text.FontSize * fontScale;
                    Color outline = text.OutlineColor * alpha;
                    Color shadow = text.ShadowColor * alpha;
                    into.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Text,
                        Source = text,
                        Rect = rect.FlipY(height),
                        Color = color,
                        Rotation = n.Space.Rotation,
                        RotationPivot = rotationPivot,
                        Text = text.Text,
                        FontSize = size,
                        Alignment = text.Alignment,
                        Bold = text.Bold,
                        WordWrap = text.WordWrap,
                        OutlineWidth = text.OutlineWidth > 0f && outline.A > 0f ? text.OutlineWidth * scale : 0f,
                        OutlineColor = outline,
                        ShadowOffset = shadow.A > 0f ? text.ShadowOffset * scale : Vector2.Zero,
                        ShadowColor = shadow,
                    });
                    break;
                }
            }
        }
    }

    /// <summary>The largest rectangle of the given aspect ratio centred inside <paramref name="rect"/>.</summary>
    private static Rect FitAspect(Rect rect, float aspect)
    {
        // An aspect of 0, from a picture of zero width, would otherwise be a divisor below.
        if (aspect <= 0f) return rect;
        float w = rect.Width, h = rect.Height;
        // A 200 by 100 rectangle with aspect 1 is too wide (2 > 1), so the width becomes 100 and x
        // moves right by 50.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rect(rect.X + ((rect.Width - w) * 0.5f), rect.Y + ((rect.Height - h) * 0.5f), w, h);
    }
}
