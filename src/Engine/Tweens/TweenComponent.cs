using System.Collections;

namespace Orchard.Engine.Tweens;

/// <summary>
/// One running tween, attached to the object it animates. Made by the <see cref="Tween"/> methods,
/// never directly.
/// </summary>
/// <remarks>
/// Life of a tween: on creation it looks for an <see cref="IKinematicBody"/> on its object (with one
/// it ticks in every physics step instead of every frame). Before its first frame it waits out its
/// delay in scaled time (even when it ignores the time scale), raises on-start, resolves conflicts
/// with the other tweens of its kind on the object and reads its start value. Each tick then writes
/// the value at percentage p (0 on the first tick), raises on-update and adds the tick's delta
/// (unscaled when it ignores the time scale) to its running time. The first tick that finds p at
/// its end writes the end value, removes the tween or loops it, and then raises on-complete.
/// A looping tween waits out its delay again before each run and reuses the values it read at its
/// first start; on-start fires once. Deactivating the object pauses the tween (it resumes from its
/// running time); a tween deactivated during its delay never starts, yet stays on the object.
/// </remarks>
public sealed class TweenComponent : Behaviour
{
    // Frame deltas are floats: sixty frames of 1/60 s must end a one-second tween, not miss it by a rounding error.
    private const double EndTolerance = 1e-6;
    private const float RestartTolerance = 1e-6f;

    private readonly TweenDriver _driver;
    private readonly TweenSettings _settings;
    private double _runningTime;
    private float _duration;
    private bool _started;
    private bool _disposed;
    private bool _reversed;
    private float _restartWait;
    private float _lastUnscaled;

    internal TweenComponent(TweenDriver driver, TweenSettings settings)
    {
        _driver = driver;
        _settings = settings;
        _duration = settings.Time;
    }

    public TweenKind Kind => _driver.Kind;
    public string? Id => _settings.Id;
    public EaseType Ease => _settings.Ease;
    public LoopType Loop => _settings.Loop;
    public float Delay => _settings.Delay;
    public bool IgnoreTimeScale => _settings.IgnoreTimeScale;

    /// <summary>Length of one run in seconds; for a tween timed by speed, known once it has started.</summary>
    public float Duration => _duration;

    /// <summary>Seconds run since the start or the last loop.</summary>
    public float RunningTime => (float)_runningTime;

    /// <summary>Past its delay, not stopped (it may be waiting out the delay between loops).</summary>
    public bool IsRunning => _started && !_disposed;

    /// <summary>Stopped or finished; the component goes at the end of the current pass.</summary>
    public bool IsStopped => _disposed;

    /// <summary>Running backwards (the second half of a ping-pong).</summary>
    public bool IsReversed => _reversed;

    /// <summary>Where the tween is between its start (0) and end (1) value.</summary>
    public float Percentage
    {
        get
        {
            float f = _duration > 0f ? (float)(_runningTime / _duration) : 1f;
            return _reversed ? 1f - f : f;
        }
    }

    /// <summary>True when the object has a body, so the tween ticks in physics steps.</summary>
    public bool TicksInPhysicsStep => Body != null;

    internal IKinematicBody? Body { get; private set; }

    internal TweenSettings Settings => _settings;

    /// <summary>Stops the tween where it is; the component is removed at the end of the current pass.</summary>
    public void Stop()
    {
        if (_disposed) return;
        _disposed = true;
        World.Destroy(this);
    }

    protected internal override void OnCreate()
    {
        Body = Object.GetComponent<IKinematicBody>();
        // The unscaled clock's origin is creation, so a delay counts into the first unscaled increment.
        _lastUnscaled = Time.UnscaledTime;
    }

    protected internal override void OnActivate()
    {
        // Time spent inactive is not run time.
        if (_started) _lastUnscaled = Time.UnscaledTime;
    }

    protected internal override void OnStart()
    {
        if (_settings.Delay > 0f) StartSequence(DelayThenBegin());
        else Begin();
    }

    protected internal override void OnFrame()
    {
        if (Body == null) Tick();
    }

    protected internal override void OnPhysicsStep()
    {
        if (Body != null) Tick();
    }

    private IEnumerator DelayThenBegin()
    {
        yield return new WaitForSeconds(_settings.Delay);
        Begin();
    }

    private void Begin()
    {
        if (_disposed) return;
        Raise(_settings.OnStart, "on-start");
        if (_disposed || ResolveConflicts()) return;
        _driver.Capture(this);
        if (_settings.Speed > 0f) _duration = _driver.Distance / _settings.Speed;
        _started = true;
    }

    /// <summary>Applies the conflict rule; true when this (the new) tween lost and is stopped.</summary>
    private bool ResolveConflicts()
    {
        if (Kind == TweenKind.Value) return false;
        foreach (TweenComponent other in Object.GetComponents<TweenComponent>())
        {
            if (other == this || !other.IsRunning || other.Kind != Kind) continue;
            if (other._driver.SameArguments(_driver) && other._settings.SameApartFromId(_settings))
            {
                Stop();
                return true;
            }
            other.Stop();
        }
        return false;
    }

    private void Tick()
    {
        if (!_started || _disposed) return;
        if (_restartWait > 0f)
        {
            // The delay between loops is scaled time, like the first one.
            _restartWait -= Time.DeltaTime;
            if (_restartWait > RestartTolerance) return;
            _restartWait = 0f;
            _lastUnscaled = Time.UnscaledTime;
        }

        double f = _duration > 0f ? _runningTime / _duration : 1.0;
        if (f >= 1.0 - EndTolerance)
        {
            Complete();
            return;
        }

        _driver.Apply(this, _reversed ? (float)(1.0 - f) : (float)f);
        if (Kind != TweenKind.Value) Raise(_settings.OnUpdate, "on-update");
        if (_disposed) return;
        _runningTime += TickDelta();
    }

    private float TickDelta()
    {
        if (!_settings.IgnoreTimeScale) return Time.DeltaTime;
        float now = Time.UnscaledTime;
        float delta = now - _lastUnscaled;
        _lastUnscaled = now;
        return delta;
    }

    private void Complete()
    {
        // At the end the percentage snaps to 1 going forwards and to 0 going backwards.
        _driver.Apply(this, _reversed ? 0f : 1f);
        switch (_settings.Loop)
        {
            case LoopType.None:
                Stop();
                break;
            case LoopType.Loop:
                _runningTime = 0;
                _driver.Apply(this, 0f);
                _restartWait = _settings.Delay;
                break;
            case LoopType.PingPong:
                _reversed = !_reversed;
                _runningTime = 0;
                _restartWait = _settings.Delay;
                break;
        }
        Raise(_settings.OnComplete, "on-complete");
    }

    internal void Raise(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"{this} {Kind} tween {what}: {e}");
        }
    }
}
