namespace Orchard.Engine.Animation;

/// <summary>One state of an <see cref="AnimatorGraph"/>: a clip of a given length that plays once or loops.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEventMarker> _events = new();

    internal AnimatorState(string name, float duration, bool loop)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length of one play of the state in seconds (at animator speed 1).</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>The state's events in time order.</summary>
    public IReadOnlyList<AnimationEventMarker> Events => _events;

    internal List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>
    /// Raises <paramref name="name"/> through <see cref="Animator.EventRaised"/> whenever the state's
    /// time passes <paramref name="normalizedTime"/> (every cycle of a looping state; an event at 0
    /// also fires on entering the state).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is outside 0 … 1.</exception>
    public AnimatorState AddEvent(float normalizedTime, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(normalizedTime >= 0f && normalizedTime <= 1f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event's time is a normalized time in 0 … 1.");
        int i = 0;
        while (i < _events.Count && _events[i].NormalizedTime <= normalizedTime) i++;
        _events.Insert(i, new AnimationEventMarker(normalizedTime, name));
        return this;
    }

    public override string ToString() => Name;
}
