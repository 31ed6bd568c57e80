/*
 * Keeps the pending calls in one list and runs those whose time has come. RunDue copies the due
 * calls into a second, reused list, sorts and runs them from there, then drops finished and
 * cancelled calls from the first. Actions may therefore schedule or cancel calls while the pass is
 * running.
 */
namespace Orchard.Engine;

/// <summary>Delayed calls in scaled time, run once per frame just before the every-frame pass.</summary>
internal sealed class Scheduler
{
    private readonly World _world;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<ScheduledCall> _due = new();
    private long _order;

    /// <summary>
    /// List.Sort is not stable, so the rising Order keeps calls with equal due times in the order
    /// they were scheduled.
    /// </summary>
    private static readonly Comparison<ScheduledCall> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);

    public Scheduler(World world) => _world = world;

    public int PendingCount => _calls.Count;

    public ScheduledCall Schedule(Behaviour? owner, Action action, float seconds, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        // A negative delay counts as zero.
        double due = _world.Time.FrameTime + GameClock.Seconds(Math.Max(0f, seconds));
        var call = new ScheduledCall(owner, action, due, rate, _order++);
        _calls.Add(call);
        return call;
    }

    public void Cancel(Behaviour owner, Action? action)
    {
        foreach (ScheduledCall c in _calls)
        {
            if (c.Owner == owner && (action == null || SameOperation(c.Action, action))) c.Cancel();
        }
        _calls.RemoveAll(static c => c.State == CallState.Cancelled);
    }

    public bool IsPending(Behaviour owner, Action? action)
    {
        foreach (ScheduledCall c in _calls)
        {
            if (c.Owner == owner && c.State == CallState.Waiting && (action == null || SameOperation(c.Action, action))) return true;
        }
        return false;
    }

    /// <summary>
    /// Matches by method and target, so a new delegate for the same method on the same object still
    /// finds the call.
    /// </summary>
    private static bool SameOperation(Action a, Action b) => a.Method == b.Method && ReferenceEquals(a.Target, b.Target);

    /// <summary>Runs every call due at the current scaled time, earliest first; calls scheduled meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        if (_calls.Count == 0) return;
        double now = _world.Time.FrameTime + GameClock.Tolerance;
        _due.Clear();
        foreach (ScheduledCall c in _calls)
        {
            if (c.State == CallState.Waiting && c.Due <= now) _due.Add(c);
        }
        if (_due.Count == 0) return;
        _due.Sort(ByDue);
        foreach (ScheduledCall c in _due)
        {
            // An action run earlier in this pass may have cancelled this call.
            if (c.State != CallState.Waiting) continue;
            if (c.Owner != null && c.Owner.IsDestroyed) { c.State = CallState.Cancelled; continue; }
            c.State = CallState.Running;
            try
            {
                c.Action();
            }
            catch (Exception e)
            {
                // A throwing action does not stop the pass, and a repeating call keeps its next
                // turn.
                _world.Log.Error($"{c.Owner?.ToString() ?? "world"}.{c.Name}: {e}");
            }
            if (c.State != CallState.Running) continue;
            if (c.Rate > 0f)
            {
                c.Due += GameClock.Seconds(c.Rate);
                // With rate 0.1, a call due at 1.0 but run at 1.5 would next be due at 1.1,
                // already past, so it moves to about 1.6 and the missed repeats are dropped.
                if (c.Due <= now) c.Due = _world.Time.FrameTime + GameClock.Seconds(c.Rate); // never run twice in one frame
                c.State = CallState.Waiting;
            }
            else
            {
                c.State = CallState.Complete;
            }
        }
        _calls.RemoveAll(static c => c.State is CallState.Complete or CallState.Cancelled);
    }
}
