/*
 * Draws two pop-up pictures with IconPainter on first use and hands the same instance to every
 * later caller. Shapes are blended in call order, so each drawing method works from back to front
 * and moving a call changes what covers what.
 */
using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Pages;

/// <summary>The framework pop-ups' pictures, drawn in code once and shared (main thread only).</summary>
public static class FrameworkIcons
{
    /// <summary>
    /// Null until the matching property is first read; the picture then stays for the rest of the
    /// run.
    /// </summary>
    private static Picture? _gift;
    private static Picture? _close;

    /// <summary>A wrapped gift box with a ribbon and a bow.</summary>
    public static Picture Gift => _gift ??= DrawGift();

    /// <summary>A round red close control with a white cross.</summary>
    public static Picture Close => _close ??= DrawClose();

    private static Picture DrawGift()
    {
        var p = new IconPainter(160, 160);
        var paper = new Color(0.84f, 0.2f, 0.2f);
        var shade = new Color(0.62f, 0.12f, 0.14f);
        var ribbon = new Color(1f, 0.84f, 0.3f);
        var ribbonDark = new Color(0.85f, 0.62f, 0.12f);
        // The bow loops come first so that the lid and knot can cover their lower and inner parts.
        p.Circle(new Vector2(56f, 44f), 20f, ribbonDark);
        p.Circle(new Vector2(104f, 44f), 20f, ribbonDark);
        p.Circle(new Vector2(58f, 45f), 13f, ribbon);
        p.Circle(new Vector2(102f, 45f), 13f, ribbon);
        // Box takes half sizes: this one spans x 28 to 132 and y 68 to 148. The lighter box over
        // it leaves a shaded rim of 3 at the sides and 4 below.
        p.Box(new Vector2(80f, 108f), new Vector2(52f, 40f), 8f, shade);
        p.Box(new Vector2(80f, 106f), new Vector2(49f, 38f), 7f, paper);
        p.Box(new Vector2(80f, 70f), new Vector2(60f, 14f), 6f, shade);
        p.Box(new Vector2(80f, 68f), new Vector2(58f, 12f), 6f, paper);
        p.Box(new Vector2(80f, 104f), new Vector2(10f, 44f), 2f, ribbon);
        p.Box(new Vector2(80f, 68f), new Vector2(10f, 14f), 2f, ribbon);
        // The loops end at x 76 and 84; the knot spans 70 to 90 and closes that gap.
        p.Circle(new Vector2(80f, 52f), 10f, ribbonDark);
        p.Circle(new Vector2(80f, 52f), 7f, ribbon);
        return p.ToPicture("Gift");
    }

    private static Picture DrawClose()
    {
        var p = new IconPainter(96, 96);
        // Radius 44 under radius 40 leaves a dark rim 4 pixels wide.
        p.Circle(new Vector2(48f, 48f), 44f, new Color(0.45f, 0.1f, 0.08f));
        p.Circle(new Vector2(48f, 48f), 40f, new Color(0.82f, 0.24f, 0.18f));
        var ink = new Color(0.98f, 0.96f, 0.92f);
        // The 6 is a half-width, so the strokes are 12 thick. Their round ends reach about 29 from
        // the centre, well inside the disc.
        p.Line(new Vector2(32f, 32f), new Vector2(64f, 64f), 6f, ink);
        p.Line(new Vector2(64f, 32f), new Vector2(32f, 64f), 6f, ink);
        return p.ToPicture("Close");
    }
}
