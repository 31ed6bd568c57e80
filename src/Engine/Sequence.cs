using System.Collections;

namespace Orchard.Engine;

public enum SequenceState
{
    Running,
    Complete,
    Stopped,
}

/// <summary>
/// A running timed sequence: an iterator resumed by the engine according to what it yields
/// (<c>null</c> = next frame, <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsUnscaled"/>,
/// <see cref="WaitForPhysicsStep"/>, <see cref="WaitUntil"/>, <see cref="IAsyncWait"/>, a nested
/// iterator or another <see cref="Sequence"/>).
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public SequenceState State { get; private set; }
    public bool IsDone => State != SequenceState.Running;

    internal enum WaitKind { None, Frame, Scaled, Unscaled, Physics, Poll, Nested }

    internal WaitKind Kind;
    internal int ResumeFrame;
    internal double WaitSeconds;
    internal double WaitStart = double.NaN;
    internal object? WaitObject;
    internal bool Queued;

    /// <summary>Stops the sequence; it is gone for good.</summary>
    public void Stop()
    {
        if (State != SequenceState.Running) return;
        State = SequenceState.Stopped;
        _stack.Clear();
        Owner.Sequences?.Remove(this);
    }

    /// <summary>Runs the iterator to its next yield and records what it waits for.</summary>
    internal void Advance(World world)
    {
        while (State == SequenceState.Running)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Error($"{Owner} sequence: {e}");
                Stop();
                return;
            }
            if (State != SequenceState.Running) return; // stopped from inside
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    State = SequenceState.Complete;
                    Owner.Sequences?.Remove(this);
                    return;
                }
                continue; // resume the parent at once
            }
            object? yielded = top.Current;
            switch (yielded)
            {
                case null:
                    Wait(WaitKind.Frame, world);
                    return;
                case WaitForSeconds s:
                    Wait(WaitKind.Scaled, world, GameClock.Seconds(s.Seconds));
                    return;
                case WaitForSecondsUnscaled u:
                    Wait(WaitKind.Unscaled, world, GameClock.Seconds(u.Seconds));
                    return;
                case WaitForPhysicsStep:
                    Wait(WaitKind.Physics, world);
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    if (other.IsDone) continue;
                    Wait(WaitKind.Nested, world, 0, other);
                    return;
                case WaitUntil until:
                    if (SafeCheck(until.Condition, world)) continue;
                    Wait(WaitKind.Poll, world, 0, until);
                    return;
                case IAsyncWait op:
                    if (op.IsDone) { Wait(WaitKind.Frame, world); return; }
                    Wait(WaitKind.Poll, world, 0, op);
                    return;
                default:
                    // Anything else waits one frame, as a bare yield does.
                    Wait(WaitKind.Frame, world);
                    return;
            }
        }
    }

    private void Wait(WaitKind kind, World world, double seconds = 0, object? obj = null)
    {
        Kind = kind;
        WaitSeconds = seconds;
        WaitStart = double.NaN;
        WaitObject = obj;
        ResumeFrame = world.Time.FrameCount + 1;
        world.Sequences.Enqueue(this);
    }

    internal bool SafeCheck(Func<bool> condition, World world)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            world.Log.Error($"{Owner} wait condition: {e}");
            Stop();
            return false;
        }
    }

    /// <summary>Whether the wait is over at the frame-resumption point of this frame.</summary>
    internal bool ReadyThisFrame(World world)
    {
        GameClock clock = world.Time;
        switch (Kind)
        {
            case WaitKind.Frame:
                return clock.FrameCount >= ResumeFrame;
            case WaitKind.Scaled:
            case WaitKind.Unscaled:
                if (clock.FrameCount < ResumeFrame) return false;
                double now = Kind == WaitKind.Scaled ? clock.FrameTime : clock.UnscaledTime;
                // The count starts at the first frame after the yield, so a long frame does not shorten it.
                if (double.IsNaN(WaitStart)) WaitStart = now;
                return now - WaitStart + GameClock.Tolerance >= WaitSeconds;
            case WaitKind.Poll:
                return WaitObject switch
                {
                    WaitUntil u => SafeCheck(u.Condition, world),
                    IAsyncWait a => a.IsDone,
                    _ => true,
                };
            case WaitKind.Nested:
                return ((Sequence)WaitObject!).IsDone;
            default:
                return false;
        }
    }
}
