namespace Orchard.Engine.Paths;

/// <summary>What a <see cref="PathFollower"/> does when it arrives at the end of its travel.</summary>
public enum PathLoopMode
{
    /// <summary>Stop there.</summary>
    None,

    /// <summary>Jump back to the other end and go on in the same direction.</summary>
    Loop,

    /// <summary>Turn round and travel back.</summary>
    PingPong,
}
