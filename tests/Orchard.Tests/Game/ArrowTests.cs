/*
 * Shoots arrows through small purpose-built levels and checks what the game makes of each contact.
 * A test registers a level layout in a GameSceneBuilder, opens it through a GameSession, then
 * reads the built people, apples and figures back from Builder.Built. Fire puts an arrow straight
 * into the world without the bow, and stepping the session lets it fly and collide. The aim test
 * fires nothing: it turns the aim ray from point to point and reads the mark the game keeps.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Game;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Game;

/// <summary>Arrow flight, its first tagged contact, the wall look-ahead and the aim ray.</summary>
public class ArrowTests
{
    private const float Eye = LevelBuilder.EyeHeight;

    /// <summary>
    /// The second point sets the direction alone, not the range: the arrow flies on past it until
    /// something stops it. The arrow moves by itself once the session is stepped.
    /// </summary>
    private static Bullet Fire(GameSession s, Vector3 from, Vector3 to)
    {
        SceneObject arrow = s.World.Instantiate(s.Builder.ArrowPrefab(), from, Rotation.LookRotation(to - from));
        return arrow.GetComponent<Bullet>()!;
    }

    [Fact]
    public void AnArrowFlyingAtAWallStopsUpToOneAndAHalfUnitsInFrontOfIt()
    {
        var builder = new GameSceneBuilder();
        SceneObject? wall = null;
        // The layout callback is registered before the session exists and runs when the level is
        // built.
        builder.Levels[1] = l => wall = l.Wall(new Vector3(0f, Eye, 12f), new Vector3(4f, 4f, 0.2f));
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        // The wall is centred at 12 and 0.2 thick, so its near face is at 11.9.
        const float face = 12f - 0.1f;

        Bullet arrow = Fire(s, new Vector3(0f, Eye, 0f), new Vector3(0f, Eye, 12f));
        float lastZ = arrow.Transform.Position.Z, step = 0f;
        Assert.True(s.StepUntil(() =>
        {
            float z = arrow.Transform.Position.Z;
            // Records the distance covered in the latest frame in which the arrow was still
            // flying; the stopping frame is left out because it would shorten the figure.
            if (arrow.isAlive) step = z - lastZ;
            lastZ = z;
            return !arrow.isAlive;
        }, 3));
        Vector3 stuck = arrow.Transform.Position;
        float gap = face - stuck.Z;
        // The arrow moves in whole frames, so it first sees the wall somewhere between 1.5 units
        // away and one frame's travel less. With a step of 0.5, for example, the gap may be from
        // 1.0 to 1.5, plus 0.05 of slack.
        Assert.InRange(gap, 1.5f - step - 0.05f, 1.5f);
        Assert.True(step > 0.05f, "the arrow should be flying fast when it sees the wall");

        s.StepSeconds(1);
        // A further second of physics must not move the arrow, which the zero speed, kinematic
        // body and frozen constraints below account for.
        Assert.True(Vector3.Distance(stuck, arrow.Transform.Position) < 1e-3f, "a stuck arrow stays where it stopped");
        Assert.Equal(0f, arrow.speed);
        Rigidbody body = arrow.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(arrow.GetComponentInChildren<ObjectRotation>()!.Enabled);
        Assert.False(s.Game.isLevelFailed);
    }

    public enum Hit { Apple, Head, Body, AiTagged }

    [Theory]
    [InlineData(Hit.Apple)]
    [InlineData(Hit.Head)]
    [InlineData(Hit.Body)]
    [InlineData(Hit.AiTagged)]
    public void TheFirstTaggedContactDecidesTheShot(Hit hit)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            // With two targets required, one apple leaves the level unfinished, so the count of 1
            // can be read without the level's end interfering.
            l.Targets(2, 3);
            l.Person(new Vector3(0f, 0f, 10f));
            l.AiFigure(new Vector3(3f, 1f, 10f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        PersonRig p = s.Builder.Built[1].People[0];
        AiCharacter figure = s.Builder.Built[1].Figures[0];
        Vector3 target = hit switch
        {
            Hit.Apple => p.Apples[0].appleObject.Transform.Position,
            Hit.Head => p.Head.Transform.Position,
            Hit.Body => new Vector3(0f, 0.5f, 10f),
            _ => figure.Transform.Position,
        };
        // The arrow starts at the target's own x and y, so it flies parallel to the Z axis and the
        // chosen target alone decides what it meets.
        Bullet arrow = Fire(s, new Vector3(target.X, target.Y, 0f), target);
        s.StepSeconds(1.5);

        Apple apple = p.Apples[0];
        bool personHit = hit is Hit.Head or Hit.Body;
        Assert.Equal(hit == Hit.Apple ? 1 : 0, s.Game.currentTarget);
        // A hit apple loses its tag, which keeps a later contact from counting it again; in the
        // other cases the tag must be untouched.
        Assert.Equal(hit == Hit.Apple ? "Untagged" : "apple", apple.appleObject.Tag);
        // An apple uses the arrow up, while a person or a figure leaves it in the world, no longer
        // alive.
        Assert.Equal(hit == Hit.Apple, arrow.IsDestroyed);
        Assert.Equal(personHit, s.Game.isLevelFailed);
        Assert.Equal(personHit, p.Character.charStatus == characterStatus.death);
        // The tagged figure dies without failing the level; failure is tied to the person's head
        // and body.
        Assert.Equal(hit == Hit.AiTagged, figure.charStatus == characterStatus.death);
        if (personHit)
        {
            // Stuck in the body part it hit, moving with it.
            SceneObject part = hit == Hit.Head ? p.Head : p.Body;
            Assert.Same(part.Transform, arrow.Transform.Parent);
            Assert.True(arrow.GetComponent<BoxCollider>()!.IsTrigger);
        }
        if (!arrow.IsDestroyed) Assert.False(arrow.isAlive);
    }

    [Fact]
    public void OneArrowThroughTwoStackedApplesKnocksDownOnlyTheFirst()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(2, 3);
            l.LooseApple(new Vector3(0f, Eye, 10f));
            // The centres are 0.19 apart along the line of flight, close enough for one arrow to
            // reach both if the first contact did not end it.
            l.LooseApple(new Vector3(0f, Eye, 10.19f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        Apple[] apples = s.Builder.Built[1].LooseApples.ToArray();

        Fire(s, new Vector3(0f, Eye, 0f), new Vector3(0f, Eye, 10f));
        s.StepSeconds(1.5);
        Assert.Equal(1, s.Game.currentTarget);
        Assert.Equal("Untagged", apples[0].appleObject.Tag);
        Assert.Equal("apple", apples[1].appleObject.Tag);
        // The second apple must remain a valid target, with its tag and its collider still in
        // place.
        Assert.True(apples[1].appleObject.GetComponent<SphereCollider>()!.Enabled);
    }

    [Fact]
    public void AnArrowThatTakesTheAppleCannotGoOnToThePersonBehindIt()
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(1, 3);
            PersonRig person = l.Person(new Vector3(0f, 0f, 10f), apples: 0);
            // The apple hangs 0.4 in front of the head on the same line, so an arrow that survived
            // the apple would strike the head next.
            l.LooseApple(person.Head.Transform.Position - new Vector3(0f, 0f, 0.4f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        Vector3 head = s.Builder.Built[1].People[0].Head.Transform.Position;

        Fire(s, new Vector3(0f, head.Y, 0f), head);
        // One apple completes this level, and four seconds leave time for PreLc to appear, or for
        // a wrong failure to show.
        s.StepSeconds(4);
        Assert.Equal(1, s.Game.currentTarget);
        Assert.False(s.Game.isLevelFailed);
        Assert.NotEqual(characterStatus.death, s.Builder.Built[1].People[0].Character.charStatus);
        Assert.True(s.Hud.PreLc.ActiveSelf);
        Assert.False(s.Hud.levelFailed.ActiveSelf);
    }

    public enum AimAt { Apple, Sky, Wall, Person }

    /// <summary>
    /// Each row is a sweep of aim points, and the mark is checked after the last one. An apple sets
    /// it when slow motion is ready, empty sky leaves it as it was, and a wall or a person clears
    /// it. Apple then sky therefore stays marked, while wall then sky never was.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { AimAt.Apple }, true)]
    [InlineData(false, new[] { AimAt.Apple }, false)]
    [InlineData(true, new[] { AimAt.Apple, AimAt.Sky }, true)]
    [InlineData(true, new[] { AimAt.Apple, AimAt.Wall }, false)]
    [InlineData(true, new[] { AimAt.Apple, AimAt.Person }, false)]
    [InlineData(true, new[] { AimAt.Wall, AimAt.Sky }, false)]
    public void TheAimRayMarksTheLastApple(bool slowMotionReady, AimAt[] sweep, bool isLastTarget)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            // With one target required, the next apple is the last and slow motion is ready from
            // the start; with two it is not.
            l.Targets(slowMotionReady ? 1 : 2, 3);
            l.Person(new Vector3(-10f, 0f, 20f));
            l.LooseApple(new Vector3(0f, Eye, 20f));
            l.Wall(new Vector3(10f, Eye, 20f), new Vector3(2f, 4f, 0.2f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        Assert.Equal(slowMotionReady, s.Game.canShowSlowMotion);

        // The person, apple and wall stand ten units apart at the same depth, so the ray meets one
        // of them at a time.
        Transform aim = s.Scene.AimRay.Transform;
        foreach (AimAt target in sweep)
        {
            Vector3 point = target switch
            {
                AimAt.Apple => new Vector3(0f, Eye, 20f),
                AimAt.Wall => new Vector3(10f, Eye, 20f),
                AimAt.Person => new Vector3(-10f, 1.0f, 20f),
                _ => new Vector3(0f, 40f, 20f),
            };
            aim.Rotation = Rotation.LookRotation(point - aim.Position);
            // The ray is read during frames, so the session must step after each turn before the
            // next point is aimed at.
            s.Step(2);
        }
        Assert.Equal(isLastTarget, s.Game.isLastTarget);
    }

    [Theory]
    [InlineData(Hit.Head)]
    [InlineData(Hit.Body)]
    public void AnArrowInAPersonStaysInThePartItHitAndMovesWithIt(Hit hit)
    {
        var builder = new GameSceneBuilder();
        builder.Levels[1] = l =>
        {
            l.Targets(1, 3);
            l.Person(new Vector3(0f, 0f, 10f));
        };
        using var s = new GameSession(builder);
        s.OpenInLevel(1);
        PersonRig p = s.Builder.Built[1].People[0];
        SceneObject part = hit == Hit.Head ? p.Head : p.Body;
        Vector3 target = hit == Hit.Head ? p.Head.Transform.Position : new Vector3(0f, 0.5f, 10f);
        Bullet arrow = Fire(s, new Vector3(target.X, target.Y, 0f), target);
        // Waiting for the parent to change, rather than for a fixed time, takes the offset below
        // as soon as the arrow has stuck.
        Assert.True(s.StepUntil(() => arrow.Transform.Parent == part.Transform, 2));
        // The offset is kept in the part's own space, so it stays constant while the arrow moves
        // and turns with the part, even if the person falls.
        Vector3 offset = part.Transform.InverseTransformPoint(arrow.Transform.Position);

        s.StepSeconds(1);
        Assert.True(Vector3.Distance(offset, part.Transform.InverseTransformPoint(arrow.Transform.Position)) < 0.05f,
            "one second after the hit the arrow is where it went in");
        // Moving the person by hand separates following from resting: an arrow left in world space
        // would now be about 3.6 units off.
        p.Character.Transform.Position += new Vector3(3f, 0f, 2f);
        s.StepSeconds(0.5);
        Assert.True(Vector3.Distance(offset, part.Transform.InverseTransformPoint(arrow.Transform.Position)) < 0.05f,
            "the arrow moves with the person");
        Assert.Equal(0f, arrow.speed);
    }
}
