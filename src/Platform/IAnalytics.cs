namespace Orchard.Platform;

/// <summary>
/// The analytics service: named events, with or without named parameters, and its own standard purchase event.
/// </summary>
/// <remarks>
/// Call it from the main thread. <see cref="CheckDependenciesAsync"/> completes on a worker thread of the service;
/// whatever runs after it must not touch game state.
/// </remarks>
public interface IAnalytics
{
    /// <summary>The service's name for a completed purchase.</summary>
    string PurchaseEventName { get; }

    /// <summary>The purchase event's price parameter (an integer: hundredths of the currency unit).</summary>
    string PriceParameterName { get; }

    /// <summary>The purchase event's currency parameter (an ISO currency code).</summary>
    string CurrencyParameterName { get; }

    /// <summary>The purchase event's transaction-id parameter.</summary>
    string TransactionIdParameterName { get; }

    /// <summary>Checks that the service can run on this machine; completes later, on a worker thread.</summary>
    Task<AnalyticsDependencyStatus> CheckDependenciesAsync();

    /// <summary>Switches the collection of events on or off. Safe from any thread.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Sends one event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Sends one event with its parameters, or none of it when the service refuses the event.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>What the analytics service's start-up check found.</summary>
public enum AnalyticsDependencyStatus
{
    Available = 0,
    Unavailable = 1,
}

/// <summary>One named event parameter holding either a whole number or a text.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, long? number, string? text)
    {
        Name = name;
        Number = number;
        Text = text;
    }

    public string Name { get; }

    /// <summary>The whole-number value, or null for a text parameter.</summary>
    public long? Number { get; }

    /// <summary>The text value, or null for a number parameter.</summary>
    public string? Text { get; }

    public static AnalyticsParameter Of(string name, long value) => new(name, value, null);

    public static AnalyticsParameter Of(string name, string value) => new(name, null, value ?? "");
}
