using System.Globalization;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The settings that steer the desktop stand-ins of outside services (fill rates, latencies, failures,
/// notification orders …), set with <c>--sim KEY=VALUE</c> on the command line or by a script while the game
/// runs. Keys are lower-case and dotted (<c>admob.rewarded.fill</c>); each stand-in declares the keys it reads
/// with <see cref="Declare"/>, so the help text can list them and a misspelt key is refused.
/// </summary>
/// <remarks>
/// Reads and writes may come from any thread; a stand-in reads its knobs when it needs them (at each load or
/// show), so a change takes effect at the next operation.
/// </remarks>
public sealed class SimKnobs
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, KnobInfo> _declared = new(StringComparer.Ordinal);

    /// <summary>One declared knob: its key, its value when nobody set it, and what it does.</summary>
    public sealed record KnobInfo(string Key, string Default, string Description);

    /// <summary>Raised after a value changed, with its key.</summary>
    public event Action<string>? Changed;

    /// <summary>Every declared knob, sorted by key.</summary>
    public IReadOnlyList<KnobInfo> Declared
    {
        get { lock (_gate) return [.. _declared.Values]; }
    }

    /// <summary>Declares a knob a stand-in reads. Declaring a key twice keeps the first description.</summary>
    public void Declare(string key, string defaultValue, string description)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        lock (_gate) _declared.TryAdd(key, new KnobInfo(key, defaultValue, description));
    }

    /// <summary>Whether <paramref name="key"/> was declared by a stand-in.</summary>
    public bool IsDeclared(string key)
    {
        lock (_gate) return _declared.ContainsKey(key);
    }

    /// <summary>Sets a knob. Values are kept as text and parsed by the typed readers.</summary>
    public void Set(string key, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) _values[key] = value;
        Changed?.Invoke(key);
    }

    /// <summary>
    /// Parses and sets one <c>KEY=VALUE</c> pair. Returns false with a reason for a pair without '=', an empty key,
    /// or (when <paramref name="requireDeclared"/>) a key no stand-in declared.
    /// </summary>
    public bool TrySet(string pair, bool requireDeclared, out string error)
    {
        error = "";
        int eq = pair.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0)
        {
            error = $"'{pair}' is not KEY=VALUE";
            return false;
        }
        string key = pair[..eq].Trim().ToLowerInvariant();
        string value = pair[(eq + 1)..].Trim();
        if (requireDeclared && !IsDeclared(key))
        {
            error = $"unknown simulation setting '{key}'";
            return false;
        }
        Set(key, value);
        return true;
    }

    /// <summary>The text of a knob: the value set, else the declared default, else <paramref name="fallback"/>.</summary>
    public string GetString(string key, string fallback = "")
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out string? v)) return v;
            return _declared.TryGetValue(key, out KnobInfo? info) ? info.Default : fallback;
        }
    }

    /// <summary>A knob read as a finite number in the invariant culture; anything else gives the fallback.</summary>
    public double GetDouble(string key, double fallback)
    {
        string text = GetString(key);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
            ? v
            : fallback;
    }

    /// <summary>A knob read as a probability: a number clamped to 0..1.</summary>
    public double GetChance(string key, double fallback) => Math.Clamp(GetDouble(key, fallback), 0, 1);

    /// <summary>A knob read as true/false (also 1/0, yes/no, on/off).</summary>
    public bool GetBool(string key, bool fallback)
    {
        return GetString(key).Trim().ToLowerInvariant() switch
        {
            "true" or "1" or "yes" or "on" => true,
            "false" or "0" or "no" or "off" => false,
            _ => fallback,
        };
    }
}
