using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The first run's greeting: a gift of coins to claim, the privacy-policy and terms-of-use pages, and a way to
/// quit. Closing it (or claiming the gift) lets the start-up go on to the menu.
/// </summary>
public partial class WelcomeGiftPage : Behaviour
{
    public static WelcomeGiftPage? instance;

    /// <summary>The panel that slides in.</summary>
    public SceneObject? PopUp;

    /// <summary>The claim control; its button stops taking touches once the gift is claimed.</summary>
    public SceneObject? ClaimBtn;

    /// <summary>The scene's greeting text; the page never changes it.</summary>
    public UiText? Desc;

    /// <summary>Shows the gift's amount when the page opens (the amount is the ad manager's); optional.</summary>
    public UiText? RewardTxt;

    /// <summary>Deployment settings: the publisher's privacy-policy and terms-of-use pages.</summary>
    public string PrivacyPolicyUrl = "";
    public string TermsOfUseUrl = "";

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        if (RewardTxt != null && AdManager.instance is { } ads) RewardTxt.Text = ads.WelcomeGiftReward + " Coins";
        if (PopUp != null)
        {
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
        }
    }

    /// <summary>Hides the page and lets the start-up continue to the menu.</summary>
    public void Close()
    {
        Object.SetActive(false);
        if (AdManager.instance is { } ads) ads.LoadFirstScene();
        else Log.Warning("------ No ad manager: the start-up cannot go on from the welcome page");
    }

    /// <summary>Pays the gift (silently: the balance shows it), locks the claim control and closes.</summary>
    public void claimBtnClick()
    {
        int coins = AdManager.instance?.WelcomeGiftReward ?? 0;
        if (CallbacksController.instance is { } callbacks) callbacks.AddCoins(coins, RewardDescType.WelcomeGift, RewardType.WelcomeGift);
        else Log.Warning("------ No callbacks controller: the welcome gift is not paid");
        if (ClaimBtn?.GetComponent<UiButton>() is { } button) button.Interactable = false;
        Close();
    }

    public void CloseApp() => World.Application.Quit();

    public void PrivacyPolicy() => World.Application.OpenUrl(PrivacyPolicyUrl);

    public void TermsOfUse() => World.Application.OpenUrl(TermsOfUseUrl);
}
