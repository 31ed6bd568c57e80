using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The pop-up that tells the player coins were added and why: the panel slides in, its close control pops in a
/// little later, and it offers one more rewarded video for <see cref="AdManager.RewardToWatchAnotherVideo"/> coins.
/// </summary>
public partial class CoinsAddedPopUp : Behaviour
{
    public const string WatchVideoText = "Thank you for Watching!";
    public const string SharingText = "Thank you for Sharing!";
    public const string RatingText = "Thank you for Rating!";

    public static CoinsAddedPopUp? instance;

    /// <summary>The panel that slides in.</summary>
    public SceneObject? PopUp;

    public SceneObject? CloseBtn;

    /// <summary>The thank-you line.</summary>
    public UiText? Desc;

    /// <summary>The amount line.</summary>
    public UiText? RewardDesc;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    /// <summary>Shows that <paramref name="Coins"/> were added; <paramref name="rewardType"/> is why (it picks the thank-you line).</summary>
    public void Open(int Coins, RewardDescType rewardType)
    {
        Object.SetActive(true);
        if (Desc != null)
        {
            switch (rewardType)
            {
                case RewardDescType.WatchVideo: Desc.Text = WatchVideoText; break;
                case RewardDescType.Sharing: Desc.Text = SharingText; break;
                case RewardDescType.Rating: Desc.Text = RatingText; break;
                case RewardDescType.Notification or RewardDescType.Other: Desc.Text = ""; break;
                // The welcome gift keeps whatever the line said before.
            }
        }
        if (RewardDesc != null) RewardDesc.Text = "Your reward " + Coins + " Coins";
        if (PopUp != null)
        {
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
        }
        if (CloseBtn != null)
        {
            Tween.Stop(CloseBtn);
            CloseBtn.Transform.LocalScale = Vector3.One;
            Tween.ScaleFrom(CloseBtn, Vector3.Zero, 0.5f, EaseType.Spring, delay: 2.5f);
        }
    }

    public void Close() => Object.SetActive(false);

    /// <summary>One more rewarded video; watched to the end it pays the watch-again coins (no second pop-up) and closes this one.</summary>
    public void WatchVideoClick()
    {
        if (AdManager.instance is { } ads) ads.ShowRewardVideoWithCallback(WatchAgainAnswered);
        else Log.Warning("------ No ad manager: no video to watch again");
    }

    internal void WatchAgainAnswered(bool rewarded)
    {
        if (!rewarded) return;
        AdManager? ads = AdManager.instance;
        int coins = ads?.RewardToWatchAnotherVideo ?? 0;
        CallbacksController.instance?.AddCoins(coins, RewardDescType.WatchVideo, RewardType.WatchVideoAgain);
        WebViewController? toasts = WebViewController.instance;
        toasts?.ShowToastMsg(coins + " coins added successfully");
        Close();
        toasts?.ShowToastMsg(coins + " Coins added successfully");
    }
}
