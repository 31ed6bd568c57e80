using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The platform's toasts on the desktop: a rounded dark label near the bottom of the window, over every page and
/// overlay, for <see cref="ToastView.ShowSeconds"/> of real time each, one after the other. They never take a touch.
/// The view is made on the first message and kept across scene loads; it runs on real time before each render, so
/// neither slow motion nor the application pause (an ad over the game) holds it up.
/// </summary>
public sealed class SimulatedToasts : IToastService, IWorldSystem
{
    private readonly World _world;
    private ToastView? _view;
    private double _lastRealtime = double.NaN;

    public SimulatedToasts(World world)
    {
        _world = world;
        world.AddSystem(this);
    }

    /// <summary>The view, once a message made it.</summary>
    public ToastView? View => _view is { IsDestroyed: false } ? _view : null;

    public void Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (View == null)
        {
            SceneObject root = _world.CreateObject("Toasts");
            _world.KeepAcrossLoads(root);
            _view = root.AddComponent<ToastView>();
        }
        _view!.Enqueue(message);
    }

    void IWorldSystem.BeforeRender()
    {
        double now = _world.Time.RealtimeSinceStartup;
        double dt = double.IsNaN(_lastRealtime) ? 0 : Math.Max(0, now - _lastRealtime);
        _lastRealtime = now;
        View?.Advance((float)dt);
    }
}
