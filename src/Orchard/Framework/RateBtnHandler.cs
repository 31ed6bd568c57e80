/*
 * Ties a button to the rating pop-up: OnStart reads the saved rated flag to decide whether taps
 * count, and RatePage's static event disables the button once the player finishes there.
 */
using Orchard.Engine;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>A rate button: it opens the rating pop-up, and stops taking taps once the game is rated.</summary>
public partial class RateBtnHandler : Behaviour
{
    private UiButton? Button => Object.GetComponent<UiButton>();

    protected override void OnActivate() => RatePage.RateSuccessCallBack += SuccessCallBack;

    /// <summary>
    /// The event is static, so a handler left on it would keep this object referenced and still be
    /// called after deactivation.
    /// </summary>
    protected override void OnDeactivate() => RatePage.RateSuccessCallBack -= SuccessCallBack;

    protected override void OnStart()
    {
        if (Button is not { } button) return;
        if (World.Settings.GetString(RatePage.IsRatedKey, "false") == "true")
        {
            button.Interactable = false;
            return;
        }
        button.Interactable = true;
        button.OnClick += RateClicked;
    }

    public void RateClicked()
    {
        if (AdManager.instance is { } ads) ads.ShowRatePopUp();
        else Log.Warning("------ No ad manager: no rating pop-up");
    }

    /// <summary>
    /// Runs after a low rating's thank-you as well as after the store tap; RatePage saves the flag
    /// before raising the event, so a later OnStart finds "true".
    /// </summary>
    public void SuccessCallBack()
    {
        Log.Info("-------------- InAppSuccessCallBack");
        if (Button is { } button) button.Interactable = false;
    }

    public void FailCallBack()
    {
        Log.Info("-------------- InAppFailedCallBack");
        if (Button is { } button) button.Interactable = true;
    }
}
