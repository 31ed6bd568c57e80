using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// The share pop-up: the share control shares the game's link and pays the share reward 2 s later (the tap pays,
/// whether or not the player posts); its close control grows in only after 2.5 s. A share the platform cannot make
/// is told to the player, closes the page and pays nothing; the game counts as shared only after a share that went out.
/// </summary>
public partial class SharePage : Behaviour
{
    public const string IsFBSharedKey = "IsFBShared";
    public const string NotAvailableToast = "Sharing is not available";

    public static SharePage? instance;

    public SceneObject? PopUp;
    public SceneObject? CloseBtn;
    public UiText? Desc;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        if (!string.IsNullOrEmpty(AdManager.instance?.ShareDesc) && Desc != null) Desc.Text = AdManager.instance.ShareDesc;
        if (PopUp != null)
        {
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
        }
        if (CloseBtn != null)
        {
            Tween.Stop(CloseBtn);
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, new Vector3(0f, 0f, 1f), 0.5f, EaseType.Spring, delay: 2.5f);
        }
    }

    public void Close() => Object.SetActive(false);

    public void ShareClick()
    {
        if (AdManager.instance is not { } ads)
        {
            Log.Warning("------ No ad manager: nothing shared");
            Close();
            return;
        }
        try
        {
            ads.FacebookShare(0);
        }
        catch (ActivityBridgeException e)
        {
            Log.Error("------ Share failed: " + e.Message);
            WebViewController.instance?.ShowToastMsg(NotAvailableToast);
            Close();
            return;
        }
        World.Settings.SetString(IsFBSharedKey, "true");
        if (ads.ShareCoins > 0) ads.StartSequence(ads.AddCoinsWithDelay(2f, ads.ShareCoins, RewardDescType.Sharing));
        Close();
    }
}
