namespace Orchard.Engine.Animation;

/// <summary>
/// A per-object animation state machine: plays the states of an <see cref="AnimatorGraph"/>,
/// moving between them on triggers, parameter tests and exit times, and hands the resulting pose to
/// an <see cref="IAnimationPoser"/> every frame.
/// </summary>
/// <remarks>
/// <para>It works in its after-every-frame hook, so triggers and parameters set in any every-frame
/// hook take effect in the same frame. Each frame: the state's time advances by the scaled frame
/// delta × <see cref="Speed"/>, raising the events it passes; then at most one transition fires
/// (those from any state first, then the current state's, each in the order they were added); then
/// the poser runs.</para>
/// <para>Game code and content meet through names. A trigger, parameter or state name the graph
/// does not have (or has with another type) logs one warning per name and animator and is otherwise
/// ignored, so content without, say, a "death" state keeps working.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    private const float ExitTolerance = 1e-5f;
    private const int MaxEventsPerFrame = 256;

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _setTriggers = new(StringComparer.Ordinal);
    /// <summary>Unknown parameter names already warned about; made with the first warning.</summary>
    private HashSet<string>? _warned;
    private AnimatorGraph? _graph;
    private AnimatorState? _state;
    private float _stateTime;
    private AnimatorState? _previous;
    private float _previousTime;
    private float _blendTime;
    private float _blendElapsed;
    private float _speed = 1f;

    public Animator() { }

    public Animator(AnimatorGraph graph) => Graph = graph;

    /// <summary>The graph played; setting one resets every parameter to its initial value and enters the default state.</summary>
    /// <exception cref="InvalidOperationException">The graph has no state, or a transition with nothing to wait for.</exception>
    public AnimatorGraph? Graph
    {
        get => _graph;
        set
        {
            value?.Validate();
            _graph = value;
            _values.Clear();
            _setTriggers.Clear();
            _previous = null;
            _state = null;
            if (value != null) Enter(value.FindState(value.DefaultState!)!, blend: 0f);
        }
    }

    /// <summary>Applies the pose to the object's children each frame.</summary>
    public IAnimationPoser? Poser { get; set; }

    /// <summary>Multiplier of the animation's time; 0 freezes it (triggers and conditions can still change the state).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be a finite value of 0 or more.");
            _speed = value;
        }
    }

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Seconds (of animation time) since the current state was entered.</summary>
    public float StateTime => _stateTime;

    /// <summary>Time in the current state ÷ its duration: counts cycles of a looping state, stops at 1 for the others.</summary>
    public float NormalizedTime => _state == null ? 0f : Normalized(_state, _stateTime);

    public bool IsInTransition => _previous != null;

    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>The pose of this frame (state, phase, blend from the previous state).</summary>
    public AnimationPose Pose
    {
        get
        {
            if (_state == null) throw new InvalidOperationException($"{this} has no graph.");
            float weight = _previous == null ? 1f : (_blendTime > 0f ? Math.Clamp(_blendElapsed / _blendTime, 0f, 1f) : 1f);
            return new AnimationPose(_state, NormalizedTime, Phase(_state, _stateTime), _previous, _previous == null ? 0f : Phase(_previous, _previousTime), weight);
        }
    }

    /// <summary>An event of the current state was passed (its name: "footstep", "shootEnd" …).</summary>
    public event Action<string>? EventRaised;

    /// <summary>The state changed (old, new); raised before the new state's entry events.</summary>
    public event Action<AnimatorState, AnimatorState>? StateChanged;

    public void SetTrigger(string name)
    {
        if (Known(name, AnimatorParameterType.Trigger)) _setTriggers.Add(name);
    }

    public void ResetTrigger(string name)
    {
        if (Known(name, AnimatorParameterType.Trigger)) _setTriggers.Remove(name);
    }

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Known(name, AnimatorParameterType.Trigger) && _setTriggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (Known(name, AnimatorParameterType.Bool)) _values[name] = value ? 1f : 0f;
    }

    /// <summary>The bool's value; false for an unknown name.</summary>
    public bool GetBool(string name) => Known(name, AnimatorParameterType.Bool) && Value(name) != 0f;

    public void SetFloat(string name, float value)
    {
        if (Known(name, AnimatorParameterType.Float)) _values[name] = value;
    }

    /// <summary>The float's value; 0 for an unknown name.</summary>
    public float GetFloat(string name) => Known(name, AnimatorParameterType.Float) ? Value(name) : 0f;

    public void SetInteger(string name, int value)
    {
        if (Known(name, AnimatorParameterType.Integer)) _values[name] = value;
    }

    /// <summary>The integer's value; 0 for an unknown name.</summary>
    public int GetInteger(string name) => Known(name, AnimatorParameterType.Integer) ? (int)Value(name) : 0;

    /// <summary>Jumps straight to a state, without a blend, at a normalized time (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (_graph == null) return;
        AnimatorState? state = _graph.FindState(stateName);
        if (state == null)
        {
            WarnOnce($"state:{stateName}", $"no state '{stateName}'");
            return;
        }
        Enter(state, blend: 0f, startTime: MathF.Max(0f, normalizedTime) * state.Duration);
    }

    protected internal override void OnLateFrame()
    {
        if (_state == null) return;
        Advance(Time.DeltaTime * _speed);
        Poser?.ApplyPose(this, Pose);
    }

    /// <summary>One frame of animation time: advance, raise passed events, fire at most one transition.</summary>
    internal void Advance(float dt)
    {
        if (_state == null || _graph == null) return;
        if (dt > 0f)
        {
            float before = Normalized(_state, _stateTime);
            _stateTime += dt;
            RaiseEvents(_state, before, Normalized(_state, _stateTime), includeStart: false);
            if (_previous != null)
            {
                _previousTime += dt;
                _blendElapsed += dt;
                if (_blendElapsed >= _blendTime) _previous = null;
            }
        }

        foreach (AnimatorTransition t in _graph.AnyStateTransitions)
        {
            if (t.To != _state && Holds(t))
            {
                Fire(t);
                return;
            }
        }
        foreach (AnimatorTransition t in _state.Transitions)
        {
            if (Holds(t))
            {
                Fire(t);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.Trigger != null && !_setTriggers.Contains(t.Trigger)) return false;
        if (t.ExitTime is { } exit && Normalized(_state!, _stateTime) < exit - ExitTolerance) return false;
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (!c.Holds(Value(c.Parameter))) return false;
        }
        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        if (t.Trigger != null) _setTriggers.Remove(t.Trigger);
        Enter(t.To, t.BlendTime);
    }

    private void Enter(AnimatorState state, float blend, float startTime = 0f)
    {
        AnimatorState? old = _state;
        if (old != null && blend > 0f)
        {
            _previous = old;
            _previousTime = _stateTime;
            _blendTime = blend;
            _blendElapsed = 0f;
        }
        else
        {
            _previous = null;
        }
        _state = state;
        _stateTime = startTime;
        if (old != null && StateChanged != null) Guard(() => StateChanged(old, state), "state-changed");
        float start = Normalized(state, startTime);
        RaiseEvents(state, start, start, includeStart: true);
    }

    /// <summary>Raises the events of <paramref name="state"/> with times in (from, to], and at exactly <paramref name="from"/> too when entering.</summary>
    private void RaiseEvents(AnimatorState state, float from, float to, bool includeStart)
    {
        if (state.Events.Count == 0 || EventRaised == null) return;
        int raised = 0;
        int firstCycle = state.Loop ? (int)MathF.Floor(from) : 0;
        int lastCycle = state.Loop ? (int)MathF.Floor(to) : 0;
        for (int cycle = firstCycle; cycle <= lastCycle; cycle++)
        {
            foreach (AnimationEventMarker e in state.Events)
            {
                float at = cycle + e.NormalizedTime;
                bool hit = at > from ? at <= to : includeStart && at == from;
                if (!hit) continue;
                if (++raised > MaxEventsPerFrame) return;
                string name = e.Name;
                Guard(() => EventRaised?.Invoke(name), $"event '{name}'");
                if (_state != state) return; // a handler moved the animator on
            }
        }
    }

    private static float Normalized(AnimatorState s, float time)
    {
        float n = time / s.Duration;
        return s.Loop ? n : MathF.Min(n, 1f);
    }

    private static float Phase(AnimatorState s, float time)
    {
        float n = Normalized(s, time);
        return s.Loop ? n - MathF.Floor(n) : n;
    }

    private float Value(string name) => _values.TryGetValue(name, out float v) ? v : _graph!.InitialValue(name);

    private bool Known(string name, AnimatorParameterType type)
    {
        if (_graph != null && _graph.TryGetParameter(name, out AnimatorParameterType actual) && actual == type) return true;
        WarnOnce($"{type}:{name}", $"no {AnimatorGraph.Describe(type)} parameter '{name}'");
        return false;
    }

    private void WarnOnce(string key, string what)
    {
        // Before on creation there is no log to write to; the warning comes with the next use.
        if (!Created || !(_warned ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) return;
        Log.Warning($"{this}: {what}; ignored.");
    }

    private void Guard(Action callback, string what)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            if (Created) Log.Error($"{this} {what}: {e}");
            else throw;
        }
    }
}
