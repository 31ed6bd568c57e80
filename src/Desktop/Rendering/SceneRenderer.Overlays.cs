/*
 * Draws trail ribbons and billboard texts as quads sent straight to rlgl, one item at a time, as
 * DrawBlended reaches each in its far-to-near order. DrawTrail and DrawBillboard both put their
 * quads between BeginOverlay and EndOverlay, which flush the batch on either side so that texture,
 * culling and depth-write changes touch only those quads. Trail points are converted to Raylib
 * space in Vertex, while GlyphRun and Corner expect positions and axes that are converted already.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>A trail's ribbon, seen from both sides.</summary>
    private void DrawTrail(TrailRenderer trail, Vector3 cameraPosition)
    {
        // The list is shared by all trails, so it is emptied before this trail's points go in.
        _ribbon.Clear();
        trail.BuildRibbon(cameraPosition, _ribbon);
        // Fewer than four vertices make no quad; leaving here also avoids two batch flushes and a
        // counted draw call.
        if (_ribbon.Count < 4) return;
        BeginOverlay(Rl.Rlgl.GetTextureIdDefault());
        // Vertices come in pairs across the ribbon, and neighbouring quads share a pair. Six
        // vertices give i = 0 and 2, so two quads: 0, 1, 3, 2 and 2, 3, 5, 4.
        for (int i = 0; i + 3 < _ribbon.Count; i += 2)
        {
            Rl.Rlgl.CheckRenderBatchLimit(4);
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            Vertex(_ribbon[i]);
            Vertex(_ribbon[i + 1]);
            // The second pair goes in reversed, so the corners run round the outline; in list
            // order the quad would cross itself.
            Vertex(_ribbon[i + 3]);
            Vertex(_ribbon[i + 2]);
            Rl.Rlgl.End();
        }
        EndOverlay();
        DrawCalls++;
    }

    private static void Vertex(TrailVertex v)
    {
        // Colour and texture coordinate are current state that Vertex3f picks up, so both must be
        // set first. The coordinate stays at the middle of the default white texture, leaving the
        // vertex colour alone to show.
        Color c = v.Color;
        Rl.Rlgl.Color4ub(RaylibSpace.Byte(c.R), RaylibSpace.Byte(c.G), RaylibSpace.Byte(c.B), RaylibSpace.Byte(c.A));
        Rl.Rlgl.TexCoord2f(0.5f, 0.5f);
        Vector3 p = RaylibSpace.Point(v.Position);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A billboard text: glyph quads in the plane facing the camera, centred on the object.</summary>
    private void DrawBillboard(BillboardText b, Camera camera, int viewportHeight)
    {
        Transform ct = camera.Transform;
        Vector3 anchor = b.Transform.Position;
        float size = b.WorldSize;
        // The text length times the size is a generous culling radius: five characters of size 0.5
        // give 2.5 units. DrawBlended has already dropped null and empty texts.
        if (size <= 0f || !camera.MaySee(anchor, size * b.Text.Length)) return;
        Vector3 right = RaylibSpace.Direction(ct.Right), up = RaylibSpace.Direction(ct.Up);
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Depth along the view direction, not straight-line distance, sets the size on screen. The
        // floor of 0.01 keeps the division below from meeting zero or a negative depth.
        float distance = MathF.Max(0.01f, Vector3.Dot(anchor - ct.Position, ct.Forward));
        // Pick the atlas by how tall the text shows on screen.
        float pixels = size / (2f * distance * tanHalf) * viewportHeight;
        // A size of 1 at depth 10 with a 60° field of view in a 1080-pixel viewport gives 1 / (2 ×
        // 10 × 0.577) × 1080, about 94 pixels. The clamp limits only the choice of atlas; the
        // quads keep their world size.
        FontFace face = _fonts.Face(Math.Clamp(pixels, 8f, 128f), b.Bold);
        BeginOverlay(face.Font.Texture.Id);
        Vector3 centre = RaylibSpace.Point(anchor);
        if (b.OutlineColor.A > 0f)
        {
            // The outline is eight copies of the text, 45° apart and shifted by 6% of its size.
            // They go first because no depth is written here, so the later fill covers them.
            float o = size * 0.06f;
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4f;
                Vector3 shift = (right * (MathF.Cos(a) * o)) + (up * (MathF.Sin(a) * o));
                GlyphRun(face, b.Text, centre + shift, right, up, size, b.OutlineColor);
            }
        }
        GlyphRun(face, b.Text, centre, right, up, size, b.Color);
        EndOverlay();
        DrawCalls++;
    }

    /// <summary>
    /// Lays glyphs from half the text's width left of the centre, moving x on by each advance. It
    /// must run between BeginOverlay and EndOverlay with this face's atlas bound.
    /// </summary>
    private static void GlyphRun(FontFace face, string text, Vector3 centre, Vector3 right, Vector3 up, float size, Color color)
    {
        float scale = size / face.BaseSize;
        float pad = face.Padding;
        float x = -face.Width(text, size) * 0.5f;
        float texW = face.Font.Texture.Width, texH = face.Font.Texture.Height;
        byte r = RaylibSpace.Byte(color.R), g = RaylibSpace.Byte(color.G), bl = RaylibSpace.Byte(color.B), al = RaylibSpace.Byte(color.A);
        foreach (char c in text)
        {
            int index = face.Index(c);
            Rl.Rectangle rec = face.Rec(index);
            Rl.GlyphInfo glyph = face.Glyph(index);
            // Spaces and empty glyphs draw nothing but still advance x below.
            if (c != ' ' && rec.Width > 0f)
            {
                // The quad and its atlas rectangle grow by the same padding on every side, so the
                // glyph is not stretched: a 20-pixel glyph with padding 4 spans 28 atlas pixels.
                // Offsets count downwards from the line's top, hence the subtraction for top.
                float left = x + ((glyph.OffsetX - pad) * scale);
                float top = (size * 0.5f) - ((glyph.OffsetY - pad) * scale);
                float w = (rec.Width + (2f * pad)) * scale, h = (rec.Height + (2f * pad)) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Vector3 tl = centre + (right * left) + (up * top);
                Vector3 tr = tl + (right * w);
                Vector3 bl2 = tl - (up * h);
                Vector3 br = tr - (up * h);
                // Quads, not triangles: changing the batch's mode would drop its texture.
                Rl.Rlgl.CheckRenderBatchLimit(4);
                Rl.Rlgl.Begin(Rl.DrawMode.Quads);
                Rl.Rlgl.Color4ub(r, g, bl, al);
                Corner(tl, u0, v0);
                Corner(bl2, u0, v1);
                Corner(br, u1, v1);
                Corner(tr, u1, v0);
                Rl.Rlgl.End();
            }
            x += face.Advance(index, size);
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Flushes what is already queued first, or it would be drawn with these settings. Depth
    /// testing stays on, so solid things still hide the overlay.
    /// </summary>
    private static void BeginOverlay(uint texture)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        Rl.Rlgl.SetTexture(texture);
    }

    /// <summary>
    /// Flushes before restoring anything: the quads are drawn only at the flush and need the
    /// overlay's settings until then.
    /// </summary>
    private static void EndOverlay()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }
}
