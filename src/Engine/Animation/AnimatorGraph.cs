namespace Orchard.Engine.Animation;

/// <summary>
/// The states, parameters and transitions of a character's animations, defined in code by the scene
/// content and shared by every <see cref="Animator"/> that plays it. The parameter and state names
/// ("shoot", "walk", "death" …) are the contract between the game code and the content.
/// </summary>
/// <remarks>
/// Mistakes in the definition (a duplicate name, a transition to a state or on a parameter that is
/// not declared) throw at once, since they are errors in code. Declare parameters and states before
/// the transitions that use them. The first state added is the default one.
/// <code>
/// var g = new AnimatorGraph();
/// g.AddTrigger("shoot").AddBool("walk");
/// g.AddState("idle", 1f, loop: true);
/// g.AddState("walk", 0.8f, loop: true).AddEvent(0.25f, "footstep").AddEvent(0.75f, "footstep");
/// g.AddState("shoot", 0.5f).AddEvent(0.9f, "shootEnd");
/// g.AddTransition("idle", "walk").WhenBool("walk", true).WithBlend(0.2f);
/// g.AddTransition("walk", "idle").WhenBool("walk", false).WithBlend(0.2f);
/// g.AddTransition("idle", "shoot").OnTrigger("shoot");
/// g.AddTransition("shoot", "idle").OnExit().WithBlend(0.1f);
/// </code>
/// </remarks>
public sealed class AnimatorGraph
{
    private readonly Dictionary<string, (AnimatorParameterType Type, float Initial)> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _stateList = new();
    private string? _defaultState;

    public IReadOnlyList<AnimatorState> States => _stateList;

    internal List<AnimatorTransition> AnyStateTransitions { get; } = new();

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    /// <exception cref="ArgumentException">No state of that name.</exception>
    public string? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value != null) RequireState(value);
            _defaultState = value;
        }
    }

    public AnimatorGraph AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    public AnimatorGraph AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterType.Bool, initial ? 1f : 0f);
    public AnimatorGraph AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterType.Float, initial);
    public AnimatorGraph AddInteger(string name, int initial = 0) => AddParameter(name, AnimatorParameterType.Integer, initial);

    /// <exception cref="ArgumentException">The name is empty or taken.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The duration is not above 0.</exception>
    public AnimatorState AddState(string name, float duration, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.ContainsKey(name)) throw new ArgumentException($"The graph already has a state '{name}'.", nameof(name));
        if (!(duration > 0f) || !float.IsFinite(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A state's duration must be above 0.");
        var state = new AnimatorState(name, duration, loop);
        _states.Add(name, state);
        _stateList.Add(state);
        _defaultState ??= name;
        return state;
    }

    /// <summary>A transition from state <paramref name="from"/> to state <paramref name="to"/>; give it its conditions with the returned builder.</summary>
    /// <exception cref="ArgumentException">Either state is not in the graph.</exception>
    public AnimatorTransition AddTransition(string from, string to)
    {
        AnimatorState source = RequireState(from);
        var t = new AnimatorTransition(this, source, RequireState(to));
        source.Transitions.Add(t);
        return t;
    }

    /// <summary>
    /// A transition that can fire whatever the current state (except <paramref name="to"/> itself).
    /// Transitions from any state are checked before the current state's own.
    /// </summary>
    public AnimatorTransition AddTransitionFromAny(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    public bool TryGetParameter(string name, out AnimatorParameterType type)
    {
        if (_parameters.TryGetValue(name, out var p))
        {
            type = p.Type;
            return true;
        }
        type = default;
        return false;
    }

    internal float InitialValue(string name) => _parameters[name].Initial;

    internal IEnumerable<string> ParameterNames => _parameters.Keys;

    internal void Require(string name, AnimatorParameterType type)
    {
        if (!_parameters.TryGetValue(name, out var p))
            throw new ArgumentException($"The graph has no {Describe(type)} '{name}'; add it before the transitions that use it.", nameof(name));
        if (p.Type != type)
            throw new ArgumentException($"'{name}' is a {Describe(p.Type)}, not a {Describe(type)}.", nameof(name));
    }

    /// <summary>Checks the graph is playable: it has a state, and every transition has something to wait for.</summary>
    /// <exception cref="InvalidOperationException">It is not.</exception>
    internal void Validate()
    {
        if (_stateList.Count == 0) throw new InvalidOperationException("An animator graph needs at least one state.");
        // Runs for every animator made from the graph: plain loops, nothing allocated.
        Check(AnyStateTransitions);
        foreach (AnimatorState s in _stateList) Check(s.Transitions);

        static void Check(List<AnimatorTransition> transitions)
        {
            foreach (AnimatorTransition t in transitions)
            {
                if (!t.HasAnyCondition)
                    throw new InvalidOperationException($"Transition {t} has no trigger, condition or exit time, so it would fire at once.");
            }
        }
    }

    internal static string Describe(AnimatorParameterType type) => type switch
    {
        AnimatorParameterType.Trigger => "trigger",
        AnimatorParameterType.Bool => "bool",
        AnimatorParameterType.Float => "float",
        _ => "integer",
    };

    private AnimatorGraph AddParameter(string name, AnimatorParameterType type, float initial)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!_parameters.TryAdd(name, (type, initial))) throw new ArgumentException($"The graph already has a parameter '{name}'.", nameof(name));
        return this;
    }

    private AnimatorState RequireState(string name) =>
        _states.GetValueOrDefault(name) ?? throw new ArgumentException($"The graph has no state '{name}'.", nameof(name));
}
