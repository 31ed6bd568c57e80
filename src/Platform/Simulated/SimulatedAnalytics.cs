using System.Text;
using System.Text.Json;
using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The analytics service on the desktop: every event that keeps the service's rules (<see cref="AnalyticsRules"/>)
/// is written as one JSON line — name, parameters, time, session — to <see cref="FileName"/> in the state folder and
/// to the log; an event that breaks them is refused whole, with an error line. Events sent before collection is
/// switched on wait, and go out in order when it is.
/// </summary>
/// <remarks>Events come from the main thread; the start-up check completes, and may switch collection on, on a worker thread.</remarks>
public sealed class SimulatedAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>Events kept while collection is off; older ones beyond this are dropped (with a line).</summary>
    public const int MaxWaiting = 500;

    private readonly Lock _gate = new();
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly Queue<string> _waiting = new();
    private bool _collecting;
    private bool _fileFailed;

    /// <param name="log">Where each event and each refusal is written.</param>
    /// <param name="stateDirectory">The folder of <see cref="FileName"/>; null keeps events in the log only.</param>
    /// <param name="clock">The wall clock of the event times.</param>
    /// <param name="session">The session id written with every event; a new one by default.</param>
    public SimulatedAnalytics(Log log, string? stateDirectory, TimeProvider? clock = null, string? session = null)
    {
        _log = log;
        _clock = clock ?? TimeProvider.System;
        FilePath = stateDirectory == null ? null : Path.Combine(stateDirectory, FileName);
        Session = session ?? Guid.NewGuid().ToString("N")[..16];
    }

    /// <summary>The file the events go to, or null.</summary>
    public string? FilePath { get; }

    public string Session { get; }

    public string PurchaseEventName => "purchase";
    public string PriceParameterName => "value";
    public string CurrencyParameterName => "currency";
    public string TransactionIdParameterName => "transaction_id";

    public bool CollectionEnabled
    {
        get { lock (_gate) return _collecting; }
    }

    public Task<AnalyticsDependencyStatus> CheckDependenciesAsync() => Task.Run(() => AnalyticsDependencyStatus.Available);

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate)
        {
            if (_collecting == enabled) return;
            _collecting = enabled;
            _log.Info($"------- Analytics collection {(enabled ? "on" : "off")}");
            while (enabled && _waiting.Count > 0) Write(_waiting.Dequeue());
        }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (AnalyticsRules.Check(name, parameters) is { } reason)
        {
            _log.Error($"------- Analytics event refused: {reason}");
            return;
        }
        string line = Json(name, parameters);
        lock (_gate)
        {
            if (_collecting)
            {
                Write(line);
                return;
            }
            if (_waiting.Count == MaxWaiting)
            {
                _waiting.Dequeue();
                _log.Warning("------- Analytics: collection is off, the oldest waiting event is dropped");
            }
            _waiting.Enqueue(line);
        }
    }

    private string Json(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            json.WriteStartObject("parameters");
            foreach (AnalyticsParameter p in parameters)
            {
                if (p.Number is { } number) json.WriteNumber(p.Name, number);
                else json.WriteString(p.Name, p.Text);
            }
            json.WriteEndObject();
            json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("session", Session);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes one event line to the log and the file (called under the gate, so lines keep their order).</summary>
    private void Write(string line)
    {
        _log.Info("------- Analytics event " + line);
        if (FilePath == null || _fileFailed) return;
        try
        {
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            _log.Error($"------- Analytics: cannot write {FilePath} ({e.Message}); events go to the log only");
        }
    }
}
