/*
 * Runs web requests inside a headless game world and checks when their results and callbacks
 * arrive. A LoopbackServer answers, while the test drives frames with Step or StepFrames; Fetcher
 * plays the part of game code by yielding a request from a sequence. The other tests cover failing
 * requests, throwing callbacks and shutting the world down before or during a request. Limits are
 * set on the world's NetworkService before a request is started.
 */
using System.Collections;
using Orchard.Engine.Hosting;
using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

/// <summary>Web requests as the game uses them: yielded from a timed sequence and answered on the main thread.</summary>
public class WebRequestSequenceTests
{
    /// <summary>
    /// Records what the sequence saw and on which threads, so the test can inspect it between
    /// frames.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public WebRequest? Request;
        public string? Received;
        public int ResumedOnThread;
        public readonly List<int> CallbackThreads = new();

        protected internal override void OnStart() => StartSequence(Fetch());

        private IEnumerator Fetch()
        {
            Request = WebRequest.GetText(World, Url, _ => CallbackThreads.Add(Environment.CurrentManagedThreadId));
            yield return Request;
            // Yielding it again must neither resend it nor hold the sequence up.
            yield return Request;
            Received = Request.Text;
            ResumedOnThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task A_sequence_waits_for_the_answer_and_resumes_with_it_on_the_main_thread()
    {
        await using var server = new LoopbackServer();
        // Without asynchronous continuations, SetResult could run the server's handler inline on
        // the test thread, which is acting as the game's main thread.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Route("/late", async x =>
        {
            // Waiting with the stopping token lets the server shut down even if an assertion fails
            // before the gate is opened.
            await gate.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, "worth the wait"u8.ToArray(), "text/plain");
        });
        using var host = new HeadlessHost();
        NetworkService.Of(host.World).Limits = WebTest.ShortLimits with { TotalTimeout = TimeSpan.FromSeconds(10) };
        Fetcher fetcher = host.World.CreateObject("fetcher").AddComponent(new Fetcher { Url = server.Url("/late") });

        // The stepping below never awaits, so it all runs on this one thread: the game's main thread.
        int mainThread = Environment.CurrentManagedThreadId;
        // Twenty steps with 5 ms pauses give the request about 100 ms in which it must stay
        // pending, with neither the sequence nor the callback moving on.
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        Assert.NotNull(fetcher.Request);
        Assert.False(fetcher.Request.IsDone);
        Assert.Null(fetcher.Received);
        Assert.Empty(fetcher.CallbackThreads);

        gate.SetResult();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls with Sleep, not await, to stay on the main thread. The deadline turns a lost
        // answer into a failed assertion, not an endless loop.
        while (fetcher.Received == null && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(2);
        }
        // Extra frames give a second callback or a resend the chance to show up in the counts
        // below.
        host.StepFrames(3);

        Assert.Equal("worth the wait", fetcher.Received);
        Assert.Equal(mainThread, fetcher.ResumedOnThread);
        Assert.Equal([mainThread], fetcher.CallbackThreads);
        Assert.Equal(1, server.Hits("/late"));
        Assert.Equal(0, NetworkService.Of(host.World).InFlightCount);
    }

    [Fact]
    public async Task Failures_are_logged_and_callbacks_that_throw_do_not_stop_the_frame()
    {
        await using var server = new LoopbackServer();
        server.Route("/500", x => x.RespondAsync(500, [], "text/plain"));
        server.Serve("/ok", "fine");
        using var host = new HeadlessHost();
        NetworkService.Of(host.World).Limits = WebTest.PatientLimits;
        var order = new List<string>();

        WebRequest failed = await WebRequest.GetText(host.World, server.Url("/500"), _ => throw new InvalidOperationException("callback broke")).Ended();
        WebRequest ok = await WebRequest.GetText(host.World, server.Url("/ok"), r => order.Add(r.Text!)).Ended();
        // This frame comes after both requests have ended; the first one's throwing callback must
        // not keep the second one's from running.
        host.Step();

        Assert.True(host.LogSink.Contains($"Web request {failed.Url} failed: HTTP 500", LogLevel.Warning));
        Assert.True(host.LogSink.Contains("callback broke", LogLevel.Error));
        Assert.Equal(["fine"], order);
        host.StepFrames(2);
        Assert.Equal(["fine"], order); // called back once only
    }

    [Fact]
    public async Task Shutting_the_world_down_cancels_requests_in_flight_without_calling_back()
    {
        await using var server = new LoopbackServer();
        server.Route("/hang", x => x.HoldAsync());
        WebRequest r;
        bool calledBack = false;
        using (var host = new HeadlessHost())
        {
            // With five minutes allowed, a time-out cannot be what ends the request.
            NetworkService.Of(host.World).Limits = WebTest.ShortLimits with { TotalTimeout = TimeSpan.FromMinutes(5) };
            r = WebRequest.GetText(host.World, server.Url("/hang"), _ => calledBack = true);
            host.Step();
        }

        // Leaving the using block disposed the host, which must have cancelled the request;
        // otherwise this would wait on a server that never answers.
        await r.Ended();
        Assert.Equal("cancelled", r.Error);
        Assert.False(calledBack);
    }

    [Fact]
    public async Task After_shut_down_nothing_more_is_sent()
    {
        await using var server = new LoopbackServer();
        server.Serve("/t", "late");
        var host = new HeadlessHost();
        World world = host.World;
        host.Dispose();

        // The world outlives its host here. The error is read without awaiting, so the refusal
        // must be set by the time GetText returns.
        WebRequest r = WebRequest.GetText(world, server.Url("/t"));

        Assert.Equal("the game has shut down", r.Error);
        Assert.Equal(0, server.Hits("/t"));
    }
}
