using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// Keeps the aim zone over the left <see cref="WidthShare"/> of the window at its full height, whatever the window's
/// shape: the zone is laid out in window pixels, so it is measured again whenever the window changes.
/// </summary>
public sealed class AimZoneLayout : Behaviour
{
    public const float WidthShare = 0.62f;

    public InputControllerMobile Controller { get; init; } = null!;

    private int _width = -1, _height = -1;

    protected override void OnCreate() => Fit();

    protected override void OnFrame() => Fit();

    private void Fit()
    {
        Screen screen = World.Screen;
        if (screen.Width == _width && screen.Height == _height) return;
        _width = screen.Width;
        _height = screen.Height;
        TouchScreenVal zone = Controller.touchAim;
        zone.Position = TouchPosition.TopLeft;
        zone.ButtonArea = new Rect(0f, 0f, MathF.Floor(_width * WidthShare), _height);
        zone.Initial();
    }
}
