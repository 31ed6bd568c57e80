using System.Globalization;
using System.Text;
using Orchard.Engine;

namespace Orchard.Content.Scripting;

/// <summary>A script line that cannot be run; the message starts with "file:line:".</summary>
public sealed class ScriptFormatException(string message) : Exception(message);

/// <summary>
/// Reads a game script: one step per line, blank lines and lines starting with '#' skipped. Texts with spaces at
/// their ends, and paths or values with spaces, are written in double quotes (\" and \\ inside); a pattern is
/// written between slashes. The steps:
/// <code>
/// tap PATH [within S]                  tap a control once it is up (S real seconds, default 5)
/// press KEY [for S]                    press a key (Escape, Space, Left, F11 …), held S real seconds
/// wait N [game|real]                   let N seconds pass (game time by default)
/// sim KEY=VALUE                        set a simulation knob, as --sim does
/// expect log TEXT|/PATTERN/ [within S] a log line must come (searched after the last one expected)
/// expect no log TEXT|/PATTERN/ [for S] no such line may come for S real seconds (default 2)
/// expect key NAME VALUE|missing [within S]   a saved key holds VALUE, or does not exist
/// expect shown PATH [within S]         a UI object is up; "expect hidden PATH": it exists and is not up
/// expect text PATH TEXT|/PATTERN/ [within S] the label at PATH (or the one under it) reads TEXT
/// restart                              quit and start again on the same data folder
/// </code>
/// A PATH is the end of an object's path of names, "WelcomeGift/Panel/Claim", and must name one object.
/// </summary>
public static class ScriptParser
{
    public const double DefaultWithin = 5.0;
    public const double DefaultAbsentFor = 2.0;

    /// <summary>The longest time a step may name, so a typo cannot make a run hang for hours.</summary>
    public const double MaxSeconds = 3600.0;

