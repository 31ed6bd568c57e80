namespace Orchard.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, optionally a picture multiplied by it, lit by the sun and the ambient light unless
/// <see cref="Unlit"/>, plus an emission colour added on top. A material may be shared by many renderers.
/// </summary>
/// <remarks>A colour with alpha below 1 draws the surface see-through, after the solid ones.</remarks>
public sealed class Material
{
    private Color _color = Color.White;
    private Picture? _picture;
    private bool _unlit;
    private Color _emission = Color.Black;

    public Material()
    {
    }

    public Material(Color color, Picture? picture = null)
    {
        _color = color;
        _picture = picture;
    }

    public string Name { get; set; } = "";

    public Color Color { get => _color; set => Set(ref _color, value); }

    /// <summary>Null draws the plain colour.</summary>
    public Picture? Picture { get => _picture; set => Set(ref _picture, value); }

    /// <summary>Ignores the sun and the ambient light: the surface shows its colour as it is (fog still applies).</summary>
    public bool Unlit { get => _unlit; set => Set(ref _unlit, value); }

    /// <summary>Light the surface gives off itself, added after lighting; black for none.</summary>
    public Color Emission { get => _emission; set => Set(ref _emission, value); }

    /// <summary>Goes up on every change, so baked static batches notice.</summary>
    public int Version { get; private set; } = 1;

    public bool IsTransparent => _color.A < 0.999f;

    public Material Clone() => new(_color, _picture) { Name = Name, Unlit = _unlit, Emission = _emission };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }
}
