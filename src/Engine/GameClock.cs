namespace Orchard.Engine;

/// <summary>
/// The engine's clocks. Scaled time and frame delta follow <see cref="TimeScale"/>; the unscaled
/// clocks and <see cref="RealtimeSinceStartup"/> do not. Inside physics-step hooks and contact hooks,
/// <see cref="Time"/> reads the fixed time and <see cref="DeltaTime"/> the physics step length.
/// </summary>
public sealed class GameClock
{
    /// <summary>Tolerance for comparing clock values, so exact multiples of the step count.</summary>
    public const double Tolerance = 1e-9;

    private readonly Func<double> _realtime;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    internal GameClock(Func<double> realtime) => _realtime = realtime;

    /// <summary>
    /// A float duration as the double its decimal digits mean (0.3f → 0.3, not 0.30000001192…), so a
    /// wait of 0.3 s on a 0.1 s frame clock ends on the third frame rather than the fourth.
    /// </summary>
    public static double Seconds(float seconds) => MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    internal double FrameTime;
    internal double FrameFixedTime;
    internal float FrameDelta;
    internal bool InFixedStep;

    /// <summary>Scaled time at the start of this frame (fixed time inside a physics step).</summary>
    public float Time => (float)(InFixedStep ? FrameFixedTime : FrameTime);

    /// <summary>The same as <see cref="Time"/> in double precision.</summary>
    public double TimeAsDouble => InFixedStep ? FrameFixedTime : FrameTime;

    /// <summary>Scaled, clamped length of the last frame (the physics step length inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDelta;

    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Time at which the current physics step began.</summary>
    public float FixedTime => (float)FrameFixedTime;

    /// <summary>Real seconds since start-up, read live.</summary>
    public float RealtimeSinceStartup => (float)_realtime();

    /// <summary>The same as <see cref="RealtimeSinceStartup"/> in double precision.</summary>
    internal double RealtimeAsDouble => _realtime();

    public int FrameCount { get; internal set; }

    /// <summary>Multiplier of game time; 0 freezes scaled time, physics and delayed calls.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite value of 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Physics step length in seconds; 0.02 by default; may change at run time.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero, negative or not finite.</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Physics step length must be above 0.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest scaled frame the loop will simulate; the rest of a longer frame is dropped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Requested frames per second; −1 means the platform default. Only a request.</summary>
    public int TargetFrameRate { get; set; } = -1;
}
