namespace Orchard.Engine.Tweens;

/// <summary>What a tween does when it reaches its end.</summary>
public enum LoopType
{
    /// <summary>Apply the end value, remove the tween, then raise on-complete.</summary>
    None,

    /// <summary>Rewind to the start value and run again (after the delay, if any).</summary>
    Loop,

    /// <summary>Run backwards to the start value, then forwards again, for ever (after the delay each turn).</summary>
    PingPong,
}
