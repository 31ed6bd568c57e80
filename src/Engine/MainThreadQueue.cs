using System.Collections.Concurrent;

namespace Orchard.Engine;

/// <summary>
/// Work handed to the game's main thread. <see cref="Post"/> may be called from any thread; the frame loop runs what
/// was posted once a frame, on the main thread, right after the scene-load work and before the clocks move, in the
/// order it was posted (work posted from one thread keeps its order; work from several threads runs in the order the
/// posts were made). Nothing runs under the application pause: it waits, still in order, until the game resumes,
/// the way a phone holds a service's answers while another screen covers the game.
/// </summary>
/// <remarks>
/// Work posted while the queue runs (by the work itself or by another thread) waits for the next frame, so one
/// frame's run always ends. An error in one piece is logged and the rest still run.
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Log _log;

    internal MainThreadQueue(Log log) => _log = log;

    /// <summary>Pieces of work waiting.</summary>
    public int Count => _queue.Count;

    /// <summary>Queues <paramref name="work"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>Runs the work queued before this call, oldest first; returns how many ran. The frame loop calls it.</summary>
    public int RunQueued()
    {
        int n = _queue.Count;
        int ran = 0;
        for (int i = 0; i < n && _queue.TryDequeue(out Action? work); i++)
        {
            ran++;
            try
            {
                work();
            }
            catch (Exception e)
            {
                _log.Error($"Main-thread work: {e}");
            }
        }
        return ran;
    }
}
