/*
 * Checks how a path follower carries its object along a waypoint path: even speed, pauses, loop
 * modes, events, facing, look-ahead and movement through a physics body. The usual test gets a
 * host and a follower from one builder, sets options, calls Play and then steps whole frames of a
 * fixed length, so an expected distance is a plain sum of speed × frame time. A rewinding stop, or
 * Play after the end, shows its effect at once, without a step. Tests share only the constant
 * three-point path; each has its own host and must dispose it.
 */
using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.Paths;
using Orchard.Engine.Tweens;

namespace Orchard.Engine.Tests.Paths;

public class PathFollowerTests
{
    // Waypoints at arc lengths 0, 1 and 3.
    private static readonly WaypointPath Line = WaypointPath.Straight(new(0, 0, 0), new(1, 0, 0), new(3, 0, 0));

    /// <summary>
    /// The host goes back with the follower because the caller has to step it and dispose it. With
    /// the default frame of 0.1 s, a speed of 1 covers 0.1 units per step.
    /// </summary>
    private static (HeadlessHost Host, PathFollower Follower) Make(WaypointPath path, float speed, double frame = 0.1)
    {
        var host = new HeadlessHost(makeCurrent: false) { FrameTime = frame };
        var follower = host.World.CreateObject("mover").AddComponent(new PathFollower(path, speed));
        return (host, follower);
    }

    /// <summary>
    /// Returns a live list that keeps growing as events arrive in order, so call it before the
    /// action under test; earlier events are not in it.
    /// </summary>
    private static List<string> Journal(PathFollower f)
    {
        var journal = new List<string>();
        f.WaypointReached += i => journal.Add($"wp{i}");
        f.EndReached += () => journal.Add("end");
        return journal;
    }

    [Fact]
    public void SpeedIsEvenOnASmoothedPathWithUnevenlySpacedPoints()
    {
        // The gaps between points run from 0.5 to about 9 units, so a follower that gave each
        // segment equal time would change speed widely from one to the next.
        var path = WaypointPath.Smooth(new(0, 0, 0), new(0.5f, 0, 0), new(6, 0, 3), new(6, 1, 4), new(-2, 0, 8));
        var (host, f) = Make(path, speed: 2f, frame: 0.02);
        using var _ = host;
        f.Play();
        Vector3 last = f.Transform.Position;
        var steps = new List<float>();
        // Ends only because the follower leaves the Moving state at the end of the path, so this
        // relies on the default loop mode not repeating.
        while (f.State == PathFollowerState.Moving)
        {
            host.Step();
            Vector3 now = f.Transform.Position;
            steps.Add(Vector3.Distance(last, now));
            last = now;
        }
        // Every full frame covers speed × frame time; only the last one is cut short by the end.
        Assert.True(steps.Count > 100);
        // 2 units/s × 0.02 s is 0.04 units of arc. The 0.5 % margin is needed because the straight
        // distance between two frames is a little shorter than the curve between them.
        foreach (float s in steps.Take(steps.Count - 1)) Assert.InRange(s, 0.04f * 0.995f, 0.04f * 1.005f);
        Assert.Equal(path.Points[^1], f.Transform.Position);
    }

