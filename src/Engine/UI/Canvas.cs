using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// The root of a piece of UI. Its children are laid out on <see cref="ReferenceResolution"/> and scaled to the
/// window; canvases with a higher <see cref="SortOrder"/> are drawn on top and receive touches first. A canvas
/// under another canvas is part of the outer one (its sort order is ignored); disabling it hides its subtree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;

    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    /// <summary>The layout size in reference pixels the children were designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the window width only, 1 with the height only, values between blend the two geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The smallest layout, in reference pixels, the children get whatever the window's shape: where the matched scale
    /// would leave less room on either axis, the canvas scales down further, so a layout made to fit this size fits the
    /// window (tall and narrow windows included). Zero on an axis leaves that axis alone.
    /// </summary>
    public Vector2 MinimumLayoutSize { get; set; }

    /// <summary>Higher draws on top; ties keep the order the canvases were first switched on.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (Registered) World.Ui.CanvasOrderChanged();
        }
    }

    /// <summary>Window pixels per reference pixel for the current window size.</summary>
    public float ScaleFactor => ScaleFor(World.Screen.Width, World.Screen.Height);

    /// <summary>The scale for a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float s = MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(MatchWidthOrHeight)));
        if (MinimumLayoutSize.X > 0f) s = MathF.Min(s, width / MinimumLayoutSize.X);
        if (MinimumLayoutSize.Y > 0f) s = MathF.Min(s, height / MinimumLayoutSize.Y);
        return s;
    }

    /// <summary>Nested under another enabled canvas of an active object (then drawn as part of it).</summary>
    public bool IsNested
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                Canvas? c = t.Object.GetComponent<Canvas>();
                if (c != null && c.Enabled) return true;
            }
            return false;
        }
    }

    internal bool Registered;
    internal long Sequence = -1;

    protected internal override void OnActivate() => World.Ui.Register(this);

    protected internal override void OnDeactivate() => World.Ui.Unregister(this);
}
