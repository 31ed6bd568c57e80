/*
 * Drives tweens through a headless host, frame by frame, and checks positions, callbacks and
 * component counts at exact frames. Each test builds its own host, launches tweens on scene
 * objects through the static Tween calls, steps the host and then reads the object or the returned
 * TweenComponent. Nothing moves until the host is stepped, apart from the From calls, which set
 * their start value at once. The later tests cover how tweens stop, conflict, pause, follow the
 * time scale and move through a physics body.
 */
using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.Tests.Core;
using Orchard.Engine.Tweens;

namespace Orchard.Engine.Tests.Tweens;

/// <summary>
/// Tween timing on a 0.1 s frame clock. A tween launched before the first frame starts in frame 1 and
/// ticks p = 0 there, so after frame k a linear one-second move from 0 to 10 is at k − 1, and frame 11
/// applies the end.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// The frame counts and expected positions below rest on this 0.1 s frame: a one-second tween
    /// needs ten increments, so changing it shifts them. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost NewHost() => new(makeCurrent: false) { FrameTime = 0.1 };

    private static float X(SceneObject o) => o.Transform.Position.X;

    [Fact]
    public void LinearMoveTicksFromZeroAndEndsExactlyOnTheTargetThenCompletes()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        var journal = new List<string>();
        // Declared before the call because the on-complete lambda captures it; that lambda first
        // runs in frame 11, when the variable has long been assigned.
        TweenComponent? t = null;
        t = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Linear,
            onStart: () => journal.Add("start"),
            onUpdate: () => journal.Add($"update {X(obj):0.###}"),
            onComplete: () => journal.Add($"complete {X(obj):0.###} count {Tween.Count(obj)} stopped {t!.IsStopped}"));

        host.StepFrames(11);

        // Frames 1 to 10 give the updates 0 to 9, and frame 11 gives only the complete entry.
        var expected = new List<string> { "start" };
        for (int i = 0; i < 10; i++) expected.Add($"update {i}");
        // Removal is deferred, so on-complete still sees the component; the end tick raises no on-update.
        expected.Add("complete 10 count 1 stopped True");
        Assert.Equal(expected, journal);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void TheEndValueIsExactEvenWhereTheCurveFallsShort()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f); // easeOutExpo reaches only 1023/1024 of the way at t = 1
        // Frame 10 is at p = 0.9, where the curve gives 10 · (1 − 2^−9) ≈ 9.98. The next step must
        // land on 10 itself, not on the curve's own 9.99.
        host.StepFrames(10);
        Assert.InRange(X(obj), 9.9f, 10f - 0.001f);
        host.Step();
        Assert.Equal(10f, X(obj));
    }

    /// <summary>
    /// A run takes 11 frames. Frame 11 completes it, and Loop is already back at 0 in that frame
    /// while PingPong stays at 10. Frame 12 is the p = 0 tick of the next run, which is why the
    /// value at the turn appears twice.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Loop, new[] { 8f, 9f, 0f, 0f, 1f, 2f })]
    [InlineData(LoopType.PingPong, new[] { 8f, 9f, 10f, 10f, 9f, 8f })]
    public void LoopRewindsAndPingPongReverses(LoopType loop, float[] xAfterFrames9To14)
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        int completes = 0;
        TweenComponent t = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Linear, loop: loop, onComplete: () => completes++);
        host.StepFrames(8);
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            xs.Add(MathF.Round(X(obj), 3));
        }
        Assert.Equal(xAfterFrames9To14, xs);
        Assert.Equal(1, completes);
        Assert.Equal(loop == LoopType.PingPong, t.IsReversed);

        // Frame 21 is p = 0.9 of the second run: 9 when looping, 10 − 9 = 1 on the way back.
        host.StepFrames(7);
        Assert.Equal(loop == LoopType.Loop ? 9f : 1f, X(obj), 3);
        // The second run ends at frame 22, both back at the start, and the tween keeps going.
        host.Step();
        Assert.Equal(2, completes);
        Assert.Equal(0f, X(obj), 3);
        Assert.False(t.IsReversed);
        Assert.Equal(1, Tween.Count(obj));
    }

    [Fact]
    public void LoopWaitsOutTheDelayAgainBeforeEachRun()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        TweenComponent t = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Linear, delay: 0.5f, loop: LoopType.Loop);
        // Waits for IsRunning instead of counting frames, so the test does not depend on the frame
        // in which the delay ends. The p = 0 tick comes one step after this.
        Assert.True(host.StepUntil(() => t.IsRunning, 2));
        host.StepFrames(11); // p = 0 … 0.9, then the end tick rewinds
        Assert.Equal(0f, X(obj));
        host.StepFrames(5);  // the delay between runs
        Assert.Equal(0f, X(obj));
        host.StepFrames(3);
        // Accepts 1, 2 or 3: the second run must have begun, but the exact frame in which its
        // delay ended is left open.
        Assert.InRange(X(obj), 0.5f, 3.5f);
    }

    /// <summary>
    /// Without on-update the values have nowhere to go, so both overloads return null and attach no
    /// component. A caller that keeps the result has to allow for null.
    /// </summary>
    [Fact]
    public void ValueTweenWithoutOnUpdateLogsAnErrorAndDoesNothing()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Assert.Null(Tween.ValueTo(obj, 0f, 1f, 1f, onUpdate: null));
        Assert.Null(Tween.ValueTo(obj, Color.Black, Color.White, 1f, onUpdate: null));
        Assert.Equal(0, Tween.Count(obj));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("on-update"));
    }

    [Fact]
    public void ValueTweenSendsEachValueAndTheExactEndOnceMore()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        var values = new List<float>();
        var colors = new List<Color>();
        // No ease is passed, yet the values rise evenly: the float overload defaults to linear,
        // unlike MoveTo with its easeOutExpo. The −1 marks on-complete and shows that it comes
        // after the final value.
        Tween.ValueTo(obj, 0f, 10f, 1f, v => values.Add(MathF.Round(v, 3)), onComplete: () => values.Add(-1));
        Tween.ValueTo(obj, Color.Black, new Color(1f, 0.5f, 0f, 0f), 1f, colors.Add, EaseType.EaseOutQuad);
        host.StepFrames(11);
        Assert.Equal(new[] { 0f, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, -1 }, values);
        Assert.Equal(11, colors.Count);
        // easeOutQuad at p = 0.5 is three quarters of the way.
        Assert.Equal(0.75f, colors[5].R, 4);
        // Each channel eases on its own: green goes 0.75 of the way to 0.5, giving 0.375, and
        // alpha falls from 1 to 0.25.
        Assert.Equal(0.375f, colors[5].G, 4);
        Assert.Equal(0.25f, colors[5].A, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0f), colors[^1]);
    }

    [Fact]
    public void StopIsDeferredSoCountStillSeesTheTweensUntilThePassEnds()
    {
        using var host = NewHost();
        var parent = host.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        Tween.MoveTo(parent, new Vector3(10, 0, 0), 1f, EaseType.Linear);
        Tween.ScaleTo(parent, new Vector3(2, 2, 2), 1f, delay: 5f);
        Tween.MoveTo(child, new Vector3(0, 10, 0), 1f);
        var counts = new List<int>();
        // The stopper's action is called each frame, so the flag limits the stop to one chosen
        // frame and keeps the counts list at two entries.
        bool armed = false;
        host.World.CreateObject("stopper").AddComponent(new ActionOnFrame(() =>
        {
            if (!armed) return;
            armed = false;
            counts.Add(Tween.Count(parent));
            Tween.Stop(parent);
            counts.Add(Tween.Count(parent));
        }));
        host.StepFrames(3);

        armed = true;
        host.Step();
        // Taken after the frame that stopped the tween, so the later comparison shows that no
        // further tick reached the parent.
        float x = X(parent);
        // The delayed scale counts too; right after Stop both are still there.
        Assert.Equal(new[] { 2, 2 }, counts);
        Assert.Equal(0, Tween.Count(parent));
        // Stop without includeChildren leaves the child's tween alone.
        Assert.Equal(1, Tween.Count(child));
        host.StepFrames(3);
        Assert.Equal(x, X(parent));

        // Called between frames, Stop takes effect at once, so the counts drop to zero without
        // another step. The child's move is still in its first second, so only includeChildren can
        // have removed it.
        Tween.MoveTo(parent, new Vector3(5, 0, 0), 1f);
        Tween.Stop(parent, includeChildren: true);
        Assert.Equal(0, Tween.Count(parent));
        Assert.Equal(0, Tween.Count(child));
    }

    [Fact]
    public void StopByIdLeavesTheOthers()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Tween.MoveTo(obj, new Vector3(1, 0, 0), 1f, id: "slide");
        Tween.ScaleTo(obj, new Vector3(2, 2, 2), 1f, id: "grow");
        Tween.Stop(obj, "slide");
        TweenComponent left = Assert.Single(obj.GetComponents<TweenComponent>());
        Assert.Equal("grow", left.Id);
    }

    /// <summary>
    /// MoveFrom takes the present position as its end and writes the from value immediately, so the
    /// object does not sit at its end position while the delay runs.
    /// </summary>
    [Fact]
    public void MoveFromJumpsAtCallTimeEvenWithADelayThenReturns()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        obj.Transform.Position = new Vector3(1, 2, 3);
        var marker = host.World.CreateObject("marker");
        marker.Transform.Position = new Vector3(7, 7, 7);

        // Only y is given, so x and z keep their 1 and 3 at both ends of the move.
        Tween.MoveFrom(obj, TweenTarget.Axes(y: 9f), 1f, delay: 1f);
        Assert.Equal(new Vector3(1, 9, 3), obj.Transform.Position);
        host.StepSeconds(3);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);

        Tween.MoveFrom(obj, marker.Transform, 0.5f);
        Assert.Equal(new Vector3(7, 7, 7), obj.Transform.Position);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.Position);
    }

    /// <summary>
    /// The scale drops to zero during the call although its tween waits 0.2 s. Both tweens then
    /// return to the values the object had before; the scale is compared exactly, so the overshoot
    /// of easeOutBack must leave nothing behind.
    /// </summary>
    [Fact]
    public void ScaleAndRotateFromSetTheFromValueAtOnce()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        obj.Transform.EulerAngles = new Vector3(0, 30, 0);
        Tween.ScaleFrom(obj, Vector3.Zero, 0.5f, EaseType.EaseOutBack, delay: 0.2f, ignoreTimeScale: true);
        Tween.RotateFrom(obj, new Vector3(0, 90, 0), 0.5f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y, 3);
        host.StepSeconds(2);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(30f, obj.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// Object and marker both move during the delay. Values read at launch would make this a move
    /// from 0 to 0; read late, it runs from 5 to 15 and is at 10 halfway.
    /// </summary>
    [Fact]
    public void StartValuesAreReadAfterTheDelay()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        var marker = host.World.CreateObject("marker");
        TweenComponent t = Tween.MoveTo(obj, marker.Transform, 1f, EaseType.Linear, delay: 0.5f);
        host.StepFrames(2);
        // Both the start and a transform target are read when the delay is over.
        obj.Transform.Position = new Vector3(5, 0, 0);
        marker.Transform.Position = new Vector3(15, 0, 0);
        Assert.True(host.StepUntil(() => t.IsRunning, 2));
        host.Step();
        Assert.Equal(5f, X(obj));
        host.StepFrames(5);
        Assert.Equal(10f, X(obj), 3);
    }

    [Fact]
    public void RotateToTurnsTheShortWay()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        // From 350 to 10 the short way is +20 degrees, so p = 0.2 gives 350 + 4 = 354.
        obj.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tween.RotateTo(obj, new Vector3(0, 10, 0), 1f, EaseType.Linear);
        var yaws = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            host.Step();
            yaws.Add(obj.Transform.EulerAngles.Y);
        }
        // 350 → 370 through 360 = 0, never back through 180.
        Assert.Equal(354f, yaws[2], 2);
        // The midpoint may read as 0 or as 360, so it is compared as an angle difference.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, yaws[5]), 2);
        // Each yaw must stay within 10 degrees of zero, which a turn the long way would break on
        // its first increments.
        Assert.All(yaws, y => Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, y)), 0f, 10.01f));
        Assert.Equal(10f, yaws[^1], 2);
    }

    [Fact]
    public void PunchScaleShakesOnlyTheNonZeroAxesAndEndsAtTheStartScale()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        obj.Transform.LocalScale = new Vector3(1, 2, 3);
        Tween.PunchScale(obj, new Vector3(0.5f, 0f, -0.5f), 1f);
        host.StepFrames(2); // p = 0.1: punch(0.5, 0.1) = 0.5 · 2^−1 · sin(2π/3)
        Vector3 s = obj.Transform.LocalScale;
        Assert.Equal(1f + 0.216506351f, s.X, 4);
        Assert.Equal(2f, s.Y);
        Assert.Equal(3f - 0.216506351f, s.Z, 4);

        // An axis with no amount is not written, so another writer keeps it.
        obj.Transform.LocalScale = s with { Y = 5f };
        // Runs on to frame 12, past the end in frame 11. X and Z must be back at exactly 1 and 3,
        // while the 5 written to Y from outside stays.
        host.StepFrames(10);
        Assert.Equal(new Vector3(1, 5, 3), obj.Transform.LocalScale);
        Assert.Equal(0, Tween.Count(obj));
    }

    /// <summary>
    /// Names the one thing in which the second tween differs from the first. It has to be public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Second { Identical, SameButId, OtherTarget, OtherEase, OtherCallback }

    /// <summary>
    /// Two running tweens of one kind cannot share an object. If they match in all but the id, the
    /// new one is dropped and the old one runs on undisturbed; any other difference lets the new
    /// one take over. The scale tween is of another kind and must survive each case.
    /// </summary>
    [Theory]
    [InlineData(Second.Identical, true)]
    [InlineData(Second.SameButId, true)]
    [InlineData(Second.OtherTarget, false)]
    [InlineData(Second.OtherEase, false)]
    [InlineData(Second.OtherCallback, false)]
    public void ASecondTweenOfTheSameKindStopsTheNewOneIfIdenticalElseTheOld(Second second, bool newOneLoses)
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        // Held in a variable so that both tweens get the same delegate. The last arm of the switch
        // passes a separate lambda, which counts as a different callback although it is just as
        // empty.
        Action done = () => { };
        TweenComponent first = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, onComplete: done, id: "a");
        TweenComponent scale = Tween.ScaleTo(obj, new Vector3(2, 2, 2), 1f);
        host.StepFrames(2);
        TweenComponent next = second switch
        {
            Second.Identical => Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, onComplete: done, id: "a"),
            Second.SameButId => Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, onComplete: done, id: "b"),
            Second.OtherTarget => Tween.MoveTo(obj, new Vector3(0, 10, 0), 1f, onComplete: done, id: "a"),
            Second.OtherEase => Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Spring, onComplete: done, id: "a"),
            _ => Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, onComplete: () => { }, id: "a"),
        };
        // The conflict is settled when the new tween starts, so a frame has to pass before the
        // survivors are counted.
        host.Step();

        TweenComponent survivor = newOneLoses ? first : next;
        TweenComponent[] left = obj.GetComponents<TweenComponent>();
        Assert.Equal(2, left.Length);
        Assert.Contains(survivor, left);
        Assert.Contains(scale, left);
        Assert.True((newOneLoses ? next : first).IsStopped);
        Assert.False(survivor.IsStopped);
    }

    /// <summary>
    /// Value tweens are exempt from the conflict rule, so even two identical ones run side by side.
    /// A delayed tween joins in only when its delay is over, so the first count is still four.
    /// </summary>
    [Fact]
    public void ValueTweensAndDelayedTweensDoNotConflict()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Action<float> sink = _ => { };
        Tween.ValueTo(obj, 0f, 1f, 1f, sink);
        Tween.ValueTo(obj, 0f, 1f, 1f, sink);
        // Still in its delay, hence not running when the undelayed one starts.
        TweenComponent delayed = Tween.MoveTo(obj, new Vector3(5, 0, 0), 1f, delay: 0.3f);
        TweenComponent running = Tween.MoveTo(obj, new Vector3(5, 0, 0), 1f);
        host.Step();
        Assert.Equal(4, Tween.Count(obj));
        // When the delayed one starts it differs from the running one in its delay, so the running one goes.
        Assert.True(host.StepUntil(() => running.IsStopped, 1));
        Assert.False(delayed.IsStopped);
        Assert.True(delayed.IsRunning);
        host.Step();
        Assert.Equal(3, Tween.Count(obj));
    }

    /// <summary>
    /// At time scale zero the unscaled move is at p = 0.5 after six frames and finishes later. The
    /// delay, however, runs on scaled time even with ignoreTimeScale, so the third tween waits on,
    /// still attached and counted, for as long as the scale is zero.
    /// </summary>
    [Fact]
    public void TimeScaleZeroFreezesScaledTweensWhileIgnoringOnesRunButADelayedOneNeverStarts()
    {
        using var host = NewHost();
        host.World.Time.TimeScale = 0f;
        var scaled = host.World.CreateObject("scaled");
        var unscaled = host.World.CreateObject("unscaled");
        var delayed = host.World.CreateObject("delayed");
        Tween.MoveTo(scaled, new Vector3(10, 0, 0), 1f, EaseType.Linear);
        Tween.MoveTo(unscaled, new Vector3(10, 0, 0), 1f, EaseType.Linear, ignoreTimeScale: true);
        TweenComponent late = Tween.MoveTo(delayed, new Vector3(10, 0, 0), 1f, EaseType.Linear, delay: 0.1f, ignoreTimeScale: true);

        host.StepFrames(6);
        Assert.Equal(0f, X(scaled));
        Assert.Equal(5f, X(unscaled), 3);
        host.StepFrames(30);
        Assert.Equal(0f, X(scaled));
        Assert.Equal(10f, X(unscaled));
        Assert.Equal(0, Tween.Count(unscaled));
        Assert.Equal(0f, X(delayed));
        Assert.False(late.IsRunning);
        Assert.Equal(1, Tween.Count(delayed));
    }

    [Fact]
    public void IgnoringTheTimeScaleCountsTheDelayIntoTheFirstIncrement()
    {
        using var host = NewHost();
        var scaled = host.World.CreateObject("scaled");
        var unscaled = host.World.CreateObject("unscaled");
        TweenComponent a = Tween.MoveTo(scaled, new Vector3(10, 0, 0), 1f, EaseType.Linear, delay: 0.5f);
        Tween.MoveTo(unscaled, new Vector3(10, 0, 0), 1f, EaseType.Linear, delay: 0.5f, ignoreTimeScale: true);
        Assert.True(host.StepUntil(() => a.IsRunning, 2));
        host.Step();
        // Read in the frame of the p = 0 tick, because the next position depends on this time and
        // not on the one a frame later. If it is 0.6 s, the unscaled object jumps from 0 to 6
        // while the scaled one moves to 1.
        float firstTick = host.World.Time.UnscaledTime;
        Assert.Equal(0f, X(scaled));
        Assert.Equal(0f, X(unscaled));
        host.Step();
        Assert.Equal(1f, X(scaled), 3);
        // The unscaled clock's origin is the launch, so the first increment is all the time since then.
        Assert.Equal(10f * firstTick, X(unscaled), 3);
    }

    /// <summary>
    /// Time spent inactive must not count on either clock. After x = 3 and five inactive frames the
    /// next tick gives 4; a clock that ran on would give about 9.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingTheTargetPausesAndReactivatingResumesFromTheRunningTime(bool ignoreTimeScale)
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Linear, ignoreTimeScale: ignoreTimeScale);
        host.StepFrames(4);
        Assert.Equal(3f, X(obj), 3);
        obj.SetActive(false);
        host.StepFrames(5);
        Assert.Equal(3f, X(obj), 3);
        Assert.Equal(1, Tween.Count(obj));
        obj.SetActive(true);
        host.Step();
        Assert.Equal(4f, X(obj), 3);
        host.Step();
        Assert.Equal(5f, X(obj), 3);
    }

    /// <summary>
    /// Inactivity during the delay ends the wait for good: three more seconds after reactivation do
    /// not start the tween. It stays attached, so Count reports it while IsRunning is false.
    /// </summary>
    [Fact]
    public void ATweenDeactivatedDuringItsDelayNeverStartsButStaysCounted()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        int starts = 0;
        TweenComponent t = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, delay: 0.5f, onStart: () => starts++);
        host.StepFrames(2);
        obj.SetActive(false);
        host.StepFrames(10);
        obj.SetActive(true);
        host.StepFrames(30);
        Assert.Equal(0, starts);
        Assert.False(t.IsRunning);
        Assert.Equal(0f, X(obj));
        Assert.Equal(1, Tween.Count(obj));
    }

    [Fact]
    public void SpeedReplacesTimeWithDistanceOverSpeed()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        // The distance 6 at speed 3 makes 2 s, and the time of 100 is ignored. The duration is
        // read after a step, since the distance depends on the start position, which is taken when
        // the tween starts.
        TweenComponent t = Tween.MoveTo(obj, new Vector3(0, 0, 6), time: 100f, speed: 3f);
        host.Step();
        Assert.Equal(2f, t.Duration, 4);
        host.StepSeconds(2.05);
        Assert.Equal(6f, obj.Transform.Position.Z);
    }

    /// <summary>
    /// Taken as a world position, the target would put the child at local x = −100; taken as local,
    /// it ends at world x = 100.
    /// </summary>
    [Fact]
    public void LocalMoveWorksInTheParentsSpace()
    {
        using var host = NewHost();
        var parent = host.World.CreateObject("p");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = parent.CreateChild("c");
        Tween.MoveTo(child, new Vector3(0, 1, 0), 0.5f, isLocal: true);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(0, 1, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 1, 0), child.Transform.Position);
    }

    /// <summary>
    /// Records the positions it is asked to move to and leaves the transform alone, so a test can
    /// tell a move through the body from a direct write.
    /// </summary>
    private sealed class FakeBody : Component, IKinematicBody
    {
        public readonly List<Vector3> Moves = new();
        public void MovePosition(Vector3 worldPosition) => Moves.Add(worldPosition);
        public void MoveRotation(Quaternion worldRotation) { }
    }

    [Fact]
    public void WithABodyTheTweenTicksEveryPhysicsStepAndMovesThroughTheBody()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        var body = obj.AddComponent<FakeBody>();
        TweenComponent t = Tween.MoveTo(obj, new Vector3(10, 0, 0), 1f, EaseType.Linear);
        host.Step(); // five 0.02 s steps
        Assert.True(t.TicksInPhysicsStep);
        Assert.Equal(5, body.Moves.Count);
        // The five ticks fall at 0, 0.02, 0.04, 0.06 and 0.08 s, so the last one gives 10 · 0.08 =
        // 0.8.
        Assert.Equal(0.8f, body.Moves[^1].X, 3);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(10, 0, 0), body.Moves[^1]);
    }

    /// <summary>
    /// On-update throws on its ticks, yet the move must still reach its exact end and the
    /// exception's message must appear in the error log.
    /// </summary>
    [Fact]
    public void AThrowingCallbackIsLoggedAndTheTweenCarriesOn()
    {
        using var host = NewHost();
        var obj = host.World.CreateObject("o");
        Tween.MoveTo(obj, new Vector3(10, 0, 0), 0.5f, onUpdate: () => throw new InvalidOperationException("boom"));
        host.StepSeconds(1);
        Assert.Equal(10f, X(obj));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
