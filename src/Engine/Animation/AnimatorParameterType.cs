namespace Orchard.Engine.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by a call, cleared when a transition uses it (or on reset).</summary>
    Trigger,
    Bool,
    Float,
    Integer,
}
