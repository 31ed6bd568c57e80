namespace Orchard.Engine.Paths;

public enum PathFollowerState
{
    /// <summary>Not started, stopped, or arrived at the end without looping.</summary>
    Stopped,
    Moving,
    Paused,
}
