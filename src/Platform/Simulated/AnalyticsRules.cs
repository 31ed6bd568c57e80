using System.Globalization;

namespace Orchard.Platform.Simulated;

/// <summary>
/// The analytics service's rules for an event: a name of 1 to 40 letters, digits and underscores starting with a
/// letter and not with a prefix the service keeps for itself; at most 25 parameters, each named by the same rule,
/// none twice, with texts of at most 100 characters.
/// </summary>
public static class AnalyticsRules
{
    public const int MaxNameLength = 40;
    public const int MaxParameters = 25;
    public const int MaxTextLength = 100;

    /// <summary>Prefixes the service keeps for its own events and parameters.</summary>
    public static readonly IReadOnlyList<string> ReservedPrefixes = ["firebase_", "analytics_"];

    /// <summary>Why the event breaks the rules, or null when it keeps them.</summary>
    public static string? Check(string? name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (CheckName(name, "the event name") is { } bad) return bad;
        if (parameters.Count > MaxParameters)
            return string.Create(CultureInfo.InvariantCulture, $"{parameters.Count} parameters, at most {MaxParameters} are allowed");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (AnalyticsParameter p in parameters)
        {
            if (CheckName(p.Name, "a parameter name") is { } badName) return badName;
            if (!seen.Add(p.Name)) return $"the parameter '{p.Name}' is given twice";
            if (p.Text is { Length: > MaxTextLength } text)
                return string.Create(CultureInfo.InvariantCulture, $"the text of parameter '{p.Name}' is {text.Length} characters long, at most {MaxTextLength} are allowed");
        }
        return null;
    }

    private static string? CheckName(string? name, string what)
    {
        if (string.IsNullOrEmpty(name)) return $"{what} is empty";
        if (name.Length > MaxNameLength)
            return string.Create(CultureInfo.InvariantCulture, $"{what} '{name}' is {name.Length} characters long, at most {MaxNameLength} are allowed");
        if (!char.IsAsciiLetter(name[0])) return $"{what} '{name}' does not start with a letter";
        foreach (char c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return $"{what} '{name}' holds '{c}': only letters, digits and underscores are allowed";
        }
        foreach (string prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return $"{what} '{name}' starts with the reserved prefix '{prefix}'";
        }
        return null;
    }
}