    /// <summary>The largest script file read.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <exception cref="ScriptFormatException">A line is not a step; its message is "file:line: reason".</exception>
    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        string text;
        try
        {
            // A script is a short text file: a pipe or a device named by mistake must not hang or fill memory.
            text = new UTF8Encoding(false, true).GetString(BoundedFile.ReadAll(path, MaxScriptBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new ScriptFormatException($"{path}: cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <exception cref="ScriptFormatException">A line is not a step; its message is "file:line: reason".</exception>
    public static IReadOnlyList<ScriptStep> Parse(string text, string file)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                steps.Add(ParseLine(line, file, i + 1));
            }
            catch (FormatException e)
            {
                throw new ScriptFormatException($"{file}:{i + 1}: {e.Message}");
            }
        }
        return steps;
    }

    private static ScriptStep ParseLine(string line, string file, int number)
    {
        var words = new Words(line);
        string verb = words.Next("a step").ToLowerInvariant();
        switch (verb)
        {
            case "tap":
            {
                double within = TakeTrailingTime(words, "within", DefaultWithin);
                string path = Path(words.Next("the path of the control to tap"));
                words.End();
                return new TapStep(file, number, line, path, within);
            }
            case "press":
            {
                double hold = TakeTrailingTime(words, "for", 0);
                Key key = ParseKey(words.Next("a key to press"));
                words.End();
                return new PressStep(file, number, line, key, hold);
            }
            case "wait":
            {
                double seconds = Seconds(words.Next("a number of seconds to wait"));
                bool real = false;
                if (words.TryNext(out string? clock))
                {
                    real = clock.ToLowerInvariant() switch
                    {
                        "real" => true,
                        "game" => false,
                        _ => throw new FormatException($"'{clock}' is not a clock: write 'game' or 'real'"),
                    };
                }
                words.End();
                return new WaitStep(file, number, line, seconds, real);
            }
            case "sim":
            {
                string pair = words.Rest();
                if (pair.IndexOf('=', StringComparison.Ordinal) <= 0) throw new FormatException($"'{pair}' is not KEY=VALUE");
                return new SimStep(file, number, line, pair);
            }
            case "restart":
                words.End();
                return new RestartStep(file, number, line);
            case "expect":
                return ParseExpect(words, file, number, line);
            default:
                throw new FormatException($"'{verb}' is not a step: write tap, press, wait, sim, expect or restart");
        }
    }

    private static ScriptStep ParseExpect(Words words, string file, int number, string line)
    {
        string what = words.Next("what to expect (log, no log, key, shown, hidden, text)").ToLowerInvariant();
        switch (what)
        {
            case "log":
            {
                double within = TakeTrailingTime(words, "within", DefaultWithin);
                return new LogStep(file, number, line, Match(words.Rest(), whole: false), within, Absent: false);
            }
            case "no":
            {
                if (!string.Equals(words.Next("'log' after 'expect no'"), "log", StringComparison.OrdinalIgnoreCase))
                    throw new FormatException("write 'expect no log TEXT'");
                double span = TakeTrailingTime(words, "for", DefaultAbsentFor);
                return new LogStep(file, number, line, Match(words.Rest(), whole: false), span, Absent: true);
            }
            case "key":
            {
                double within = TakeTrailingTime(words, "within", DefaultWithin);
                string key = words.Next("the name of a saved key");
                string value = words.Next("the value the key must hold (or 'missing')");
                words.End();
                bool missing = !words.LastWasQuoted && string.Equals(value, "missing", StringComparison.OrdinalIgnoreCase);
                return new KeyStep(file, number, line, key, missing ? null : value, within);
            }
            case "shown" or "hidden":
            {
                double within = TakeTrailingTime(words, "within", DefaultWithin);
                string path = Path(words.Next("the path of a UI object"));
                words.End();
                return new ShownStep(file, number, line, path, what == "shown", within);
            }
            case "text":
            {
                double within = TakeTrailingTime(words, "within", DefaultWithin);
                string path = Path(words.Next("the path of a text label"));
                return new TextStep(file, number, line, path, Match(words.Rest(), whole: true), within);
            }
            default:
                throw new FormatException($"'expect {what}' is not known: write expect log, expect no log, expect key, expect shown, expect hidden or expect text");
        }
    }

    /// <summary>Takes a closing "within S" / "for S" off the end of the line, or gives the default.</summary>
    private static double TakeTrailingTime(Words words, string keyword, double fallback)
    {
        string rest = words.RawRest();
        int last = rest.LastIndexOf(' ');
        if (last < 0) return fallback;
        int before = rest.LastIndexOf(' ', last - 1 < 0 ? 0 : last - 1);
        string word = rest[(before + 1)..last].Trim();
        if (!string.Equals(word, keyword, StringComparison.OrdinalIgnoreCase)) return fallback;
        double seconds = Seconds(rest[(last + 1)..]);
        words.Cut(rest[..(before + 1)].TrimEnd().Length);
        return seconds;
    }

    private static double Seconds(string text)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s < 0)
            throw new FormatException($"'{text}' is not a number of seconds");
        if (s > MaxSeconds) throw new FormatException($"{text} s is longer than the longest step ({MaxSeconds} s)");
        return s;
    }

    private static string Path(string path)
    {
        string[] parts = path.Split('/');
        if (parts.Any(p => p.Length == 0)) throw new FormatException($"'{path}' is not a path: names joined by '/', none of them empty");
        return path;
    }

    private static TextMatch Match(string text, bool whole)
    {
        if (text.Length == 0) throw new FormatException("a text or a /pattern/ is missing");
        if (text.Length >= 2 && text[0] == '/' && text[^1] == '/')
        {
            try
            {
                return TextMatch.Pattern(text[1..^1]);
            }
            catch (ArgumentException e)
            {
                throw new FormatException($"{text} is not a pattern: {e.Message}");
            }
        }
        if (text[0] == '"')
        {
            var words = new Words(text);
            string quoted = words.Next("a text");
            words.End();
            return TextMatch.Literal(quoted, whole);
        }
        return TextMatch.Literal(text, whole);
    }

    private static Key ParseKey(string name)
    {
        if (string.Equals(name, "Escape", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase)) return Key.Back;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        if (Enum.TryParse(name, ignoreCase: true, out Key key) && key != Key.None && !int.TryParse(name, out _)) return key;
        throw new FormatException($"'{name}' is not a key (Escape, Space, Enter, Up, Down, Left, Right, LeftControl, F1 … F12, A … Z, 0 … 9)");
    }

    /// <summary>Words of one line: bare, or in double quotes.</summary>
    private sealed class Words(string line)
    {
        private string _line = line;
        private int _at;

        public bool LastWasQuoted { get; private set; }

        public string Next(string what) =>
            TryNext(out string? word) ? word : throw new FormatException($"{what} is missing");

        public bool TryNext(out string word)
        {
            while (_at < _line.Length && char.IsWhiteSpace(_line[_at])) _at++;
            word = "";
            if (_at >= _line.Length) return false;
            LastWasQuoted = _line[_at] == '"';
            if (!LastWasQuoted)
            {
                int start = _at;
                while (_at < _line.Length && !char.IsWhiteSpace(_line[_at])) _at++;
                word = _line[start.._at];
                return true;
            }
            var sb = new StringBuilder();
            _at++;
            while (true)
            {
                if (_at >= _line.Length) throw new FormatException("a quoted text is not closed");
                char c = _line[_at++];
                if (c == '"') break;
                if (c == '\\' && _at < _line.Length && _line[_at] is '"' or '\\') c = _line[_at++];
                sb.Append(c);
            }
            if (_at < _line.Length && !char.IsWhiteSpace(_line[_at])) throw new FormatException("a quoted text must end at a space or the end of the line");
            word = sb.ToString();
            return true;
        }

        /// <summary>What is left of the line, trimmed, as written.</summary>
        public string Rest()
        {
            string rest = RawRest();
            _at = _line.Length;
            return rest;
        }

        public string RawRest() => _at >= _line.Length ? "" : _line[_at..].Trim();

        /// <summary>Drops the end of the line so that <paramref name="keep"/> characters of the rest remain.</summary>
        public void Cut(int keep)
        {
            while (_at < _line.Length && char.IsWhiteSpace(_line[_at])) _at++;
            _line = _line[..(_at + keep)];
        }

        public void End()
        {
            if (TryNext(out string extra)) throw new FormatException($"'{extra}' is more than the step takes");
        }
    }
}
