/*
 * Checks delayed calls, repeating calls and sequences against scaled and unscaled time, and what
 * happens to them when their object is deactivated, disabled or destroyed. Each test puts a Timed
 * behaviour on an object in a fresh headless host, schedules work on it, then steps the host by
 * frames or seconds. The behaviour's journal records what ran and when, and the assertions read it
 * back.
 */
using System.Collections;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Core;

public class SchedulingTests
{
    private sealed class Timed : Behaviour
    {
        public List<string> Journal = new();
        public void ZoomOut() => Journal.Add($"ZoomOut@{Time.Time:0.00}");
        public void Tick() => Journal.Add("tick");

        /// <summary>
        /// Writes one entry before the wait and one after it, so a journal of length one means the
        /// sequence is still waiting.
        /// </summary>
        public IEnumerator Waits(object wait)
        {
            Journal.Add("begin");
            yield return wait;
            Journal.Add($"resumed@{Time.Time:0.00}");
        }
    }

    /// <summary>
    /// The frame counts are delay / timeScale at 60 frames a second: 2 s at scale 0.5 takes 4 s, or
    /// 240 frames. The call must not have run one frame before that, and must have run one frame
    /// after it, which leaves room for rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 120, 121)]
    [InlineData(0.5f, 2f, 240, 241)]
    [InlineData(2f, 2f, 60, 61)]
    public void DelayedCallIsStretchedByTimeScale(float timeScale, float delay, int framesBefore, int framesAfter)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        host.World.Time.TimeScale = timeScale;
        t.Invoke(t.ZoomOut, delay);
        host.StepFrames(framesBefore - 1);
        Assert.Empty(t.Journal);
        Assert.True(t.IsInvoking(t.ZoomOut));
        host.StepFrames(framesAfter - framesBefore + 1);
        Assert.Single(t.Journal);
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void CancelByNameLeavesOtherOperations()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        var call = t.Invoke(t.ZoomOut, 0.1f);
        t.Invoke(t.Tick, 0.1f);
        Assert.Equal("ZoomOut", call.Name);
        t.CancelInvoke(t.ZoomOut);
        Assert.False(t.IsInvoking(t.ZoomOut));
        Assert.True(t.IsInvoking(t.Tick));
        // Runs past the due time of both calls, so a cancelled call that was still queued would
        // show up in the journal.
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "tick" }, t.Journal);
        Assert.Equal(CallState.Cancelled, call.State);
    }

    [Fact]
    public void TimeScaleZeroFreezesDelayedCallsAndScaledWaitsButNotUnscaledWaits()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        var other = host.World.CreateObject("p").AddComponent<Timed>();
        host.World.Time.TimeScale = 0f;
        t.Invoke(t.ZoomOut, 0.1f);
        t.StartSequence(t.Waits(new WaitForSeconds(0.1f)));
        other.StartSequence(other.Waits(new WaitForSecondsUnscaled(0.1f)));
        host.StepSeconds(1);
        // Scaled time stands still, so neither the delayed call nor the end of the wait arrives in
        // a full second.
        Assert.Equal(new[] { "begin" }, t.Journal);
        Assert.Equal(2, other.Journal.Count);
    }

    [Fact]
    public void InactiveObjectStopsItsSequencesButKeepsItsDelayedCalls()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var obj = host.World.CreateObject("o");
        var t = obj.AddComponent<Timed>();
        var seq = t.StartSequence(t.Waits(new WaitForSeconds(0.5f)));
        t.Invoke(t.ZoomOut, 0.5f);
        host.Step();
        obj.SetActive(false);
        // Deactivation stops the sequence at once, with no step in between.
        Assert.Equal(SequenceState.Stopped, seq.State);
        host.StepSeconds(1);
        obj.SetActive(true);
        host.StepSeconds(1);
        // The two entries are "begin" and the ZoomOut call. The sequence does not resume on
        // reactivation, and the call's due time passes while the object is inactive. The test does
        // not fix whether the call runs then or after reactivation.
        Assert.Equal(2, t.Journal.Count);
        Assert.Equal("begin", t.Journal[0]);
        Assert.StartsWith("ZoomOut", t.Journal[1]);
    }

    [Fact]
    public void DisabledBehaviourKeepsRunningItsSequence()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        t.StartSequence(t.Waits(null!));
        // Disabling the behaviour, unlike deactivating its object, leaves the sequence running.
        t.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(2, t.Journal.Count);
    }

    [Fact]
    public void ScaledWaitCountsFromTheNextFrame()
    {
        using var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.1 };
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        host.Step(); // time 0.1
        t.StartSequence(t.Waits(new WaitForSeconds(0.3f)));
        // The count starts at the next frame's time (0.2), so it resumes at 0.5.
        host.StepFrames(3);
        // The time is now 0.4, which is 0.3 after StartSequence was called, and the wait still
        // holds.
        Assert.Single(t.Journal);
        host.Step();
        Assert.Equal("resumed@0.50", t.Journal[1]);
    }

    [Theory]
    [InlineData(0.000005f)]
    [InlineData(-1f)]
    public void RepeatRateTooSmallThrows(float rate)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        // The rate is checked when the call is scheduled, so no step is needed to see the
        // exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.InvokeRepeating(t.Tick, 0f, rate));
    }

    [Fact]
    public void RepeatingCallRunsAtItsRate()
    {
        using var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.05 };
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        // The first number is the delay before the first call and the second is the interval. The
        // sixth call would be due at 1.1, after the run ends.
        t.InvokeRepeating(t.Tick, 0.1f, 0.2f);
        host.StepSeconds(1.0);
        Assert.Equal(5, t.Journal.Count); // 0.1, 0.3, 0.5, 0.7, 0.9
    }

    [Fact]
    public void NestedSequenceResumesItsParentWhenItFinishes()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var t = host.World.CreateObject("o").AddComponent<Timed>();
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as a nested sequence, and Outer goes on only when
            // that has ended.
            yield return t.Waits(null!);
            t.Journal.Add("outer done");
        }
        t.StartSequence(Outer());
        host.Step();
        // The middle entry contains a clock reading, so it is taken from the journal itself; the
        // comparison fixes the number of entries and the two around it. A single step covers both
        // the inner resume and the outer continuation.
        Assert.Equal(new[] { "begin", t.Journal[1], "outer done" }, t.Journal);
    }

    [Fact]
    public void DestroyingTheBehaviourCancelsItsDelayedCalls()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        var obj = host.World.CreateObject("o");
        var t = obj.AddComponent<Timed>();
        t.Invoke(t.ZoomOut, 0.1f);
        host.World.Destroy(obj);
        // Runs well past the 0.1 s delay, so a call that outlived its object would have been
        // written.
        host.StepSeconds(0.5);
        Assert.Empty(t.Journal);
    }
}
