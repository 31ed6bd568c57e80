using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The platform's toasts on the desktop: a rounded dark label near the bottom of the window, over every page and
/// overlay, for <see cref="ToastView.ShowSeconds"/> of real time each, one after the other. They never take a touch.
/// The view is made on the first message and kept across scene loads.
/// </summary>
public sealed class SimulatedToasts(World world) : IToastService
{
    private ToastView? _view;

    /// <summary>The view, once a message made it.</summary>
    public ToastView? View => _view is { IsLive: true } ? _view : null;

    public void Show(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (View == null)
        {
            SceneObject root = world.CreateObject("Toasts");
            world.KeepAcrossLoads(root);
            _view = root.AddComponent<ToastView>();
        }
        _view!.Enqueue(message);
    }
}
