namespace Orchard.Platform;

/// <summary>How a <see cref="IVendorAds"/> show ended (values fixed).</summary>
public enum VendorShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>
/// The engine vendor's own ad network as the framework's ad adapter uses it. Placements load by themselves once the
/// network is initialised; the default placement serves interstitials, named placements serve rewarded videos. A show
/// answers once through its callback, on the game's main thread; a placement with nothing ready answers
/// <see cref="VendorShowResult.Failed"/>.
/// </summary>
public interface IVendorAds
{
    /// <summary>The network can serve ads on this device.</summary>
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId);

    /// <summary>The default placement has an ad ready.</summary>
    bool IsReady();

    /// <summary>A named placement has an ad ready.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the default placement.</summary>
    void Show(Action<VendorShowResult> resultCallback);

    /// <summary>Shows a named placement.</summary>
    void Show(string placementId, Action<VendorShowResult> resultCallback);
}
