using System.Text.RegularExpressions;

namespace Orchard.Content.Scripting;

/// <summary>What a log line or a label must contain: a piece of text, or a pattern written between slashes.</summary>
public sealed class TextMatch
{
    private static readonly TimeSpan PatternTimeout = TimeSpan.FromMilliseconds(200);
    private readonly Regex? _pattern;

    private TextMatch(string text, Regex? pattern, bool whole)
    {
        Text = text;
        _pattern = pattern;
        Whole = whole;
    }

    /// <summary>The text or the pattern as written.</summary>
    public string Text { get; }

    /// <summary>The whole text must be equal (labels), not only contain it (log lines).</summary>
    public bool Whole { get; }

    public static TextMatch Literal(string text, bool whole = false) => new(text, null, whole);

    /// <exception cref="ArgumentException">The pattern does not parse.</exception>
    public static TextMatch Pattern(string pattern) =>
        new(pattern, new Regex(pattern, RegexOptions.CultureInvariant, PatternTimeout), whole: false);

    public bool IsMatch(string candidate)
    {
        if (_pattern != null)
        {
            try
            {
                return _pattern.IsMatch(candidate);
            }
            catch (RegexMatchTimeoutException)
            {
                return false;
            }
        }
        return Whole ? string.Equals(candidate, Text, StringComparison.Ordinal) : candidate.Contains(Text, StringComparison.Ordinal);
    }

    public override string ToString() => _pattern != null ? $"/{Text}/" : $"\"{Text}\"";
}
