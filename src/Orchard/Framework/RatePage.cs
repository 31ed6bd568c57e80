using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;
using Orchard.Engine.UI;

namespace Orchard.Framework;

/// <summary>
/// The rating pop-up: the player taps a star; four or five stars offer the game's store page (which marks the game
/// rated and pays the rating reward 2 s later), fewer stars only a thank-you. Stars once filled stay filled until the
/// page opens again.
/// </summary>
public partial class RatePage : Behaviour
{
    public const string IsRatedKey = "IsRated";
    public const string StorePagePrefix = "market://details?id=";

    /// <summary>Raised when the player has rated or thanked (only while it has handlers).</summary>
    public delegate void RateSuccessCheck();

    public static event RateSuccessCheck? RateSuccessCallBack;

    public static RatePage? instance;

    public SceneObject? PopUp;

    /// <summary>The filled star images, in star order.</summary>
    public List<SceneObject> FillStars = new();

    /// <summary>The store control, for a high rating.</summary>
    public SceneObject? RateBtn;

    /// <summary>The thank-you control, for a low rating.</summary>
    public SceneObject? ThankYouBtn;

    public UiText? Desc;

    protected override void OnCreate()
    {
        instance = this;
        Object.SetActive(false);
    }

    public void Open()
    {
        Object.SetActive(true);
        foreach (SceneObject star in FillStars) star.SetActive(false);
        ThankYouBtn?.SetActive(false);
        RateBtn?.SetActive(false);
        if (!string.IsNullOrEmpty(AdManager.instance?.RateDesc) && Desc != null) Desc.Text = AdManager.instance.RateDesc;
        if (PopUp != null)
        {
            PopUp.Transform.LocalPosition = Vector3.Zero;
            Tween.MoveFrom(PopUp, TweenTarget.Axes(y: 1000f), 0.4f, EaseType.Spring, isLocal: true);
        }
    }

    public void Close() => Object.SetActive(false);

    /// <summary>A tap on star <paramref name="StarCount"/> (1 for the first): fills the stars up to it (higher ones stay as they were) and offers the store or the thank-you.</summary>
    public void StarClick(int StarCount)
    {
        RateBtn?.SetActive(false);
        ThankYouBtn?.SetActive(false);
        for (int i = 0; i < FillStars.Count; i++)
        {
            if (i < StarCount) FillStars[i].SetActive(true);
        }
        if (StarCount > 3)
        {
            RateBtn?.SetActive(true);
            FirebaseManager.instance?.RatePopup(true);
        }
        else
        {
            ThankYouBtn?.SetActive(true);
            FirebaseManager.instance?.RatePopup(false);
        }
    }

    public void ThankYouClick()
    {
        World.Settings.SetString(IsRatedKey, "true");
        RaiseRated();
        Close();
    }

    public void RateClick()
    {
        World.Settings.SetString(IsRatedKey, "true");
        string store = StorePagePrefix + World.Application.Identifier;
        Log.Info("------ Rate: store page " + store);
        World.Application.OpenUrl(store);
        if (AdManager.instance is { RateCoins: > 0 } ads) ads.StartSequence(ads.AddCoinsWithDelay(2f, ads.RateCoins, RewardDescType.Rating));
        RaiseRated();
        Close();
    }

    private static void RaiseRated() => RateSuccessCallBack?.Invoke();

    /// <summary>Drops every handler (between runs in one process).</summary>
    internal static void ClearHandlers() => RateSuccessCallBack = null;
}
