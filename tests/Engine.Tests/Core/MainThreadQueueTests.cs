/*
 * Checks the queue that carries work from other threads to the main one. Posting only stores the
 * work; a Step on the host runs it, unless the world is paused. The tests post from several
 * threads, under a pause, and from inside queued work.
 */
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class MainThreadQueueTests
{
    [Fact]
    public void WorkPostedFromWorkerThreadsRunsOnTheMainThreadInOrder()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Worker, int Index, int Thread)>();
        const int workers = 4, each = 250;
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            for (int i = 0; i < each; i++)
            {
                // A copy for this turn of the loop. The closure runs much later, when the shared i
                // would already stand at 250.
                int index = i;
                host.World.MainThread.Post(() => seen.Add((w, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        // Waiting for the workers makes sure the 1000 items are queued before the step.
        threads.ForEach(t => t.Join());
        Assert.Empty(seen); // nothing runs off the frame loop

        host.Step();
        Assert.Equal(workers * each, seen.Count);
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
        // Order is checked within one worker only, as the threads may interleave freely.
        for (int w = 0; w < workers; w++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.Worker == w).Select(s => s.Index));
    }

    [Fact]
    public void WorkWaitsUnderThePauseAndWorkPostedByWorkRunsNextFrame()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var journal = new List<string>();
        object owner = new();
        host.World.Pause.Hold(owner);
        host.World.MainThread.Post(() => journal.Add("a"));
        host.World.MainThread.Post(() =>
        {
            journal.Add("b");
            // Posted while the queue is being run, so it waits for the next frame and "c" comes
            // after "d".
            host.World.MainThread.Post(() => journal.Add("c"));
        });
        // A throwing item is logged and does not keep "d" from running.
        host.World.MainThread.Post(() => throw new InvalidOperationException("broken"));
        host.World.MainThread.Post(() => journal.Add("d"));
        host.StepFrames(3);
        Assert.Empty(journal);

        host.World.Pause.Release(owner);
        host.Step();
        Assert.Equal(new[] { "a", "b", "d" }, journal);
        Assert.Contains(host.LogLines, l => l.Message.Contains("broken", StringComparison.Ordinal));
        host.Step();
        Assert.Equal(new[] { "a", "b", "d", "c" }, journal);
    }
}
