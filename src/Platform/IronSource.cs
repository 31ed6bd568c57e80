namespace Orchard.Platform;

/// <summary>The ironSource ad units the SDK is initialised for.</summary>
public enum IronSourceAdUnit
{
    RewardedVideo,
    Interstitial,
}

/// <summary>An error reported by ironSource: a code and a description.</summary>
public sealed record IronSourceError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}

/// <summary>The placement a rewarded video was watched on, with its reward.</summary>
public sealed record IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);

/// <summary>
/// The ironSource advertising SDK as the framework's ad adapter uses it. Rewarded videos load by themselves once the
/// SDK is initialised (the adapter only asks whether one is available); interstitials are loaded on request.
/// Notifications are raised on the game's main thread.
/// </summary>
public interface IIronSource
{
    /// <summary>Initialises one ad unit with the app key.</summary>
    void Init(string appKey, IronSourceAdUnit unit);

    /// <summary>Lets the SDK follow the device's network state.</summary>
    void ShouldTrackNetworkState(bool track);

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    /// <summary>Writes a report of the integration to the log (a diagnostic).</summary>
    void ValidateIntegration();

    bool IsInterstitialReady();
    void LoadInterstitial();
    void ShowInterstitial();

    event Action? InterstitialAdReady;
    event Action<IronSourceError>? InterstitialAdLoadFailed;
    event Action? InterstitialAdShowSucceeded;
    event Action<IronSourceError>? InterstitialAdShowFailed;
    event Action? InterstitialAdClicked;
    event Action? InterstitialAdOpened;
    event Action? InterstitialAdClosed;

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    event Action? RewardedVideoAdOpened;
    event Action? RewardedVideoAdClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<IronSourcePlacement>? RewardedVideoAdRewarded;
    event Action<IronSourceError>? RewardedVideoAdShowFailed;
}
