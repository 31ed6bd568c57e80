namespace Orchard.Engine.Animation;

/// <summary>
/// What an animator shows this frame: the current state at a time, blended over the previous state
/// while a transition's blend lasts.
/// </summary>
/// <param name="State">The current state.</param>
/// <param name="NormalizedTime">Time in the state ÷ its duration; keeps counting cycles for a looping state, stops at 1 otherwise.</param>
/// <param name="Phase">Where in its clip the state is, 0 … 1 (the fractional cycle for a looping state).</param>
/// <param name="Previous">The state blended out, or null.</param>
/// <param name="PreviousPhase">The previous state's phase.</param>
/// <param name="Weight">Weight of the current state, 0 … 1; the previous state has 1 − Weight.</param>
public readonly record struct AnimationPose(
    AnimatorState State,
    float NormalizedTime,
    float Phase,
    AnimatorState? Previous,
    float PreviousPhase,
    float Weight)
{
    public bool IsBlending => Previous != null && Weight < 1f;
}
