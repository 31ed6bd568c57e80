namespace Orchard.Platform;

/// <summary>
/// The AdMob advertising SDK as the framework's ad adapter uses it: initialisation, interstitials created per ad unit,
/// one shared rewarded-video object, and a request builder. Notifications are raised on the game's main thread.
/// </summary>
public interface IAdMob
{
    /// <summary>Starts the SDK with the app identifier.</summary>
    void Initialize(string appId);

    /// <summary>A new interstitial for <paramref name="adUnitId"/>, not loaded yet.</summary>
    IAdMobInterstitial CreateInterstitial(string adUnitId);

    /// <summary>The SDK's single shared rewarded-video object.</summary>
    IAdMobRewardedVideo RewardedVideo { get; }

    /// <summary>A default ad request (no targeting).</summary>
    AdMobRequest CreateRequest();
}

/// <summary>An ad request; the adapter sends the default one.</summary>
public sealed record AdMobRequest
{
    /// <summary>The default request: no keywords, no targeting.</summary>
    public static readonly AdMobRequest Default = new();
}

/// <summary>One AdMob interstitial: load it, test it, show it once, destroy it.</summary>
public interface IAdMobInterstitial
{
    event Action? OnAdLoaded;

    /// <summary>The load failed; the argument is the SDK's message.</summary>
    event Action<string>? OnAdFailedToLoad;

    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    string AdUnitId { get; }

    void LoadAd(AdMobRequest request);
    bool IsLoaded();
    void Show();

    /// <summary>Releases the interstitial; it raises nothing more.</summary>
    void Destroy();
}

/// <summary>The shared AdMob rewarded video.</summary>
public interface IAdMobRewardedVideo
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;

    /// <summary>The reward was earned: its type and amount as the ad unit is set up.</summary>
    event Action<string, double>? OnAdRewarded;

    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdMobRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
