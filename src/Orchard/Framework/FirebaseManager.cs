using System.Globalization;
using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// Sends the game's analytics events: level start, complete and fail per level number, the rate and purchase
/// pop-up outcomes, failed purchases, and the service's standard purchase event for the two reported products.
/// </summary>
public partial class FirebaseManager : Behaviour
{
    public const string RatePopupClickedEvent = "RatePopupClicked";
    public const string RatePopupClosedEvent = "RatePopupClosed";
    public const string IapPopupClickedEvent = "IapPopupClicked";
    public const string IapPopupClosedEvent = "IapPopupClosed";
    public const string IapPurchaseFailEvent = "IapPurchaseFail";

    public static FirebaseManager? instance;

    private IAnalytics? _analytics;

    /// <summary>Starts the service's check; whatever it finds, collection is switched on when it completes.</summary>
    protected override void OnStart()
    {
        _analytics = World.Services.Get<IAnalytics>();
        if (_analytics is { } analytics)
        {
            // The check completes on the service's own thread; its continuation touches nothing of the game.
            _ = analytics.CheckDependenciesAsync().ContinueWith(_ => analytics.SetAnalyticsCollectionEnabled(true), TaskScheduler.Default);
        }
        else
        {
            Log.Warning("------- No analytics service: events are not sent");
        }
        instance = this;
    }

    public static string LevelstartName(int num) => "Levelstart_" + num.ToString(CultureInfo.InvariantCulture);
    public static string LevelcompleteName(int num) => "LevelCompleted_" + num.ToString(CultureInfo.InvariantCulture);
    public static string LevelfailName(int num) => "LevelFailed_" + num.ToString(CultureInfo.InvariantCulture);

    public void Levelstart(int num) => Send(LevelstartName(num));

    public void Levelcomplete(int num) => Send(LevelcompleteName(num));

    public void Levelfail(int num) => Send(LevelfailName(num));

    public void RatePopup(bool clicked) => Send(clicked ? RatePopupClickedEvent : RatePopupClosedEvent);

    public void IapPopup(bool Clicked) => Send(Clicked ? IapPopupClickedEvent : IapPopupClosedEvent);

    public void PurchaseFail() => Send(IapPurchaseFailEvent);

    /// <summary>
    /// The service's standard purchase event for a product of <paramref name="localizedPrice"/> in
    /// <paramref name="isoCurrencyCode"/>: the price in hundredths (exact decimal, fraction dropped: 1.99 gives 199),
    /// the currency and the product's identifier as the transaction id.
    /// </summary>
    public void LogPurchaseEvent(decimal localizedPrice, string isoCurrencyCode, string productId)
    {
        if (_analytics is not { } analytics) return;
        if (PurchaseParameters(analytics, localizedPrice, isoCurrencyCode, productId) is { } parameters)
            analytics.LogEvent(analytics.PurchaseEventName, parameters);
        else Log.Error("------- Purchase event of " + productId + " not sent: the price " + localizedPrice.ToString(CultureInfo.InvariantCulture) + " does not fit");
    }

    /// <summary>The purchase event's three parameters, or null when the price in hundredths does not fit a 32-bit integer.</summary>
    public static IReadOnlyList<AnalyticsParameter>? PurchaseParameters(IAnalytics analytics, decimal localizedPrice, string isoCurrencyCode, string productId)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        decimal hundredths = decimal.Truncate(localizedPrice * 100m);
        if (hundredths < int.MinValue || hundredths > int.MaxValue) return null;
        return
        [
            AnalyticsParameter.Of(analytics.PriceParameterName, (int)hundredths),
            AnalyticsParameter.Of(analytics.CurrencyParameterName, isoCurrencyCode ?? ""),
            AnalyticsParameter.Of(analytics.TransactionIdParameterName, productId ?? ""),
        ];
    }

    private void Send(string name)
    {
        if (_analytics is { } analytics) analytics.LogEvent(name);
    }
}
