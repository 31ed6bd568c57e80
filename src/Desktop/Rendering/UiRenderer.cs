/*
 * Draw turns one frame's UI into quads for the vertex batch: it refills the item list from the
 * world's UI model, sends each item to DrawImage or DrawText, then plays the painter's commands on
 * top. Shapes arrive from UiShapes as triangle lists in window pixels and leave through Emit,
 * while text goes out glyph by glyph through TextRun. The point lists are shared scratch space
 * that the next shape overwrites, so each shape must be emitted before another is built. A Turn
 * moves only the final positions, after texture coordinates are taken from the unturned ones, so
 * pictures and letters rotate with their shapes.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// Paints the UI over the scene: the UI model's draw list (rounded, filled, outlined images with their pictures;
/// texts with outline and shadow), then the drawing pass's painter commands, in order. Everything goes through the
/// library's vertex batch, so a screen of UI costs a handful of draw calls.
/// </summary>
/// <remarks>Main thread, after the scene and the drawing pass, before the end of drawing.</remarks>
internal sealed class UiRenderer
{
    private readonly TextureCache _textures;
    private readonly FontBook _fonts;
    private readonly List<UiDrawItem> _items = new();
    private readonly List<Vector2> _triangles = new();
    private readonly List<Vector2> _scratchA = new();
    private readonly List<Vector2> _scratchB = new();

    public UiRenderer(TextureCache textures, FontBook fonts)
    {
        _textures = textures;
        _fonts = fonts;
    }

    /// <summary>Draw-list items and painter commands painted in the last frame.</summary>
    public int ItemCount { get; private set; }

    public void Draw(World world, long frame)
    {
        _items.Clear();
        world.Ui.BuildDrawList(_items);
        IReadOnlyList<PaintCommand> commands = world.Painter.Commands;
        ItemCount = _items.Count + commands.Count;
        // With nothing to paint it leaves before touching any graphics state.
        if (ItemCount == 0) return;

        // Culling and depth state apply when the batch is drawn, not when vertices are queued, so
        // whatever the scene queued must go out before they change.
        Rl.Rlgl.DrawRenderBatchActive();
        // Both windings occur: UiShapes' outlines run clockwise on screen, glyph quads
        // counter-clockwise. With culling on, one of them would vanish.
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthTest();
        foreach (UiDrawItem item in _items)
        {
            var turn = new Turn(item.Rotation, item.RotationPivot);
            if (item.Kind == UiDrawKind.Image) DrawImage(item, turn, frame);
            else DrawText(item.Text ?? "", item.Rect, item.FontSize, item.Bold, item.WordWrap, item.Alignment, item.Color, item.OutlineWidth, item.OutlineColor, item.ShadowOffset, item.ShadowColor, turn);
        }
        for (int i = 0; i < commands.Count; i++) DrawCommand(commands[i], frame);
        // Flushed while culling is still off; re-enabling it first would apply it to the UI's
        // queued quads.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A rotation on screen about a pivot (counter-clockwise as seen, in a y-down space).</summary>
    private readonly struct Turn
    {
        private readonly float _cos, _sin;
        private readonly Vector2 _pivot;

        public Turn(float degrees, Vector2 pivot)
        {
            // Below a ten-thousandth of a degree the turn counts as none, so Apply returns points
            // untouched and TextRun may snap to whole pixels.
            IsNone = MathF.Abs(degrees) < 1e-4f;
            float a = degrees * Mathf.Deg2Rad;
            _cos = MathF.Cos(a);
            _sin = MathF.Sin(a);
            _pivot = pivot;
        }

        public bool IsNone { get; }

        public Vector2 Apply(Vector2 p)
        {
            if (IsNone) return p;
            Vector2 d = p - _pivot;
            // Worked for 90 degrees: cos is 0 and sin is 1, so an offset of (1, 0) becomes (0,
            // -1), and a point right of the pivot lands above it.
            return _pivot + new Vector2((d.X * _cos) + (d.Y * _sin), (-d.X * _sin) + (d.Y * _cos));
        }
    }

    private void DrawImage(in UiDrawItem item, Turn turn, long frame)
    {
        Rect r = item.Rect;
        if (item.Color.A > 0f)
        {
            // A picture faded out entirely is not uploaded: it would draw nothing.
            uint texture = item.Picture != null ? _textures.Get(item.Picture, frame, r.Width, r.Height).Id : Rl.Rlgl.GetTextureIdDefault();
            UiShapes.Image(item, _triangles, _scratchA, _scratchB);
            // The picture is mapped over the full rectangle even when the fill has cut the shape,
            // so a half-filled image shows half its picture instead of squeezing in the whole.
            Emit(_triangles, r, item.Color, texture, turn);
        }
        // Tested apart from the image's own alpha: a fully transparent image still gets its ring,
        // which follows the whole rectangle whatever the fill.
        if (item.OutlineWidth > 0f)
        {
            UiShapes.Ring(r, item.CornerRadius, item.OutlineWidth, _triangles, _scratchA, _scratchB);
            Emit(_triangles, r, item.OutlineColor, Rl.Rlgl.GetTextureIdDefault(), turn);
        }
    }

    private void DrawCommand(in PaintCommand c, long frame)
    {
        var none = new Turn(0f, Vector2.Zero);
        switch (c.Kind)
        {
            // A picture command without a picture matches no case and paints nothing, though
            // ItemCount includes it.
            case PaintKind.Picture when c.Picture != null:
                UiShapes.Whole(c.Rect, 0f, _triangles, _scratchA);
                Emit(_triangles, c.Rect, c.Color, _textures.Get(c.Picture, frame, c.Rect.Width, c.Rect.Height).Id, none);
                break;
            case PaintKind.Rect:
                UiShapes.Whole(c.Rect, 0f, _triangles, _scratchA);
                Emit(_triangles, c.Rect, c.Color, Rl.Rlgl.GetTextureIdDefault(), none);
                break;
            case PaintKind.Text:
                // Painter text is always regular weight and wrapped, with no outline, shadow or
                // rotation.
                DrawText(c.Text ?? "", c.Rect, c.FontSize, false, true, c.Alignment, c.Color, 0f, default, Vector2.Zero, default, none);
                break;
        }
    }

    /// <summary>Triangles tinted by one colour, the picture mapped over <paramref name="uvRect"/> (top-left of the picture at its top-left corner).</summary>
    private static void Emit(List<Vector2> triangles, Rect uvRect, Color color, uint texture, Turn turn)
    {
        if (triangles.Count == 0 || color.A <= 0f) return;
        Rl.Rlgl.SetTexture(texture);
        byte r = RaylibSpace.Byte(color.R), g = RaylibSpace.Byte(color.G), b = RaylibSpace.Byte(color.B), a = RaylibSpace.Byte(color.A);
        // A rectangle without width or height gets a factor of 0 instead of a division by zero.
        // Otherwise, with X 100 and width 200, a point at 150 maps to 0.25.
        float iw = uvRect.Width > 0f ? 1f / uvRect.Width : 0f, ih = uvRect.Height > 0f ? 1f / uvRect.Height : 0f;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            // Triangles go in as quads with the last corner twice: changing the batch's mode would drop its texture.
            Rl.Rlgl.CheckRenderBatchLimit(4);
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            Rl.Rlgl.Color4ub(r, g, b, a);
            for (int k = 0; k < 4; k++)
            {
                // The corners used are 0, 1, 2, 2, which makes the quad's second half an empty
                // triangle.
                Vector2 p = triangles[i + Math.Min(k, 2)];
                Rl.Rlgl.TexCoord2f((p.X - uvRect.X) * iw, (p.Y - uvRect.Y) * ih);
                Vector2 q = turn.Apply(p);
                Rl.Rlgl.Vertex2f(q.X, q.Y);
            }
            Rl.Rlgl.End();
        }
    }

    private void DrawText(string text, Rect rect, float size, bool bold, bool wrap, UiAlignment alignment, Color color, float outline, Color outlineColor, Vector2 shadowOffset, Color shadowColor, Turn turn)
    {
        // The text's own alpha decides for all its layers: at 0 the shadow and outline are not
        // drawn either.
        if (text.Length == 0 || size <= 0f || color.A <= 0f) return;
        FontFace face = _fonts.Face(size, bold);
        Rl.Rlgl.SetTexture(face.Font.Texture.Id);
        // Later runs cover earlier ones, hence shadow first, then outline, then the letters.
        if (shadowOffset != Vector2.Zero && shadowColor.A > 0f) TextRun(face, text, rect, size, bold, wrap, alignment, shadowColor, shadowOffset, turn);
        if (outline > 0f && outlineColor.A > 0f)
        {
            // The outline is eight copies of the text on a circle, 45 degrees apart; at width 2
            // the second copy is moved by about (1.41, 1.41).
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                TextRun(face, text, rect, size, bold, wrap, alignment, outlineColor, new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, turn);
            }
        }
        TextRun(face, text, rect, size, bold, wrap, alignment, color, Vector2.Zero, turn);
    }

    /// <summary>The text's lines laid out as the UI model breaks them, aligned in the rectangle, moved by <paramref name="offset"/>.</summary>
    private void TextRun(FontFace face, string text, Rect rect, float size, bool bold, bool wrap, UiAlignment alignment, Color color, Vector2 offset, Turn turn)
    {
        float lineHeight = _fonts.LineHeight(size);
        // A first pass only counts lines, because the block's height must be known before its
        // first line can be placed.
        int lines = 0, pos = 0;
        while (UiTextLayout.NextLine(text, ref pos, size, bold, rect.Width, wrap, _fonts, out _, out _)) lines++;
        float block = lines * lineHeight;
        // Three lines of 20 in a rectangle 100 high start 20 below its top when centred. A block
        // that is too tall spills out equally above and below.
        float y = alignment switch
        {
            UiAlignment.TopLeft or UiAlignment.TopCenter or UiAlignment.TopRight => rect.Y,
            UiAlignment.BottomLeft or UiAlignment.BottomCenter or UiAlignment.BottomRight => rect.YMax - block,
            _ => rect.Y + ((rect.Height - block) * 0.5f),
        };
        byte r = RaylibSpace.Byte(color.R), g = RaylibSpace.Byte(color.G), b = RaylibSpace.Byte(color.B), a = RaylibSpace.Byte(color.A);
        float scale = size / face.BaseSize, pad = face.Padding;
        float texW = face.Font.Texture.Width, texH = face.Font.Texture.Height;
        // The second pass must rewind and use the same arguments as the first, or its breaks would
        // not match the counted lines.
        pos = 0;
        while (UiTextLayout.NextLine(text, ref pos, size, bold, rect.Width, wrap, _fonts, out int start, out int length))
        {
            ReadOnlySpan<char> line = text.AsSpan(start, length);
            float width = face.Width(line, size);
            float x = alignment switch
            {
                UiAlignment.TopLeft or UiAlignment.MiddleLeft or UiAlignment.BottomLeft => rect.X,
                UiAlignment.TopRight or UiAlignment.MiddleRight or UiAlignment.BottomRight => rect.XMax - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            float top = y + ((lineHeight - size) * 0.5f);
            if (turn.IsNone)
            {
                // Whole pixels keep small letters sharp.
                x = MathF.Round(x);
                top = MathF.Round(top);
            }
            // Added after rounding, so outline and shadow copies keep their exact distance from
            // the snapped letters.
            x += offset.X;
            top += offset.Y;
            foreach (char c in line)
            {
                int index = face.Index(c);
                Rl.Rectangle rec = face.Rec(index);
                // Spaces and empty glyphs draw nothing but still advance the pen below.
                if (c != ' ' && rec.Width > 0f)
                {
                    Rl.GlyphInfo glyph = face.Glyph(index);
                    // The quad and its texture area both grow by the padding on every side;
                    // changing only one would stretch the letter. A glyph 10 wide with padding 2
                    // at scale 0.5 is drawn 7 wide.
                    float left = x + ((glyph.OffsetX - pad) * scale), gy = top + ((glyph.OffsetY - pad) * scale);
                    float w = (rec.Width + (2f * pad)) * scale, h = (rec.Height + (2f * pad)) * scale;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH, u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Rl.Rlgl.CheckRenderBatchLimit(4);
                    Rl.Rlgl.Begin(Rl.DrawMode.Quads);
                    Rl.Rlgl.Color4ub(r, g, b, a);
                    Glyph(turn, left, gy, u0, v0);
                    Glyph(turn, left, gy + h, u0, v1);
                    Glyph(turn, left + w, gy + h, u1, v1);
                    Glyph(turn, left + w, gy, u1, v0);
                    Rl.Rlgl.End();
                }
                x += face.Advance(index, size);
            }
            y += lineHeight;
        }
    }

    private static void Glyph(Turn turn, float x, float y, float u, float v)
    {
        // Must precede the vertex, which takes the texture coordinate current at that moment.
        Rl.Rlgl.TexCoord2f(u, v);
        Vector2 q = turn.Apply(new Vector2(x, y));
        Rl.Rlgl.Vertex2f(q.X, q.Y);
    }
}