    [Fact]
    public void ASpeedChangeTakesEffectInTheNextFrame()
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        f.Play();
        host.StepFrames(5);
        Assert.Equal(0.5f, f.Distance, 4);
        // 0.5 covered so far plus one frame at the new speed, 4 × 0.1, gives 0.9; the distance
        // already covered is not rescaled.
        f.Speed = 4f;
        host.Step();
        Assert.Equal(0.9f, f.Distance, 4);
        Assert.Equal(0.9f, f.Transform.Position.X, 4);
        // Zero is a valid speed that holds the follower where it is; only negative values are
        // refused.
        f.Speed = 0f;
        host.StepFrames(3);
        Assert.Equal(0.9f, f.Distance, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Speed = -1f);
    }

    [Fact]
    public void ATimedPauseResumesByItselfAndSpendsTheRestOfTheFrameMoving()
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        f.Play();
        host.StepFrames(2);
        f.Pause(0.45f);
        Assert.Equal(0.45f, f.PauseTimeLeft);
        // Four frames use up 0.4 s of the 0.45 s pause, so the follower has to be still paused at
        // 0.2.
        host.StepFrames(4);
        Assert.Equal(PathFollowerState.Paused, f.State);
        Assert.Equal(0.2f, f.Distance, 4);
        host.Step(); // the pause ends 0.05 s into this frame
        Assert.Equal(PathFollowerState.Moving, f.State);
        Assert.Equal(0.25f, f.Distance, 4);

        // Without a duration the pause has no end: the time left reads as infinity, and two
        // seconds of frames change nothing until Resume is called.
        f.Pause();
        host.StepFrames(20);
        Assert.Equal(0.25f, f.Distance, 4);
        Assert.True(float.IsPositiveInfinity(f.PauseTimeLeft));
        f.Resume();
        host.Step();
        Assert.Equal(0.35f, f.Distance, 4);
    }

    /// <summary>
    /// The expected events start with wp1, so Play raises nothing for the starting point. Loop
    /// raises wp0 after each jump back, while PingPong raises a turning point once, followed by
    /// end.
    /// </summary>
    [Theory]
    // 4.5 s at 2 units/s is exactly three lengths of the path.
    [InlineData(PathLoopMode.None, "wp1 wp2 end", 3f, 1, PathFollowerState.Stopped)]
    [InlineData(PathLoopMode.Loop, "wp1 wp2 end wp0 wp1 wp2 end wp0 wp1 wp2 end wp0", 0f, 1, PathFollowerState.Moving)]
    [InlineData(PathLoopMode.PingPong, "wp1 wp2 end wp1 wp0 end wp1 wp2 end", 3f, -1, PathFollowerState.Moving)]
    public void LoopModesAndTheirEvents(PathLoopMode loop, string events, float distance, int direction, PathFollowerState state)
    {
        // Each frame covers exactly 0.5 units, so the end is met exactly on frames 6, 12 and 18.
        // The last frame therefore already includes the wrap to 0 in Loop and the turn to
        // direction -1 in PingPong.
        var (host, f) = Make(Line, speed: 2f, frame: 0.25);
        using var _ = host;
        f.Loop = loop;
        var journal = Journal(f);
        f.Play();
        host.StepFrames(18);
        Assert.Equal(events, string.Join(' ', journal));
        Assert.Equal(distance, f.Distance, 4);
        Assert.Equal(direction, f.Direction);
        Assert.Equal(state, f.State);
    }

    [Fact]
    public void ALongFrameRaisesEachWaypointInPlaceAndAPauseInAHandlerEndsTheMove()
    {
        var (host, f) = Make(Line, speed: 9f, frame: 1.0 / 3.0);
        using var _ = host;
        var seen = new List<string>();
        f.WaypointReached += i =>
        {
            // Reads the transform inside the handler, which proves that the object is placed at
            // the waypoint before the event is raised, not at the frame's final position.
            seen.Add($"wp{i} at {f.Transform.Position.X:0.###}");
            // The two units left in the frame are dropped. They would take about 0.22 s, longer
            // than this pause, yet the follower is still paused after the step, so the rest of
            // this frame does not count towards the pause.
            if (i == 1) f.Pause(0.1f);
        };
        f.Play();
        host.Step(); // three units in one frame: would pass waypoints 1 and 2
        Assert.Equal(new[] { "wp1 at 1" }, seen);
        Assert.Equal(1f, f.Distance, 4);
        Assert.Equal(PathFollowerState.Paused, f.State);
    }

    [Fact]
    public void StopInPlaceOrRewindAndPlayAfterTheEndStartsOver()
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        f.Play();
        host.StepFrames(5);
        // A plain stop keeps the distance, so the next Play carries on from 0.5 and not from the
        // start.
        f.Stop();
        host.StepFrames(3);
        Assert.Equal(0.5f, f.Distance, 4);
        f.Play();
        host.Step();
        Assert.Equal(0.6f, f.Distance, 4);

        f.Stop(rewind: true);
        Assert.Equal(0f, f.Distance);
        Assert.Equal(Vector3.Zero, f.Transform.Position);

        // One unit per frame reaches the end in three frames; the two extra ones show that it
        // stays there.
        f.Speed = 10f;
        f.Play();
        host.StepFrames(5);
        Assert.Equal(PathFollowerState.Stopped, f.State);
        Assert.Equal(1f, f.Progress);
        f.Play();
        Assert.Equal(0f, f.Distance);
        Assert.Equal(PathFollowerState.Moving, f.State);
    }

    [Fact]
    public void PlayOnStartNeedsNoCall()
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        // Set before the first step, since that step already moves the follower: three frames give
        // the full 0.3.
        f.PlayOnStart = true;
        host.StepFrames(3);
        Assert.Equal(0.3f, f.Distance, 4);
    }

    [Theory]
    [InlineData(PathOrientation.Tangent, 0f, 0.7071f, 0.7071f)]
    [InlineData(PathOrientation.TangentYawOnly, 0f, 0f, 1f)]
    public void OrientationLooksAlongTheWayOfTravel(PathOrientation orientation, float fx, float fy, float fz)
    {
        // Up a ramp heading +Z, then level along +X.
        var path = WaypointPath.Straight(new(0, 0, 0), new(0, 4, 4), new(4, 4, 4));
        // The ramp is about 5.66 units long and the whole path about 9.66, so two frames stay on
        // the ramp and distance 7 is on the level part.
        var (host, f) = Make(path, speed: 1f);
        using var _ = host;
        f.Orientation = orientation;
        f.Loop = PathLoopMode.PingPong;
        f.Play();
        host.StepFrames(2);
        AssertForward(new Vector3(fx, fy, fz), f.Transform.Forward);
        // On a 45° ramp an upright object's up vector has a Y of about 0.707, so this bound leaves
        // almost no room for roll.
        Assert.True(Vector3.Dot(f.Transform.Up, Vector3.UnitY) > 0.7f);

        f.Distance = 7f;
        host.Step();
        AssertForward(Vector3.UnitX, f.Transform.Forward);
        host.StepFrames(30); // turned at the end, now heading back
        Assert.Equal(-1, f.Direction);
        AssertForward(-Vector3.UnitX, f.Transform.Forward);
    }

    /// <summary>
    /// The tolerance has to cover expected values that are rounded to four digits, such as 0.7071.
    /// </summary>
    private static void AssertForward(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"forward {actual}, expected {expected}");

    [Fact]
    public void NoOrientationLeavesTheRotationAlone()
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        // Travel is along +X, so a yaw of 45° matches neither direction of travel and any turning
        // would show.
        f.Transform.EulerAngles = new Vector3(0, 45, 0);
        f.Play();
        host.StepFrames(3);
        Assert.Equal(45f, f.Transform.EulerAngles.Y, 3);
    }

    /// <summary>
    /// From distance 2 on a path of length 3, 1.5 ahead is 3.5: None clamps it to 3, Loop wraps it
    /// to 0.5 and PingPong reflects it to 2.5. Likewise -3 gives -1, which reflects at the start to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(PathLoopMode.None, 1.5f, 3f)]
    [InlineData(PathLoopMode.Loop, 1.5f, 0.5f)]
    [InlineData(PathLoopMode.PingPong, 1.5f, 2.5f)]
    [InlineData(PathLoopMode.None, -1f, 1f)]
    [InlineData(PathLoopMode.PingPong, -3f, 1f)]
    public void LookAheadFollowsTheLoopModeWithoutMoving(PathLoopMode loop, float ahead, float expectedX)
    {
        var (host, f) = Make(Line, speed: 1f);
        using var _ = host;
        f.Loop = loop;
        // Listening starts before the distance is set, so the empty journal also proves that
        // jumping past waypoint 1 raises no event.
        var journal = Journal(f);
        f.Distance = 2f;
        Assert.Equal(new Vector3(expectedX, 0, 0), f.LookAhead(ahead));
        Assert.Equal(2f, f.Distance);
        Assert.Empty(journal);
    }

    /// <summary>
    /// Records requested positions without touching the transform, so the test can tell moves made
    /// through the body from direct writes.
    /// </summary>
    private sealed class FakeBody : Component, IKinematicBody
    {
        public readonly List<Vector3> Moves = new();
        public void MovePosition(Vector3 worldPosition) => Moves.Add(worldPosition);
        public void MoveRotation(Quaternion worldRotation) { }
    }

    [Fact]
    public void WithABodyItMovesThroughTheBodyEachPhysicsStepButTeleportsOnJumps()
    {
        using var host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.1 };
        var obj = host.World.CreateObject("car");
        var body = obj.AddComponent<FakeBody>();
        var f = obj.AddComponent(new PathFollower(Line, 5f) { Loop = PathLoopMode.Loop });
        f.Distance = 2f;
        f.Play();
        host.Step();
        // Five moves in a 0.1 s frame mean physics steps of 0.02 s, each 0.1 units long at speed
        // 5, which leads from 2 to 2.5.
        Assert.Equal(5, body.Moves.Count);
        Assert.Equal(2.5f, body.Moves[^1].X, 4);
        // Placing the follower wrote the transform; the steps went through the body.
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
        host.StepFrames(2); // passes the end at 3 and jumps back to the start
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        // One more unit from 2.5 makes 3.5, which wraps to 0.5. The transform stays at the start
        // because only the jump wrote it.
        Assert.Equal(0.5f, body.Moves[^1].X, 4);
    }
}
