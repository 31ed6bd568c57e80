using System.Globalization;
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;

namespace Orchard.Content.Scripting;

/// <summary>
/// Plays a game script against the real scenes: each step is printed as it starts, every framework log line (those
/// starting with dashes) as it comes, and the run stops at the first expectation that fails, with the reason.
/// </summary>
public sealed class ScriptRunner
{
    private readonly Func<IScriptGame> _start;
    private readonly TextWriter _out;
    private readonly LogCollector _log = new();
    private IScriptGame? _game;
    private double _realTime;
    private readonly System.Diagnostics.Stopwatch _wall = new();
    private bool _pacing;
    private double _pacedFrom;
    private int _printed;

    /// <summary>A runner that starts (and restarts) the game with <paramref name="start"/>.</summary>
    public ScriptRunner(Func<IScriptGame> start, TextWriter output)
    {
        _start = start;
        _out = output;
    }

    /// <summary>Every log line of the current run, in order.</summary>
    public IReadOnlyList<string> LogLines => _log.Snapshot();

    /// <summary>Index of the first log line the next log expectation looks at.</summary>
    private int _cursor;

    /// <summary>Runs the steps; returns null when every step held, else the failure ("file:line: reason").</summary>
    public string? Run(IReadOnlyList<ScriptStep> steps)
    {
        Start();
        try
        {
            foreach (ScriptStep step in steps)
            {
                _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{_realTime,7:0.00} s] {step.Where}  {step.Source}"));
                string? failure = RunStep(step);
                Flush();
                if (failure == null) continue;
                string message = $"{step.Where}: {failure}";
                _out.WriteLine($"FAILED {message}");
                return message;
            }
            _out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"passed: {steps.Count} steps, {_realTime:0.0} s"));
            return null;
        }
        finally
        {
            Stop();
        }
    }

    private IScriptGame Game => _game ?? throw new InvalidOperationException("The game is not running.");

    private void Start()
    {
        _log.Clear();
        _cursor = 0;
        _printed = 0;
        _game = _start();
        _game.World.Log.AddSink(_log);
    }

    private void Stop()
    {
        if (_game == null) return;
        Flush();
        _game.World.Log.RemoveSink(_log);
        _game.Dispose();
        _game = null;
    }

    private void Frame()
    {
        PaceWhileFetching();
        Game.Step();
        _realTime += Game.FrameTime;
        Flush();
    }

    /// <summary>
    /// Web requests take wall-clock time, also for local files; while one is in flight the stepped clock may not
    /// run ahead of the wall clock, or a game timer (the start-up's 8 s wait) would fire before a file is read.
    /// </summary>
    private void PaceWhileFetching()
    {
        if (Orchard.Engine.Net.NetworkService.Of(Game.World).InFlightCount == 0)
        {
            _pacing = false;
            return;
        }
        if (!_pacing)
        {
            _pacing = true;
            _pacedFrom = _realTime;
            _wall.Restart();
        }
        double stepped = _realTime - _pacedFrom;
        SpinWait.SpinUntil(() => _wall.Elapsed.TotalSeconds >= stepped);
    }

    /// <summary>Prints the framework's log lines that came since the last call.</summary>
    private void Flush()
    {
        IReadOnlyList<string> lines = _log.Snapshot();
        for (; _printed < lines.Count; _printed++)
        {
            if (lines[_printed].StartsWith('-')) _out.WriteLine($"            | {lines[_printed]}");
        }
    }

    /// <summary>Steps frames until <paramref name="holds"/> is true or <paramref name="seconds"/> of real time have passed.</summary>
    private bool Until(Func<bool> holds, double seconds)
    {
        double end = _realTime + seconds - 1e-9;
        while (true)
        {
            if (holds()) return true;
            if (_realTime >= end) return false;
            Frame();
        }
    }

    private void Frames(double seconds)
    {
        double end = _realTime + seconds - 1e-9;
        while (_realTime < end) Frame();
    }

    private string? RunStep(ScriptStep step) => step switch
    {
        TapStep s => Tap(s),
        PressStep s => Press(s),
        WaitStep s => Wait(s),
        SimStep s => Game.Knobs.TrySet(s.Pair, requireDeclared: true, out string error) ? null : error,
        LogStep s => s.Absent ? NoLog(s) : Log(s),
        KeyStep s => Key(s),
        ShownStep s => Shown(s),
        TextStep s => Text(s),
        RestartStep => Restart(),
        _ => $"'{step.Source}' cannot be run",
    };

    private string? Tap(TapStep s)
    {
        SceneObject? target = null;
        string? problem = null;
        Rect? before = null;
        bool ready = Until(() =>
        {
            (target, problem) = Find(s.Path);
            if (target == null) return false;
            UiRect? rect = target.GetComponent<UiRect>();
            if (rect == null)
            {
                problem = $"'{s.Path}' is not a UI object";
                return false;
            }
            UiSelectable? control = target.GetComponent<UiSelectable>();
            if (control != null && !control.IsInteractable)
            {
                problem = $"'{s.Path}' is shown but does not take touches";
                return false;
            }
            Rect r = rect.WindowRect;
            if (r.Width < 1f || r.Height < 1f)
            {
                problem = $"'{s.Path}' has no size on the screen";
                return false;
            }
            // A finger on a control that is still sliding in would come up somewhere else.
            bool still = before == r;
            before = r;
            if (!still)
            {
                problem = $"'{s.Path}' keeps moving";
                return false;
            }
            // A control covered by a page above it is not there to be tapped yet.
            SceneObject? hit = Game.World.Ui.Raycast(r.Center);
            if (hit == null || !IsUnder(hit, target))
            {
                problem = hit == null ? $"'{s.Path}' is off the screen" : $"'{s.Path}' is covered by '{FullPath(hit)}'";
                return false;
            }
            return true;
        }, s.Within);
        if (!ready) return problem ?? $"no control '{s.Path}' came up";
        System.Numerics.Vector2 centre = target!.GetComponent<UiRect>()!.WindowRect.Center;
        Game.World.Input.PointerDown(0, centre);
        Frame();
        Game.World.Input.PointerUp(0, centre);
        Frame();
        return null;
    }

    private string? Press(PressStep s)
    {
        Game.World.Input.KeyDown(s.Key);
        Frame();
        Frames(s.Hold);
        Game.World.Input.KeyUp(s.Key);
        Frame();
        return null;
    }

    private string? Wait(WaitStep s)
    {
        if (s.RealTime)
        {
            Frames(s.Seconds);
            return null;
        }
        double end = Game.World.Time.Time + s.Seconds - 1e-6;
        // Game time stands still while the game is paused or at time scale 0; give up long after it should have passed.
        bool passed = Until(() => Game.World.Time.Time >= end, s.Seconds * 10 + 60);
        return passed ? null : string.Create(CultureInfo.InvariantCulture, $"game time stood still: {s.Seconds} s did not pass (game time {Game.World.Time.Time:0.00} s)");
    }

    private string? Log(LogStep s)
    {
        int found = -1;
        bool seen = Until(() =>
        {
            IReadOnlyList<string> lines = _log.Snapshot();
            for (int i = _cursor; i < lines.Count; i++)
            {
                if (!s.Match.IsMatch(lines[i])) continue;
                found = i;
                return true;
            }
            return false;
        }, s.Within);
        if (seen)
        {
            _cursor = found + 1;
            return null;
        }
        return string.Create(CultureInfo.InvariantCulture, $"no log line matched {s.Match} within {s.Within} s{RecentLines()}");
    }

    private string? NoLog(LogStep s)
    {
        Frames(s.Within);
        IReadOnlyList<string> lines = _log.Snapshot();
        for (int i = _cursor; i < lines.Count; i++)
        {
            if (s.Match.IsMatch(lines[i])) return $"the log line \"{lines[i]}\" came, matching {s.Match}";
        }
        return null;
    }

    private string? Key(KeyStep s)
    {
        ISettingsStore store = Game.World.Settings;
        bool holds = Until(() => s.Value == null ? !store.HasKey(s.Key) : store.HasKey(s.Key) && SavedText(store, s.Key) == s.Value, s.Within);
        if (holds) return null;
        string now = store.HasKey(s.Key) ? $"it holds {SavedText(store, s.Key)}" : "it does not exist";
        return s.Value == null ? $"key '{s.Key}' should be missing, but {now}" : $"key '{s.Key}' should hold {s.Value}, but {now}";
    }

    private string? Shown(ShownStep s)
    {
        string? problem = null;
        bool holds = Until(() =>
        {
            // A hidden object must still exist, so that a misspelt path cannot pass.
            (SceneObject? target, problem) = Find(s.Path, includeInactive: true);
            return target != null && target.ActiveInHierarchy == s.Shown;
        }, s.Within);
        if (holds) return null;
        return problem ?? $"'{s.Path}' is still {(s.Shown ? "hidden" : "shown")}";
    }

    private string? Text(TextStep s)
    {
        string? problem = null;
        string? last = null;
        bool holds = Until(() =>
        {
            (SceneObject? target, problem) = Find(s.Path);
            if (target == null) return false;
            UiText? label = target.GetComponent<UiText>();
            if (label == null)
            {
                UiText[] under = target.GetComponentsInChildren<UiText>();
                if (under.Length != 1)
                {
                    problem = $"'{s.Path}' holds {under.Length} labels; name the one to read";
                    return false;
                }
                label = under[0];
            }
            last = label.Text;
            return s.Match.IsMatch(label.Text);
        }, s.Within);
        if (holds) return null;
        return last != null ? $"'{s.Path}' reads \"{last}\", not {s.Match}" : problem;
    }

    private string? Restart()
    {
        Stop();
        _out.WriteLine("            (restarted on the same data folder)");
        Start();
        return null;
    }

    /// <summary>The object whose path of names ends with <paramref name="path"/>; active ones only unless asked.</summary>
    private (SceneObject? Found, string? Problem) Find(string path, bool includeInactive = false)
    {
        string[] names = path.Split('/');
        var matches = new List<SceneObject>();
        foreach (SceneObject o in Game.World.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            if (EndsWith(o, names)) matches.Add(o);
        }
        if (matches.Count == 1) return (matches[0], null);
        if (matches.Count == 0) return (null, $"no object '{path}'{(includeInactive ? "" : " is shown")}");
        // A shown object wins over hidden ones of the same path.
        if (includeInactive && matches.Count(m => m.ActiveInHierarchy) == 1) return (matches.Single(m => m.ActiveInHierarchy), null);
        return (null, $"'{path}' names {matches.Count} objects: {string.Join(", ", matches.Take(4).Select(FullPath))}");
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.Object == ancestor) return true;
        }
        return false;
    }

    private static bool EndsWith(SceneObject obj, string[] names)
    {
        Transform? t = obj.Transform;
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (t == null || !string.Equals(t.Object.Name, names[i], StringComparison.Ordinal)) return false;
            t = t.Parent;
        }
        return true;
    }

    private static string FullPath(SceneObject obj)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t != null; t = t.Parent) names.Add(t.Object.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>A saved value as text, whatever its type.</summary>
    private static string SavedText(ISettingsStore store, string key)
    {
        if (store.GetInt(key, int.MinValue) == store.GetInt(key, int.MaxValue)) return store.GetInt(key).ToString(CultureInfo.InvariantCulture);
        if (!float.IsNaN(store.GetFloat(key, float.NaN))) return store.GetFloat(key).ToString(CultureInfo.InvariantCulture);
        return store.GetString(key);
    }

    private string RecentLines()
    {
        IReadOnlyList<string> lines = _log.Snapshot();
        IEnumerable<string> tail = lines.Skip(Math.Max(_cursor, lines.Count - 8));
        string text = string.Join(Environment.NewLine + "    ", tail);
        return text.Length == 0 ? "; nothing was logged after the last expected line" : "; the last lines:" + Environment.NewLine + "    " + text;
    }

    /// <summary>Keeps every line of the run; stand-ins may log from their own threads.</summary>
    private sealed class LogCollector : ILogSink
    {
        private readonly List<string> _lines = new();
        private string[] _snapshot = [];
        private bool _dirty;

        public void Write(LogLevel level, string message)
        {
            lock (_lines)
            {
                _lines.Add(message);
                _dirty = true;
            }
        }

        public IReadOnlyList<string> Snapshot()
        {
            lock (_lines)
            {
                if (_dirty)
                {
                    _snapshot = [.. _lines];
                    _dirty = false;
                }
                return _snapshot;
            }
        }

        public void Clear()
        {
            lock (_lines)
            {
                _lines.Clear();
                _snapshot = [];
                _dirty = false;
            }
        }
    }
}
