namespace Orchard.Engine.Animation;

/// <summary>One parameter test of a transition; bools compare as 1 (true) or 0 (false) with <see cref="AnimatorComparison.Equal"/>.</summary>
internal readonly record struct AnimatorCondition(string Parameter, AnimatorParameterType Type, AnimatorComparison Comparison, float Threshold)
{
    public bool Holds(float value) => Comparison switch
    {
        AnimatorComparison.Greater => value > Threshold,
        AnimatorComparison.Less => value < Threshold,
        AnimatorComparison.Equal => value == Threshold,
        _ => value != Threshold,
    };
}
