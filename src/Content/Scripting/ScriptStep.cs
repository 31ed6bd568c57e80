namespace Orchard.Content.Scripting;

/// <summary>One line of a game script, with where it was written.</summary>
public abstract record ScriptStep(string File, int Line, string Source)
{
    /// <summary>"file:line", the way errors point at the step.</summary>
    public string Where => $"{File}:{Line}";
}

/// <summary>Tap a control (a UI object found by the end of its path) once it is up.</summary>
public sealed record TapStep(string File, int Line, string Source, string Path, double Within) : ScriptStep(File, Line, Source);

/// <summary>Press a key and release it after <see cref="Hold"/> real seconds (0: the next frame).</summary>
public sealed record PressStep(string File, int Line, string Source, Orchard.Engine.Key Key, double Hold) : ScriptStep(File, Line, Source);

/// <summary>Let time pass: game seconds (slowed by slow motion, stopped by a pause) or real seconds.</summary>
public sealed record WaitStep(string File, int Line, string Source, double Seconds, bool RealTime) : ScriptStep(File, Line, Source);

/// <summary>Set a simulation knob (<c>KEY=VALUE</c>, as <c>--sim</c> takes it).</summary>
public sealed record SimStep(string File, int Line, string Source, string Pair) : ScriptStep(File, Line, Source);

/// <summary>
/// A log line must come (or, with <see cref="Absent"/>, must not) within <see cref="Within"/> real seconds. Lines are
/// searched after the line the previous expectation matched, so a script can follow an order.
/// </summary>
public sealed record LogStep(string File, int Line, string Source, TextMatch Match, double Within, bool Absent) : ScriptStep(File, Line, Source);

/// <summary>A saved key must hold a value (or be missing, when <see cref="Value"/> is null) within a time.</summary>
public sealed record KeyStep(string File, int Line, string Source, string Key, string? Value, double Within) : ScriptStep(File, Line, Source);

/// <summary>A UI object must be shown or hidden within a time.</summary>
public sealed record ShownStep(string File, int Line, string Source, string Path, bool Shown, double Within) : ScriptStep(File, Line, Source);

/// <summary>The text label at a path (or the one label under it) must read a text within a time.</summary>
public sealed record TextStep(string File, int Line, string Source, string Path, TextMatch Match, double Within) : ScriptStep(File, Line, Source);

/// <summary>Quit the game and start it again on the same data folder.</summary>
public sealed record RestartStep(string File, int Line, string Source) : ScriptStep(File, Line, Source);
