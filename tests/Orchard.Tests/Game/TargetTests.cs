/*
 * Checks the apples, the people who carry them and a character that walks between waypoints. Tests
 * that need score, HUD or a carried apple build a level and open it in a GameSession. The rest
 * place a single object in a bare HeadlessHost, give it an animator graph where needed and step
 * the clock. Time matters throughout: poses, pauses and velocities are read only after enough
 * frames have passed for them to take effect.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Hosting;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>Apples, the people who carry them, and the waypoint walker.</summary>
public class TargetTests
{
    private const float Eye = LevelBuilder.EyeHeight;

    [Theory]
    [InlineData(20)]
    [InlineData(50)]
    public void AKnockedDownAppleShowsItsRewardCountsAndBursts(int reward)
    {
        var builder = new GameSceneBuilder();
        // Two targets are asked for and one apple is burst, so the level goes on and the HUD can
        // show 1 of 2.
        builder.Levels[1] = l => l.Targets(2, 3).LooseApple(new Vector3(0f, Eye, 10f));
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        Apple apple = s.Builder.Built[1].LooseApples[0];
        // The reward is set on the apple itself, so the score text and the level reward must both
        // follow it.
        apple.currentReward = reward;
        SceneObject ring = apple.Object.CreateChild("Ring");
        SceneObject blast = apple.Object.CreateChild("Blast");
        // The blast starts hidden and the ring visible; the burst swaps the two.
        blast.SetActive(false);
        apple.ringEffect = ring;
        apple.blastEffect = blast;
        SceneObject piece = apple.appleObject.CreateChild("Piece");
        Rigidbody pieceBody = piece.AddComponent<Rigidbody>();
        // The piece starts out held in place, kinematic and without gravity. The burst has to
        // release it before an impulse can move it.
        pieceBody.IsKinematic = true;
        pieceBody.UseGravity = false;
        piece.AddComponent<SphereCollider>().Radius = 0.03f;

        apple.Blast();

        Assert.True(apple.scoreText!.Object.ActiveSelf);
        Assert.Equal("+" + reward, apple.scoreText.Text);
        Assert.Equal(1, s.Game.currentTarget);
        Assert.Equal(reward, s.Game.levelReward);
        Assert.Equal("1 /2", s.Hud.targetTxt.Text);
        Assert.True(s.Game.canShowSlowMotion);
        // With its collider off, a burst apple cannot be hit and counted again.
        Assert.False(apple.appleObject.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(blast.ActiveSelf);
        Assert.False(ring.ActiveSelf);
        // The apple's body is detached from its parent, which is why it is still active below when
        // the parent object is switched off.
        Assert.Null(apple.appleObject.Transform.Parent);
        Assert.False(pieceBody.IsKinematic);
        Assert.True(pieceBody.UseGravity);

        s.Step(3);
        // The burst goes along the apple's forward (+Z here), with an impulse of 100.
        Assert.True(pieceBody.Velocity.Z > 99f, $"piece velocity {pieceBody.Velocity}");

        s.StepSeconds(2);
        Assert.False(apple.Object.ActiveSelf);
        Assert.True(apple.appleObject.ActiveSelf);
    }

    /// <summary>
    /// Follows two carried apples through the carrier's death. Before it they keep to the person's
    /// pose; after it they have bodies of their own with mass and gravity, and they keep the apple
    /// tag that lets an arrow find them.
    /// </summary>
    [Fact]
    public void APersonKilledWhileCarryingTwoApplesThrowsThemOffAndTheyStayHittable()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l => l.Targets(2, 3).Person(new Vector3(0f, 0f, 10f), apples: 2);
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        PersonRig person = s.Builder.Built[1].People[0];

        // Carried: the apples follow their poses while the person moves.
        person.Character.Transform.Position += new Vector3(1f, 0f, 0f);
        s.Step();
        Assert.Equal(1f, person.Apples[1].Transform.Position.X, 3);

        person.Character.DieCharacter();
        s.Step();
        Assert.Equal(characterStatus.death, person.Character.charStatus);
        Assert.Equal("death", person.Character.anim!.CurrentStateName);
        foreach (Apple apple in person.Apples)
        {
            // The checks cover both apples, since each one must be released, not only the first.
            Rigidbody body = apple.GetComponent<Rigidbody>()!;
            Assert.Equal(100f, body.Mass);
            Assert.False(body.IsKinematic);
            Assert.True(body.UseGravity);
            Assert.Equal("apple", apple.appleObject.Tag);
        }

        s.Step(3);
        // Thrown along the person's forward, which faces the player (−Z); no longer held.
        Assert.All(person.Apples, a => Assert.True(a.GetComponent<Rigidbody>()!.Velocity.Z < -1f));
        // The person now stands at x = 6. Apples still held would be there too, while thrown ones
        // stay near x = 1, below the bound of 3.
        person.Character.Transform.Position += new Vector3(5f, 0f, 0f);
        s.Step();
        Assert.All(person.Apples, a => Assert.True(a.Transform.Position.X < 3f));
    }

    /// <summary>
    /// Each status leads to the animator state of that pose, whose name may be spelled differently.
    /// The run status leaves the animator in its start state.
    /// </summary>
    [Theory]
    [InlineData(characterStatus.idle, "idle")]
    [InlineData(characterStatus.tPose, "tpose")]
    [InlineData(characterStatus.sitting, "Sitting")]
    [InlineData(characterStatus.hanging, "hanging")]
    [InlineData(characterStatus.run, Graphs.Start)]
    public void APersonStartsInThePoseItWasGiven(characterStatus pose, string state)
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("Person");
        Animator anim = obj.AddComponent(Graphs.Animator(Graphs.Person));
        AiCharacter person = obj.AddComponent(new AiCharacter { charStatus = pose });
        host.Step();
        host.Step();
        Assert.Equal(state, anim.CurrentStateName);
        // The test adds no audio itself, so the character has to provide it.
        Assert.NotNull(person.audio);
    }

    [Fact]
    public void SlowMotionFreezesAWalkingPersonUntilTheTimeScaleIsBackAtOne()
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("Person");
        Animator anim = obj.AddComponent(Graphs.Animator(Graphs.Person));
        // At a speed of 2 the walker covers about one unit in half a second, which the bounds
        // below rely on.
        PathFollower path = obj.AddComponent(new PathFollower(WaypointPath.Straight(Vector3.Zero, new Vector3(0f, 0f, 100f)), 2f) { PlayOnStart = true });
        obj.AddComponent(new AiCharacter { charStatus = characterStatus.walk });
        host.StepSeconds(0.5);
        float walked = obj.Transform.Position.Z;
        Assert.True(walked > 0.5f);

        // A scale of 0.99 must freeze the person as well, so the rule is any scale below one and
        // not a certain degree of slowness.
        foreach (float scale in new[] { 0.3f, 0.99f })
        {
            host.World.Time.TimeScale = scale;
            host.StepSeconds(0.5);
            Assert.False(anim.Enabled);
            Assert.Equal(PathFollowerState.Paused, path.State);
        }
        // The margin of 0.1 allows for the little way covered before the pause takes hold.
        Assert.InRange(obj.Transform.Position.Z, walked, walked + 0.1f);

        // Back at full speed the person must walk on without any further call.
        host.World.Time.TimeScale = 1f;
        host.StepSeconds(0.5);
        Assert.True(anim.Enabled);
        Assert.Equal(PathFollowerState.Moving, path.State);
        Assert.True(obj.Transform.Position.Z > walked + 0.5f);
    }

    [Fact]
    public void ResumeWalkAfterStopWalkSetsThePersonWalkingAlongThePathAgain()
    {
        using var host = new HeadlessHost();
        SceneObject obj = host.World.CreateObject("Person");
        Animator anim = obj.AddComponent(Graphs.Animator(Graphs.Person));
        PathFollower path = obj.AddComponent(new PathFollower(WaypointPath.Straight(Vector3.Zero, new Vector3(0f, 0f, 100f)), 2f) { PlayOnStart = true });
        AiCharacter person = obj.AddComponent(new AiCharacter { charStatus = characterStatus.walk });
        host.StepSeconds(0.5);

        person.StopWalk();
        // This first half second lets the animator reach idle. The position is taken after it and
        // must not change at all during the next one.
        host.StepSeconds(0.5);
        Assert.Equal("idle", anim.CurrentStateName);
        float stoodAt = obj.Transform.Position.Z;
        host.StepSeconds(0.5);
        Assert.Equal(stoodAt, obj.Transform.Position.Z);

        person.ResumeWalk();
        host.StepSeconds(0.5);
        Assert.Equal("walk", anim.CurrentStateName);
        Assert.Equal(PathFollowerState.Moving, path.State);
        // Half a second at speed 2 is one unit, with a tenth allowed either way for the frames
        // around the start.
        Assert.InRange(obj.Transform.Position.Z, stoodAt + 0.9f, stoodAt + 1.1f);
    }

    /// <summary>
    /// Follows a walker along three points to the end of its patrol: it pauses at a waypoint, moves
    /// on, stops after the last and plays its closing animations.
    /// </summary>
    [Fact]
    public void AWalkerWithoutLoopArrivesWaitsAndPlaysItsIdleAnimation()
    {
        using var host = new HeadlessHost();
        World world = host.World;
        // The path has three corners of a square, and the walker starts on the fourth, at the
        // origin.
        Transform[] points = new[] { new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 0f) }
            .Select((p, i) =>
            {
                SceneObject w = world.CreateObject("Waypoint" + i);
                w.Transform.Position = p;
                return w.Transform;
            }).ToArray();
        SceneObject obj = world.CreateObject("Walker");
        Animator anim = obj.AddComponent(Graphs.Animator(Graphs.Walker));
        obj.AddComponent<CharacterMover>();
        CharactersAi walker = obj.AddComponent(new CharactersAi { waypoint = points, loop = false, pauseDuration = 0.5f, randomNum = 2, currentRotationAngle = 90f });

        host.StepSeconds(0.2);
        Assert.Equal("Walk", anim.CurrentStateName);
        // A curTime above zero means the pause at the first point has begun. The index stays at 0
        // until the pause is over.
        Assert.True(host.StepUntil(() => walker.curTime > 0f, 3));
        Assert.Equal(0, walker.currentWaypoint);
        float arrived = host.World.Time.Time;
        Assert.True(host.StepUntil(() => walker.currentWaypoint == 1, 2));
        // The pause lasts the configured 0.5 seconds, with up to 0.05 more for whole frames.
        Assert.InRange(host.World.Time.Time - arrived, 0.5f, 0.55f);

        Assert.True(host.StepUntil(() => !walker.isMoving, 6));
        // The index has moved past the last of the three points, so it equals their number and no
        // longer refers to a waypoint.
        Assert.Equal(3, walker.currentWaypoint);
        host.Step();
        Assert.Equal("Enter", anim.CurrentStateName);
        Assert.True(host.LogSink.Contains("done patrol"));
        // The Enter animation gives way to fear within about two seconds.
        host.StepSeconds(2.05);
        Assert.Equal("fear", anim.CurrentStateName);

        host.StepSeconds(3);
        // After arrival the walker turns to the configured 90 degrees; the comparison is to whole
        // degrees.
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void ALoopingWalkerNeverFinishes()
    {
        using var host = new HeadlessHost();
        SceneObject point = host.World.CreateObject("Waypoint");
        point.Transform.Position = new Vector3(0f, 0f, 1f);
        SceneObject obj = host.World.CreateObject("Walker");
        obj.AddComponent<CharacterMover>();
        // Loop is left at its default here, and the single point is reached again and again, with
        // a short pause so that several rounds fit into three seconds. No animator is attached, so
        // the walker must also run without one.
        CharactersAi walker = obj.AddComponent(new CharactersAi { waypoint = [point.Transform], pauseDuration = 0.2f });
        host.StepSeconds(3);
        Assert.True(walker.isMoving);
        Assert.False(host.LogSink.Contains("done patrol"));
    }
}
