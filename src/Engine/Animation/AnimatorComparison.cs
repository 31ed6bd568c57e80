namespace Orchard.Engine.Animation;

/// <summary>How a float or integer parameter is compared with a transition's threshold.</summary>
public enum AnimatorComparison
{
    Greater,
    Less,
    Equal,
    NotEqual,
}
