namespace Orchard.Engine.Animation;

/// <summary>
/// A way from one state (or any state) to another. It fires when all its conditions hold: its
/// trigger is set (if it has one), every parameter test passes, and the state has reached its exit
/// time (if it has one). Firing uses up the trigger. Build it with the fluent methods:
/// <c>graph.AddTransition("idle", "walk").WhenBool("walk", true).WithBlend(0.2f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorGraph _graph;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorGraph graph, AnimatorState? from, AnimatorState to)
    {
        _graph = graph;
        From = from;
        To = to;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public string? Trigger { get; private set; }

    /// <summary>The normalized time of the state it leaves from which it may fire, or null.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds over which the new state blends in.</summary>
    public float BlendTime { get; private set; }

    internal IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal bool HasAnyCondition => Trigger != null || ExitTime != null || _conditions.Count > 0;

    /// <exception cref="ArgumentException">No trigger of that name in the graph.</exception>
    /// <exception cref="InvalidOperationException">The transition has a trigger already.</exception>
    public AnimatorTransition OnTrigger(string trigger)
    {
        _graph.Require(trigger, AnimatorParameterType.Trigger);
        if (Trigger != null) throw new InvalidOperationException($"The transition to '{To.Name}' already fires on '{Trigger}'.");
        Trigger = trigger;
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        _graph.Require(parameter, AnimatorParameterType.Bool);
        _conditions.Add(new AnimatorCondition(parameter, AnimatorParameterType.Bool, AnimatorComparison.Equal, value ? 1f : 0f));
        return this;
    }

    public AnimatorTransition WhenFloat(string parameter, AnimatorComparison comparison, float threshold)
    {
        _graph.Require(parameter, AnimatorParameterType.Float);
        _conditions.Add(new AnimatorCondition(parameter, AnimatorParameterType.Float, comparison, threshold));
        return this;
    }

    public AnimatorTransition WhenInteger(string parameter, AnimatorComparison comparison, int value)
    {
        _graph.Require(parameter, AnimatorParameterType.Integer);
        _conditions.Add(new AnimatorCondition(parameter, AnimatorParameterType.Integer, comparison, value));
        return this;
    }

    /// <summary>
    /// Fires only once the state it leaves reaches <paramref name="normalizedTime"/> (1 = the end of
    /// one play; 2 = two cycles of a looping state). Alone, it makes the "when the state ends" transition.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public AnimatorTransition OnExit(float normalizedTime = 1f)
    {
        if (!(normalizedTime >= 0f) || !float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public AnimatorTransition WithBlend(float seconds)
    {
        if (!(seconds >= 0f) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Blend time must be 0 or more.");
        BlendTime = seconds;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} → {To.Name}";
}
