using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// The bridge to the platform's own screens: here, the short messages (toasts) the framework shows the player.
/// The toasts themselves are the platform's: drawn over everything, queued, never in the way of a touch.
/// </summary>
public partial class WebViewController : Behaviour
{
    public static WebViewController? instance;

    protected override void OnCreate() => instance = this;

    /// <summary>Shows <paramref name="msg"/> as a toast (after the ones already waiting).</summary>
    public void ShowToastMsg(string msg)
    {
        Log.Info("------- ShowToastMsg " + msg);
        if (World.Services.Get<IToastService>() is { } toasts) toasts.Show(msg);
        else Log.Warning("------- No toast service: the message is only logged");
    }
}
