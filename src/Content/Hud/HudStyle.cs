using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Content.Hud;

/// <summary>
/// The look of the gameplay scene's pages, laid out for a 1280 × 720 window (the canvases scale it to any other):
/// colours, text sizes, and small builders for the panels, labels and buttons every page uses.
/// </summary>
public static class HudStyle
{
    public static readonly Color Panel = new(0.08f, 0.12f, 0.08f, 0.82f);
    public static readonly Color PanelEdge = new(1f, 0.85f, 0.3f, 0.95f);
    public static readonly Color Title = new(1f, 0.9f, 0.45f);
    public static readonly Color Body = Color.White;
    public static readonly Color Good = new(0.3f, 0.72f, 0.3f);
    public static readonly Color Bad = new(0.82f, 0.25f, 0.2f);
    public static readonly Color Neutral = new(0.25f, 0.45f, 0.75f);
    public static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// The room every canvas of the game keeps in reference pixels, whatever the window's shape: the widest page and
    /// the HUD's bottom row fit in it, so a tall or narrow window scales the pages down rather than cutting them.
    /// </summary>
    public static readonly Vector2 MinimumLayout = new(1100f, 700f);

    public const float TitleSize = 56f;
    public const float HeadingSize = 38f;
    public const float BodySize = 28f;
    public const float SmallSize = 22f;

    /// <summary>A rounded panel of <paramref name="size"/> at the parent's centre, moved by <paramref name="offset"/>.</summary>
    public static UiImage PanelAt(Transform parent, string name, Vector2 size, Vector2 offset = default)
    {
        UiImage panel = UiFactory.CreateImage(parent, name, Panel);
        panel.Rect!.Centre(size, offset);
        panel.CornerRadius = 26f;
        panel.OutlineWidth = 3f;
        panel.OutlineColor = PanelEdge;
        return panel;
    }

    /// <summary>A full-screen page: an inactive object stretched over its parent.</summary>
    public static SceneObject Page(Transform parent, string name, bool active = false)
    {
        UiRect page = UiFactory.CreateRect(parent, name).Stretch();
        page.Object.SetActive(active);
        return page.Object;
    }

    /// <summary>A dimmed full-screen backdrop that catches touches, so the scene behind a pop-up cannot be played.</summary>
    public static UiImage Backdrop(Transform parent, Color? color = null)
    {
        UiImage shade = UiFactory.CreateImage(parent, "Backdrop", color ?? Shade);
        shade.Rect!.Stretch();
        return shade;
    }

    public static UiText Label(Transform parent, string name, string text, float size, UiAlignment anchor, Vector2 boxSize, Vector2 margin, Color? color = null)
    {
        UiText label = UiFactory.CreateText(parent, name, text, size);
        label.Rect!.AnchorTo(anchor, boxSize, margin);
        label.Color = color ?? Body;
        label.OutlineWidth = size >= HeadingSize ? 3f : 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.75f);
        label.Bold = size >= BodySize;
        return label;
    }

    public static UiButton Button(Transform parent, string name, string text, Color color, UiAlignment anchor, Vector2 size, Vector2 margin)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color, text);
        UiImage image = button.GetComponent<UiImage>()!;
        image.Rect!.AnchorTo(anchor, size, margin);
        image.CornerRadius = MathF.Min(size.X, size.Y) / 2.6f;
        image.OutlineWidth = 3f;
        image.OutlineColor = new Color(1f, 1f, 1f, 0.85f);
        UiText label = button.Object.GetComponentInChildren<UiText>(includeInactive: true)!;
        label.FontSize = size.Y >= 80f ? HeadingSize : BodySize;
        label.Bold = true;
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        return button;
    }
}
