using Orchard.Engine;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Rendering;

/// <summary>
/// The GPU copies of pictures: uploaded on first use, uploaded again when <see cref="Picture.Version"/> moves on,
/// and released once a picture has not been drawn for a while. A picture that cannot be uploaded is logged once and
/// drawn as plain white (so its tint still shows). Once uploaded, a picture that can make its pixels again drops them.
/// Mipmaps (a third more memory) are made the first time a picture is drawn smaller than it is, or in the scene: a
/// picture the UI draws only at its size or larger is sampled from its full size alone, which is all the smoothly
/// filtered picture reads when it is not shrunk, so it looks the same without them.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Failed;
        public bool Mipmapped;
    }

    private readonly Dictionary<Picture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _evict = new();
    private readonly Log _log;

    public TextureCache(Log log) => _log = log;

    /// <summary>Uploads this frame (for the frame statistics).</summary>
    public int Uploads { get; private set; }

    public int Count => _entries.Count;

    public static Rl.Texture2D White => new() { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The texture of a picture drawn in the scene, where it may be shrunk any amount.</summary>
    public Rl.Texture2D Get(Picture picture, long frame) => Get(picture, frame, 0f, 0f);

    /// <summary>The texture of a picture drawn <paramref name="width"/> × <paramref name="height"/> pixels large.</summary>
    public Rl.Texture2D Get(Picture picture, long frame, float width, float height)
    {
        if (!_entries.TryGetValue(picture, out Entry? e))
        {
            e = new Entry { Version = -1 };
            _entries[picture] = e;
        }
        e.LastUsed = frame;
        if (e.Version != picture.Version) Upload(picture, e);
        if (e.Failed) return White;
        if (!e.Mipmapped && (width < e.Texture.Width || height < e.Texture.Height)) MakeMipmaps(picture, e);
        return e.Texture;
    }

    private void MakeMipmaps(Picture picture, Entry e)
    {
        // Mipmaps keep pictures shrunk on screen or far away from shimmering.
        Rl.Raylib.GenTextureMipmaps(ref e.Texture);
        Rl.Raylib.SetTextureFilter(e.Texture, Rl.TextureFilter.Trilinear);
        e.Mipmapped = true;
        if (_log.DebugEnabled) _log.Debug($"Texture '{picture.Name}' drawn smaller than it is: {e.Texture.Mipmaps} levels, {Bytes(e.Texture)} bytes");
    }

    private unsafe void Upload(Picture picture, Entry e)
    {
        Uploads++;
        bool sameSize = !e.Failed && e.Texture.Id != 0 && e.Texture.Width == picture.Width && e.Texture.Height == picture.Height;
        fixed (byte* data = picture.Rgba)
        {
            if (sameSize)
            {
                Rl.Raylib.UpdateTexture(e.Texture, data);
            }
            else
            {
                if (e.Texture.Id != 0 && !e.Failed) Rl.Raylib.UnloadTexture(e.Texture);
                var image = new Rl.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Rl.Raylib.LoadTextureFromImage(image);
            }
        }
        e.Version = picture.Version;
        if (e.Texture.Id == 0)
        {
            if (!e.Failed) _log.Warning($"Picture '{picture.Name}' ({picture.Width} × {picture.Height}) could not be uploaded; it is drawn as its tint only");
            e.Failed = true;
            return;
        }
        e.Failed = false;
        picture.DropPixels();
        // An updated texture of the same size keeps its mipmap levels; they are made again from the new pixels.
        if (sameSize && e.Mipmapped) Rl.Raylib.GenTextureMipmaps(ref e.Texture);
        else
        {
            e.Mipmapped = false;
            Rl.Raylib.SetTextureFilter(e.Texture, Rl.TextureFilter.Bilinear);
        }
        Rl.Raylib.SetTextureWrap(e.Texture, Rl.TextureWrap.Clamp);
        if (_log.DebugEnabled) _log.Debug($"Texture '{picture.Name}': {picture.Width} × {picture.Height} RGBA8, {e.Texture.Mipmaps} levels, {Bytes(e.Texture)} bytes");
    }

    /// <summary>The bytes of an RGBA8 texture with its mipmap levels.</summary>
    private static long Bytes(Rl.Texture2D t)
    {
        long sum = 0;
        int w = t.Width, h = t.Height;
        for (int level = 0; level < Math.Max(1, t.Mipmaps); level++)
        {
            sum += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return sum;
    }

    /// <summary>Releases textures of pictures not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void Evict(long frame, long idleFrames)
    {
        Uploads = 0;
        _evict.Clear();
        foreach (var (picture, e) in _entries)
        {
            if (frame - e.LastUsed > idleFrames) _evict.Add(picture);
        }
        foreach (Picture p in _evict)
        {
            Entry e = _entries[p];
            if (e.Texture.Id != 0 && !e.Failed) Rl.Raylib.UnloadTexture(e.Texture);
            _entries.Remove(p);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values)
        {
            if (e.Texture.Id != 0 && !e.Failed) Rl.Raylib.UnloadTexture(e.Texture);
        }
        _entries.Clear();
    }
}
