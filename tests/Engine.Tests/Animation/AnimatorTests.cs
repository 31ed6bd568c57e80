/*
 * Drives an animator through a headless host whose frames last exactly 0.1 s, so each expected
 * time, phase and blend weight can be worked out by hand. Most tests take a fresh host, animator
 * and journal from `Make`, set parameters, step frames, then read the state, the pose or the
 * journal. Within a step the current state's time moves on first and transitions are tested after
 * it, so a state entered in a step stands at time 0 until the next one. Parameters set between
 * steps take effect at the following step, while `Play` acts at once.
 */
using Orchard.Engine.Animation;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Animation;

/// <summary>An archer-like graph on a 0.1 s frame clock.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Lengths are picked for the 0.1 s frame: idle lasts 1 s, so its normalized time equals
    /// seconds, walk gains 0.125 a frame and shoot 0.2. The animator starts in idle, the first
    /// state added. The order in which transitions are added matters too: idle to walk precedes
    /// idle to shoot and wins when both are ready.
    /// </summary>
    private static AnimatorGraph Archer()
    {
        var g = new AnimatorGraph();
        g.AddTrigger("shoot").AddTrigger("death").AddBool("walk").AddFloat("speed").AddInteger("mood");
        g.AddState("idle", 1f, loop: true);
        g.AddState("walk", 0.8f, loop: true).AddEvent(0.75f, "footstep").AddEvent(0.25f, "footstep");
        // An event at 0 is raised on entering the state. The one at 0.9 lies between two frames,
        // 0.8 and 1.0, so it is raised in the same step that ends the state.
        g.AddState("shoot", 0.5f).AddEvent(0f, "shootStart").AddEvent(0.9f, "shootEnd");
        g.AddState("run", 0.5f, loop: true);
        g.AddState("death", 1f);
        g.AddState("cheer", 0.3f);
        g.AddTransitionFromAny("death").OnTrigger("death");
        g.AddTransition("idle", "walk").WhenBool("walk", true).WithBlend(0.2f);
        g.AddTransition("walk", "idle").WhenBool("walk", false).WithBlend(0.2f);
        g.AddTransition("walk", "run").WhenFloat("speed", AnimatorComparison.Greater, 2f);
        g.AddTransition("idle", "shoot").OnTrigger("shoot");
        g.AddTransition("shoot", "idle").OnExit().WithBlend(0.1f);
        // After two cycles of idle, and only when in a good mood.
        g.AddTransition("idle", "cheer").OnExit(2f).WhenInteger("mood", AnimatorComparison.Equal, 1);
        return g;
    }

    /// <summary>
    /// The caller owns the host and must dispose it. Both handlers write to one list, so the
    /// journal also shows how state changes and events interleave. Entering the initial idle state
    /// leaves no entry in it.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, List<string> Journal) Make()
    {
        var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.1 };
        var animator = host.World.CreateObject("archer").AddComponent(new Animator(Archer()));
        var journal = new List<string>();
        animator.EventRaised += e => journal.Add(e);
        animator.StateChanged += (from, to) => journal.Add($"{from}>{to}");
        return (host, animator, journal);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndWaitsWhileNoTransitionUsesIt()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        host.Step();
        Assert.Equal("idle", a.CurrentStateName);

        a.SetTrigger("shoot");
        host.Step();
        Assert.Equal("shoot", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.False(a.IsTriggerSet("shoot"));
        // The state change is announced before the events of the state being entered.
        Assert.Equal(new[] { "idle>shoot", "shootStart" }, journal);

        // Walking has no way to shoot: the trigger keeps until a state that uses it comes.
        host.StepFrames(6);
        a.SetBool("walk", true);
        host.StepFrames(3);
        Assert.Equal("walk", a.CurrentStateName);
        a.SetTrigger("shoot");
        host.StepFrames(3);
        Assert.Equal("walk", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("shoot"));
        a.SetBool("walk", false);
        host.Step();
        Assert.Equal("idle", a.CurrentStateName);
        // Each step here makes one switch: walk to idle in the step before, then idle to shoot
        // with the trigger that was kept. The new switch does not wait for the 0.2 s blend into
        // idle to finish.
        host.Step();
        Assert.Equal("shoot", a.CurrentStateName);

        a.ResetTrigger("shoot");
        Assert.False(a.IsTriggerSet("shoot"));
    }

    [Fact]
    public void ExitTimeEndsAStateAndTheBlendWeighsItOut()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetTrigger("shoot");
        host.Step();
        // The step before entered shoot at 0, so four more frames give 4 × 0.1 / 0.5 = 0.8.
        host.StepFrames(4);
        Assert.Equal("shoot", a.CurrentStateName);
        Assert.Equal(0.8f, a.NormalizedTime, 4);
        host.Step(); // reaches its end
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Contains("shootEnd", journal);
        AnimationPose pose = a.Pose;
        Assert.True(pose.IsBlending);
        Assert.Equal("shoot", pose.Previous!.Name);
        // The state being left is held at its end, phase 1, and the new one starts with weight 0,
        // so the picture does not jump in the frame of the switch.
        Assert.Equal(1f, pose.PreviousPhase, 4);
        Assert.Equal(0f, pose.Weight);
        // One 0.1 s frame covers the whole 0.1 s blend, and the pose then drops its reference to
        // the previous state.
        host.Step();
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, a.Pose.Weight);
        Assert.Null(a.Pose.Previous);
    }

    [Fact]
    public void BoolAndFloatConditionsSwitchStatesWithTheirBlend()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetBool("walk", true);
        Assert.True(a.GetBool("walk"));
        host.Step();
        Assert.Equal("walk", a.CurrentStateName);
        host.Step();
        // 0.1 s into a 0.2 s blend.
        Assert.Equal(0.5f, a.Pose.Weight, 4);
        Assert.Equal("idle", a.Pose.Previous!.Name);

        // Exactly 2 must not pass, as the comparison is a strict greater-than.
        a.SetFloat("speed", 2f);
        host.Step();
        Assert.Equal("walk", a.CurrentStateName);
        a.SetFloat("speed", 2.5f);
        Assert.Equal(2.5f, a.GetFloat("speed"));
        host.Step();
        Assert.Equal("run", a.CurrentStateName);
        // No blend on that transition.
        Assert.False(a.IsInTransition);
        // Only state changes contain '>', so the filter leaves out the footsteps that walk raises
        // on the way.
        Assert.Equal(new[] { "idle>walk", "walk>run" }, journal.Where(j => j.Contains('>')));
    }

    [Fact]
    public void ExitTimeOfALoopingStateCountsCyclesAndWaitsForItsCondition()
    {
        var (host, a, _) = Make();
        using var __ = host;
        host.StepFrames(25);
        Assert.Equal("idle", a.CurrentStateName);
        // Normalized time of a looping state keeps counting past 1, while the phase is its
        // fraction: 2.5 cycles give phase 0.5. The exit time of 2 has already passed but the mood
        // still holds the transition back.
        Assert.Equal(2.5f, a.NormalizedTime, 3);
        Assert.Equal(0.5f, a.Pose.Phase, 3);
        a.SetInteger("mood", 1);
        Assert.Equal(1, a.GetInteger("mood"));
        // The exit time is a threshold and not a moment: the transition fires at 2.6 cycles, as
        // soon as its condition holds, without waiting for another cycle to end.
        host.Step();
        Assert.Equal("cheer", a.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionsWinFromEveryStateButDoNotReenterTheirTarget()
    {
        var (host, a, _) = Make();
        using var __ = host;
        a.SetBool("walk", true);
        a.SetTrigger("shoot");
        // Walk and shoot are both ready in idle and walk wins. The shoot trigger then stays set,
        // which must not hinder the death transition below.
        host.StepFrames(2);
        Assert.Equal("walk", a.CurrentStateName);
        a.SetTrigger("death");
        host.Step();
        Assert.Equal("death", a.CurrentStateName);
        host.StepFrames(3);
        a.SetTrigger("death");
        host.Step();
        Assert.Equal("death", a.CurrentStateName);
        // Three frames plus this one give 0.4. Had the state been entered again, the time would be
        // back at 0.
        Assert.Equal(0.4f, a.NormalizedTime, 4);
    }

    /// <summary>
    /// Five frames of 0.1 s over idle's 1 s give 0.5 × time scale × speed; for instance 0.5 × 0.5 ×
    /// 2 = 0.5. Either factor at zero stops the state.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void TimeAdvancesByTheScaledFrameDeltaTimesSpeed(float timeScale, float speed, float expected)
    {
        var (host, a, _) = Make();
        using var __ = host;
        host.World.Time.TimeScale = timeScale;
        a.Speed = speed;
        host.StepFrames(5);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(expected, a.NormalizedTime, 4);
    }

    [Fact]
    public void SpeedZeroFreezesTheStateButATriggerStillSwitches()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetTrigger("shoot");
        // The first frame enters shoot and the other two bring it to 0.2 s of 0.5 s, which is 0.4.
        host.StepFrames(3);
        a.Speed = 0f;
        host.StepFrames(20);
        Assert.Equal("shoot", a.CurrentStateName);
        Assert.Equal(0.4f, a.NormalizedTime, 4);
        Assert.DoesNotContain("shootEnd", journal);
        a.Speed = 1f;
        // The remaining 0.3 s takes exactly three frames, showing that the frozen frames added no
        // time.
        host.StepFrames(3);
        Assert.Equal("idle", a.CurrentStateName);

        a.Speed = 0f;
        a.SetTrigger("death");
        host.Step();
        Assert.Equal("death", a.CurrentStateName);
        Assert.Equal(0f, a.NormalizedTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Speed = -1f);
    }

    [Fact]
    public void EventsFireEachCycleInTimeOrder()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetBool("walk", true);
        host.Step();
        // Drops the "idle>walk" entry, so that only footsteps are compared. Walk stands at time 0
        // here.
        journal.Clear();
        host.StepFrames(16); // two cycles of 0.8 s
        Assert.Equal(new[] { "footstep", "footstep", "footstep", "footstep" }, journal);
    }

    [Fact]
    public void EventsPassedInOneLongFrameAllFire()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetBool("walk", true);
        host.Step();
        journal.Clear();
        a.Speed = 16f; // 1.6 s of walk in one frame: two full cycles
        host.Step();
        Assert.Equal(4, journal.Count(e => e == "footstep"));
    }

    /// <summary>
    /// Warnings are counted per name and per kind of access. A getter with an unknown name, or one
    /// of another kind, returns false or zero, and a setter leaves the parameter that does bear the
    /// name untouched.
    /// </summary>
    [Fact]
    public void UnknownNamesWarnOncePerNameAndChangeNothing()
    {
        var (host, a, _) = Make();
        using var __ = host;
        host.Step();
        a.SetTrigger("jump");
        a.SetTrigger("jump");
        a.SetBool("shoot", true);     // a trigger, not a bool
        a.SetFloat("walk", 1f);       // a bool, not a float
        Assert.False(a.GetBool("fly"));
        Assert.Equal(0f, a.GetFloat("fly"));
        Assert.Equal(0, a.GetInteger("walk"));
        a.Play("dance");
        a.Play("dance");
        host.StepFrames(2);

        Assert.Equal("idle", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("shoot"));
        string[] warnings = host.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Single(warnings, w => w.Contains("'jump'"));
        Assert.Single(warnings, w => w.Contains("'dance'"));
        Assert.Single(warnings, w => w.Contains("'shoot'"));
        // "walk" is misused twice, as a float and as an integer, and each misuse has its own
        // warning.
        Assert.Single(warnings, w => w.Contains("'walk'") && w.Contains("float"));
        Assert.Single(warnings, w => w.Contains("'walk'") && w.Contains("integer"));
        // One from `GetBool` and one from `GetFloat`.
        Assert.Equal(2, warnings.Count(w => w.Contains("'fly'")));
    }

    [Fact]
    public void PlayJumpsWithoutABlend()
    {
        var (host, a, journal) = Make();
        using var _ = host;
        a.SetBool("walk", true);
        host.Step();
        Assert.True(a.IsInTransition);
        // No step follows, so the checks below see the effect of the call itself. It also drops
        // the blend from idle to walk that was under way.
        a.Play("shoot", 0.5f);
        Assert.Equal("shoot", a.CurrentStateName);
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.False(a.IsInTransition);
        // Entering half-way skips the event at the start.
        Assert.DoesNotContain("shootStart", journal);
    }

    /// <summary>
    /// Turns each pose into text as it arrives: state, phase, previous state or "-", and weight.
    /// Phases are rounded to three decimals, which hides float error in the comparison.
    /// </summary>
    private sealed class RecordingPoser : IAnimationPoser
    {
        public readonly List<string> Poses = new();

        public void ApplyPose(Animator animator, in AnimationPose pose) =>
            Poses.Add($"{pose.State.Name} {pose.Phase:0.###} {pose.Previous?.Name ?? "-"} {pose.Weight:0.###}");
    }

    [Fact]
    public void ThePoserGetsThePoseEveryFrame()
    {
        var (host, a, _) = Make();
        using var __ = host;
        var poser = new RecordingPoser();
        a.Poser = poser;
        host.StepFrames(2);
        a.SetBool("walk", true);
        host.StepFrames(3);
        // With time stopped the poser is still called, so the last pose appears twice.
        host.World.Time.TimeScale = 0f;
        host.Step();
        Assert.Equal(new[] { "idle 0.1 - 1", "idle 0.2 - 1", "walk 0 idle 0", "walk 0.125 idle 0.5", "walk 0.25 - 1", "walk 0.25 - 1" }, poser.Poses);
    }

    [Fact]
    public void GraphMistakesThrowWhenDefined()
    {
        var g = new AnimatorGraph();
        g.AddTrigger("shoot").AddBool("walk");
        g.AddState("idle", 1f);
        g.AddState("walk", 1f);
        Assert.Throws<ArgumentException>(() => g.AddState("idle", 2f));
        // Parameters share one set of names across their kinds, so a bool cannot reuse a trigger's
        // name.
        Assert.Throws<ArgumentException>(() => g.AddBool("shoot"));
        Assert.Throws<ArgumentOutOfRangeException>(() => g.AddState("still", 0f));
        Assert.Throws<ArgumentException>(() => g.AddTransition("idle", "fly"));
        Assert.Throws<ArgumentException>(() => g.AddTransition("idle", "walk").OnTrigger("jump"));
        // The name exists but belongs to a trigger; a condition must match the parameter's kind.
        Assert.Throws<ArgumentException>(() => g.AddTransition("idle", "walk").WhenBool("shoot", true));
        // Event times are fractions of the state's length, so 1.5 lies past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.FindState("idle")!.AddEvent(1.5f, "late"));

        // A transition with nothing to wait for would fire every frame.
        var bare = new AnimatorGraph();
        bare.AddState("a", 1f);
        bare.AddState("b", 1f);
        bare.AddTransition("a", "b").OnExit();
        // Waiting for the exit time alone is enough. Building an animator here first proves that
        // the transition added next causes the failure.
        _ = new Animator(bare);
        bare.AddTransition("b", "a");
        // The check runs when an animator is built and not in `AddTransition`, because conditions
        // are chained on after that call returns.
        Assert.Throws<InvalidOperationException>(() => new Animator(bare));
        // A graph without states has nothing to start in.
        Assert.Throws<InvalidOperationException>(() => new Animator(new AnimatorGraph()));
    }
}
