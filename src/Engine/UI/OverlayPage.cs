using System.Numerics;

namespace Orchard.Engine.UI;

/// <summary>
/// A full-screen page of an outside service (an ad, a purchase dialog, a sign-in dialog) shown through
/// <see cref="OverlayLayer"/>: above everything, kept across scene loads, on real time. A subclass builds its UI in
/// <see cref="Build"/> under <see cref="Root"/>, places it in <see cref="Layout"/> (called again whenever the window
/// turns between landscape and portrait), counts its own time in <see cref="Tick"/> and answers the back key in
/// <see cref="Back"/>.
/// </summary>
/// <remarks>
/// The root is laid out on a box that always fits the window: 1280 × 720 reference pixels in a landscape window,
/// 720 × 1280 in a portrait one, scaled to fit and centred. <see cref="Backdrop"/>, drawn below it, covers the whole
/// window whatever its shape. The paths of the page's objects are "Name/Page/…" and "Name/Backdrop/…".
/// </remarks>
public abstract class OverlayPage
{
    /// <summary>The box a landscape window fits.</summary>
    public static readonly Vector2 LandscapeBox = new(1280f, 720f);

    /// <summary>The box a portrait window fits.</summary>
    public static readonly Vector2 PortraitBox = new(720f, 1280f);

    protected OverlayPage(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The name of the canvas object: the first part of the paths of this page's controls.</summary>
    public string Name { get; }

    /// <summary>While up, the game is under the application pause (true for every full-screen page).</summary>
    public bool PausesGame { get; init; } = true;

    /// <summary>While up (and topmost among such pages), touches and the back key reach only this page.</summary>
    public bool TakesInput { get; init; } = true;

    /// <summary>The world showing the page; set when it opens.</summary>
    public World World { get; internal set; } = null!;

    /// <summary>The canvas covering the window; null until the page opens.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The fitted box every control of the page lives in; null until the page opens.</summary>
    public UiRect? Root { get; internal set; }

    /// <summary>A rectangle over the whole window, drawn below <see cref="Root"/>; null until the page opens.</summary>
    public UiRect? Backdrop { get; internal set; }

    /// <summary>Shown now.</summary>
    public bool IsOpen { get; internal set; }

    /// <summary>The window is taller than it is wide (the page is laid out on <see cref="PortraitBox"/>).</summary>
    public bool IsPortrait { get; internal set; }

    /// <summary>Real seconds since the page opened.</summary>
    public double OpenSeconds { get; internal set; }

    /// <summary>Closes the page (from the page itself, its controls or its owner). Does nothing when it is not open.</summary>
    public void Close()
    {
        if (IsOpen) World.Overlays.Close(this);
    }

    /// <summary>Builds the page's objects under <see cref="Root"/> and <see cref="Backdrop"/>.</summary>
    protected internal abstract void Build();

    /// <summary>Places the controls for the current window shape (<see cref="IsPortrait"/>); called after building and on every turn.</summary>
    protected internal virtual void Layout() { }

    /// <summary>Runs every frame the page is open, paused or not, with the frame's real seconds.</summary>
    protected internal virtual void Tick(double realSeconds) { }

    /// <summary>The back key reached this page (it is the topmost page that takes input). By default the page closes.</summary>
    protected internal virtual void Back() => Close();

    /// <summary>The page closed; its objects are being destroyed.</summary>
    protected internal virtual void Closed() { }
}
