/*
 * Holds one delayed action with its due time, repeat rate and tie-breaking order; the scheduler
 * moves its state along, and whoever holds it can cancel it.
 */
namespace Orchard.Engine;

public enum CallState
{
    Waiting,
    Running,
    Complete,
    Cancelled,
}

/// <summary>A delayed call; its name is the scheduled operation's method name.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behaviour? owner, Action action, double due, float rate, long order)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Rate = rate;
        Order = order;
    }

    public Behaviour? Owner { get; }
    public Action Action { get; }
    public string Name => Action.Method.Name;
    public CallState State { get; internal set; }
    internal double Due;
    internal float Rate;
    internal long Order;

    public void Cancel()
    {
        // Cancelling while the action runs also ends a repeating call, because the scheduler
        // re-arms it only if it is still Running afterwards.
        if (State is CallState.Waiting or CallState.Running) State = CallState.Cancelled;
    }

    public override string ToString() => $"{Name} ({State})";
}
