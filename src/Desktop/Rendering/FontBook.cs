using System.Diagnostics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The UI's fonts: the system's sans-serif regular and bold TrueType files found through fontconfig, loaded at a few
/// base sizes on first use (text is drawn from the nearest base size at or above the size asked for). Without a
/// TrueType font the library's built-in font is used, and that is logged once. Measures text for the UI's word wrap
/// and best fit with the same metrics it draws with.
/// </summary>
/// <remarks>Main thread only, after the window is open.</remarks>
internal sealed class FontBook : ITextMeasure, IDisposable
{
    // 96 between 64 and 128: the menu's 80-pixel title at 1280 × 720 comes from an atlas of 2.4 MB instead of 4.3
    // (and a 4 MB packing image instead of 8 while it is made); 128 still serves larger windows' large text.
    private static readonly int[] BaseSizes = [16, 32, 64, 96, 128];

    /// <summary>Printable ASCII, Latin-1 and the punctuation and symbols game texts use.</summary>
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Log _log;
    private readonly string?[] _paths = new string?[2];
    private readonly FontFace?[,] _faces = new FontFace?[2, BaseSizes.Length];
    private FontFace? _builtIn;
    private bool _fallbackLogged;

    public FontBook(Log log, Func<string, string?>? findFont = null)
    {
        _log = log;
        findFont ??= FindWithFontconfig;
        _paths[0] = findFont("sans-serif");
        _paths[1] = findFont("sans-serif:bold") ?? _paths[0];
        if (_paths[0] != null) _log.Info($"UI fonts: {_paths[0]}, bold {_paths[1]}");
    }

    /// <summary>True when a TrueType font file was found.</summary>
    public bool HasTrueType => _paths[0] != null;

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => Face(fontSize, bold).Width(text, fontSize);

    /// <summary>The face to draw text of <paramref name="size"/> pixels with.</summary>
    public FontFace Face(float size, bool bold)
    {
        int style = bold ? 1 : 0;
        int slot = BaseSizes.Length - 1;
        for (int i = 0; i < BaseSizes.Length; i++)
        {
            if (BaseSizes[i] >= size * 0.95f) { slot = i; break; }
        }
        return _faces[style, slot] ??= Load(style, slot);
    }

    private unsafe FontFace Load(int style, int slot)
    {
        string? path = _paths[style];
        if (path != null)
        {
            Rl.Font font = LoadCompact(path, BaseSizes[slot]);
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.BaseSize > 0)
            {
                Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                if (_log.DebugEnabled) _log.Debug($"Font atlas {BaseSizes[slot]} px{(style == 1 ? " bold" : "")}: {font.Texture.Width} × {font.Texture.Height} {font.Texture.Format}");
                return new FontFace(font, owned: true, spacing: 0f);
            }
            if (font.Glyphs != null) Rl.Raylib.UnloadFont(font);
            _log.Warning($"The font {path} could not be loaded at {BaseSizes[slot]} px; using the built-in font");
            _paths[style] = null;
        }
        return BuiltIn();
    }

    /// <summary>Glyph spacing in the atlas, as the library packs TrueType fonts.</summary>
    private const int AtlasPadding = 4;

    /// <summary>
    /// A TrueType font at one size, as the library's own loader makes it but lighter: the atlas texture is cut
    /// down to the rows its glyphs fill (the packer rounds it up to a power of two), and no per-glyph copy of the
    /// pictures is kept (text is drawn from the atlas; the copies serve only drawing text into images). Sampling
    /// is unchanged, as every glyph keeps its place in atlas pixels. A glyphless result has no texture.
    /// </summary>
    private static unsafe Rl.Font LoadCompact(string path, int size)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
        var font = new Rl.Font { BaseSize = size, GlyphCount = Codepoints.Length };
        fixed (byte* data = file)
        fixed (int* codepoints = Codepoints)
        {
            font.Glyphs = Rl.Raylib.LoadFontData(data, file.Length, size, codepoints, Codepoints.Length, Rl.FontType.Default);
        }
        if (font.Glyphs == null) return default;
        font.GlyphPadding = AtlasPadding;
        Rl.Rectangle* recs = null;
        Rl.Image atlas = Rl.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, size, AtlasPadding, 0);
        font.Recs = recs;
        int used = 1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + AtlasPadding);
            Rl.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        if (atlas.Data != null && used < atlas.Height) Rl.Raylib.ImageCrop(&atlas, new Rl.Rectangle(0, 0, atlas.Width, used));
        font.Texture = atlas.Data == null ? default : LoadCoverage(atlas) ?? Rl.Raylib.LoadTextureFromImage(atlas);
        Rl.Raylib.UnloadImage(atlas);
        return font;
    }

    private const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903, GlOne = 1;

    private static bool s_swizzleMissing;

    /// <summary>
    /// The atlas as one byte a pixel: the packer's atlas is white with the glyphs' coverage in its alpha, so only the
    /// alpha is uploaded and the texture reads it back as white with that alpha, exactly the pixels of the
    /// two-channel atlas in half the memory. Null (upload the atlas as it is) when a pixel is not white or the
    /// driver cannot map the channels.
    /// </summary>
    // Loops over every atlas pixel, a few times a run: compiled optimised at once.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static unsafe Rl.Texture2D? LoadCoverage(Rl.Image atlas)
    {
        if (s_swizzleMissing || atlas.Format != Rl.PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return null;
        int n = atlas.Width * atlas.Height;
        byte* ga = (byte*)atlas.Data;
        for (int i = 0; i < n; i++)
        {
            if (ga[i * 2] != 255) return null;
        }
        byte* alpha = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n);
        try
        {
            for (int i = 0; i < n; i++) alpha[i] = ga[(i * 2) + 1];
            var image = new Rl.Image { Data = alpha, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedGrayscale };
            Rl.Texture2D texture = Rl.Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return null;
            Rl.Rlgl.EnableTexture(texture.Id);
            try
            {
                int* swizzle = stackalloc int[4] { GlOne, GlOne, GlOne, GlRed };
                glTexParameteriv(GlTexture2D, GlTextureSwizzleRgba, swizzle);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_swizzleMissing = true;
                Rl.Rlgl.DisableTexture();
                Rl.Raylib.UnloadTexture(texture);
                return null;
            }
            Rl.Rlgl.DisableTexture();
            return texture;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(alpha);
        }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern unsafe void glTexParameteriv(int target, int name, int* values);

    private FontFace BuiltIn()
    {
        if (!_fallbackLogged)
        {
            _fallbackLogged = true;
            if (_paths[0] == null) _log.Warning("No TrueType font was found through fontconfig (install fontconfig and a sans-serif font such as fonts-dejavu-core); the UI uses the built-in bitmap font");
        }
        // The built-in font is spaced a tenth of the size apart, as the library draws it.
        return _builtIn ??= new FontFace(Rl.Raylib.GetFontDefault(), owned: false, spacing: 0.1f);
    }

    /// <summary>The font file fontconfig picks for a pattern, or null (no fontconfig, no match, or a file that is not there).</summary>
    private string? FindWithFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? p = Process.Start(start);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            if (p.ExitCode != 0 || file.Length == 0) return null;
            if (!File.Exists(file))
            {
                _log.Warning($"fontconfig named the font {file} for '{pattern}', but there is no such file");
                return null;
            }
            string ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Info($"fc-match could not be run ({e.Message})");
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (FontFace? f in _faces)
        {
            if (f is { Owned: true }) Rl.Raylib.UnloadFont(f.Font);
        }
        Array.Clear(_faces);
    }
}
