/*
 * Gives the front-end pages one set of colours and one way to make their common controls. Each
 * method creates a control under a parent through UiFactory, places it by size and offset, applies
 * the shared look and returns it, so callers can still adjust it afterwards. Button builds on
 * Label for its caption. Nothing is kept between calls except the read-only colours, so a change
 * to a colour or default here reaches the pages that use it.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.UI;
using Orchard.Progress;

namespace Orchard.Content.Pages;

/// <summary>The front-end pages' shared look: colours, panels, labels, icons and buttons.</summary>
internal static class PageStyle
{
    public static readonly Color Backdrop = new(0.02f, 0.04f, 0.02f, 0.72f);
    public static readonly Color PanelFill = new(0.16f, 0.23f, 0.14f);
    public static readonly Color PanelEdge = new(0.93f, 0.77f, 0.36f);
    public static readonly Color Card = new(0.25f, 0.33f, 0.22f);
    public static readonly Color CardEdge = new(0.45f, 0.55f, 0.36f);
    public static readonly Color Text = new(0.98f, 0.96f, 0.9f);
    public static readonly Color Gold = new(1f, 0.84f, 0.3f);
    public static readonly Color Green = new(0.3f, 0.62f, 0.24f);
    public static readonly Color Blue = new(0.2f, 0.46f, 0.76f);
    public static readonly Color Red = new(0.78f, 0.24f, 0.18f);
    public static readonly Color Grey = new(0.36f, 0.38f, 0.35f);
    public static readonly Color Marker = new(1f, 0.86f, 0.2f);

    /// <summary>A full-screen dim layer that also keeps touches from reaching what lies beneath.</summary>
    public static UiImage Dim(Transform parent)
    {
        UiImage dim = UiFactory.CreateImage(parent, "Backdrop", Backdrop);
        dim.Rect!.Stretch();
        return dim;
    }

    /// <summary>
    /// The colour is nullable because a static readonly Color cannot be a default argument; null
    /// selects PanelFill.
    /// </summary>
    public static UiImage Panel(Transform parent, string name, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        UiImage panel = UiFactory.CreateImage(parent, name, color ?? PanelFill);
        panel.Rect!.Centre(size, offset);
        panel.CornerRadius = 24f;
        panel.OutlineWidth = 4f;
        panel.OutlineColor = PanelEdge;
        return panel;
    }

    /// <summary>
    /// The height is raised to 1.25 times the font size when the caller asks for less: size 80 in a
    /// box 96 high gets 100. Wrapping is off, so long text stays on one line unless the caller
    /// turns on BestFit.
    /// </summary>
    public static UiText Label(Transform parent, string name, string text, Vector2 size, Vector2 offset, float fontSize = 28f, UiAlignment alignment = UiAlignment.MiddleCenter, bool bold = false, Color? color = null)
    {
        UiText label = UiFactory.CreateText(parent, name, text, fontSize);
        // Never shorter than one line of its text.
        label.Rect!.Centre(new Vector2(size.X, MathF.Max(size.Y, fontSize * 1.25f)), offset);
        label.Alignment = alignment;
        label.Bold = bold;
        label.WordWrap = false;
        label.Color = color ?? Text;
        label.ShadowOffset = new Vector2(2f, 2f);
        return label;
    }

    public static UiImage Icon(Transform parent, string name, Picture picture, Vector2 size, Vector2 offset = default)
    {
        UiImage icon = UiFactory.CreateImage(parent, name, Color.White, picture);
        icon.Rect!.Centre(size, offset);
        icon.PreserveAspect = true;
        // Icons are decoration, so a press on one goes through to the control beneath, such as a
        // level button under its padlock.
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>A rounded button that punches on every press; <paramref name="label"/> fills it unless null.</summary>
    public static UiButton Button(Transform parent, string name, Color color, string? label, Vector2 size, Vector2 offset, float fontSize = 28f)
    {
        UiButton button = UiFactory.CreateButton(parent, name, color);
        UiImage face = button.TargetImage!;
        face.Rect!.Centre(size, offset);
        // The radius follows the height up to a limit: a button 56 high gets 16.8, one 84 high
        // gets 18 rather than 25.2.
        face.CornerRadius = MathF.Min(18f, size.Y * 0.3f);
        face.OutlineWidth = 3f;
        face.OutlineColor = new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f);
        if (label != null)
        {
            // The caption is inset by 8 pixels at each side and 4 at top and bottom, then shrinks
            // from fontSize down to 14 if it is too wide.
            UiText text = Label(button.Transform, "Label", label, size - new Vector2(16f, 8f), Vector2.Zero, fontSize, bold: true);
            text.BestFit = true;
            text.BestFitMinSize = 14f;
            text.BestFitMaxSize = fontSize;
        }
        button.Object.AddComponent<ButtonPunchScale>();
        return button;
    }
}
