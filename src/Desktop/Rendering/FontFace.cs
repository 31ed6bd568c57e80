using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>One loaded font at one base size: its glyph atlas and metrics, read without calling into the library.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    /// <param name="font">A loaded font.</param>
    /// <param name="owned">False for the library's built-in font, which is never unloaded.</param>
    /// <param name="spacing">Extra space after each letter, per pixel of text size.</param>
    public FontFace(Rl.Font font, bool owned, float spacing)
    {
        Font = font;
        Owned = owned;
        Spacing = spacing;
        for (int i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
    }

    public Rl.Font Font { get; }
    public bool Owned { get; }
    public float Spacing { get; }
    public float BaseSize => Font.BaseSize;
    public int Padding => Font.GlyphPadding;

    /// <summary>The glyph slot of a character; '?' for characters the font lacks.</summary>
    public int Index(char c) => _index.TryGetValue(c, out int i) ? i : _fallback;

    public Rl.GlyphInfo Glyph(int index) => Font.Glyphs[index];

    /// <summary>Where the glyph sits in the atlas, in atlas pixels.</summary>
    public Rl.Rectangle Rec(int index) => Font.Recs[index];

    /// <summary>How far the pen moves after the glyph at text size <paramref name="size"/>.</summary>
    public float Advance(int index, float size)
    {
        Rl.GlyphInfo g = Font.Glyphs[index];
        float units = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[index].Width + g.OffsetX;
        return (units * size / Font.BaseSize) + (Spacing * size);
    }

    public float Width(ReadOnlySpan<char> text, float size)
    {
        float w = 0f;
        foreach (char c in text) w += Advance(Index(c), size);
        // No spacing after the last letter.
        return text.IsEmpty ? 0f : w - (Spacing * size);
    }
}
