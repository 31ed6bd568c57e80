/*
 * Checks when trigger entries and exits are raised, and on which objects. Make builds a unit box
 * of a chosen kind with a ContactLog on it; tests place or move these boxes, step the scene and
 * compare the logged strings. Entries are named after the object of the other collider. Comparing
 * a whole log also proves that nothing extra arrived, such as a repeated entry, an exit or a solid
 * contact.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Kind
    {
        Static,
        Kinematic,
        Dynamic,
    }

    private static BoxCollider Make(PhysicsScene s, string name, Vector3 at, Kind kind, bool trigger)
    {
        BoxCollider box = s.Box(name, at, Vector3.One);
        box.IsTrigger = trigger;
        // A static box is one without a Rigidbody. The others get a body without gravity, so a
        // dynamic box does not fall out of the overlap while the test runs.
        if (kind != Kind.Static)
        {
            Rigidbody rb = PhysicsScene.Body(box, kinematic: kind == Kind.Kinematic);
            rb.UseGravity = false;
        }
        box.Object.AddComponent<ContactLog>();
        return box;
    }

    /// <summary>
    /// Two static colliders raise nothing, whether or not the second is a trigger too. Once either
    /// side has a body, kinematic or dynamic, both objects get one entry.
    /// </summary>
    [Theory]
    [InlineData(Kind.Kinematic, Kind.Static, false, true)]
    [InlineData(Kind.Static, Kind.Static, false, false)]
    [InlineData(Kind.Static, Kind.Static, true, false)]
    [InlineData(Kind.Static, Kind.Kinematic, false, true)]
    [InlineData(Kind.Static, Kind.Dynamic, false, true)]
    [InlineData(Kind.Dynamic, Kind.Static, false, true)]
    [InlineData(Kind.Kinematic, Kind.Kinematic, false, true)]
    [InlineData(Kind.Kinematic, Kind.Kinematic, true, true)]
    [InlineData(Kind.Dynamic, Kind.Dynamic, true, true)]
    public void WhichPairsRaiseTriggerEntries(Kind triggerKind, Kind otherKind, bool otherIsTrigger, bool raised)
    {
        using var s = new PhysicsScene();
        BoxCollider trigger = Make(s, "Trigger", Vector3.Zero, triggerKind, trigger: true);
        // Half a metre apart, unit boxes overlap by half from the very first step.
        BoxCollider other = Make(s, "Other", new Vector3(0.5f, 0, 0), otherKind, otherIsTrigger);
        s.Steps(3);
        var expectedTrigger = raised ? new[] { "tenter:Other" } : Array.Empty<string>();
        var expectedOther = raised ? new[] { "tenter:Trigger" } : Array.Empty<string>();
        Assert.Equal(expectedTrigger, trigger.GetComponent<ContactLog>()!.Events);
        Assert.Equal(expectedOther, other.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void AnOverlapEntersOnceAndExitsWhenItEnds()
    {
        using var s = new PhysicsScene();
        BoxCollider zone = Make(s, "Zone", Vector3.Zero, Kind.Static, trigger: true);
        BoxCollider walker = Make(s, "Walker", new Vector3(-3, 0, 0), Kind.Kinematic, trigger: false);
        for (int i = 0; i < 60; i++)
        {
            // Moving 0.1 m per step, the walker goes from x -3 to 3. Unit boxes overlap while the
            // centres are less than 1 m apart, so it enters about a third of the way through and
            // leaves about two thirds through.
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Steps(1);
        }
        Assert.Equal(new[] { "tenter:Walker", "texit:Walker" }, zone.GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "tenter:Zone", "texit:Zone" }, walker.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void DeactivatingInsideATriggerRaisesNoExitAndActivatingInsideEntersOnce()
    {
        using var s = new PhysicsScene();
        BoxCollider zone = Make(s, "Zone", Vector3.Zero, Kind.Static, trigger: true);
        BoxCollider crate = Make(s, "Crate", new Vector3(0.2f, 0, 0), Kind.Dynamic, trigger: false);
        ContactLog zoneLog = zone.GetComponent<ContactLog>()!;
        s.Steps(5);
        Assert.Equal(new[] { "tenter:Crate" }, zoneLog.Events);

        crate.Object.SetActive(false);
        s.Steps(5);
        Assert.Equal(new[] { "tenter:Crate" }, zoneLog.Events);
        // The pair is forgotten without an exit. That is why switching the crate on again below
        // counts as a new entry.
        Assert.Equal(0, s.Physics.OverlappingPairs);
        crate.Object.SetActive(true);
        // Many steps, so that an entry repeated while the overlap lasts would show up.
        s.Steps(20);
        Assert.Equal(new[] { "tenter:Crate", "tenter:Crate" }, zoneLog.Events);

        // The trigger itself switched off: nothing either, on either side.
        zone.Object.SetActive(false);
        s.Steps(5);
        // The crate has logged its two entries and no exit, neither when it was switched off
        // itself nor when the zone was.
        Assert.Equal(new[] { "tenter:Zone", "tenter:Zone" }, crate.GetComponent<ContactLog>()!.Events);

        // A collider made inside a trigger reports exactly one entry.
        zone.Object.SetActive(true);
        // The ball spans x -0.45 to -0.35: inside the zone, whose edge is at -0.5, but clear of
        // the crate, which begins near -0.3. Its own log should therefore name only the zone.
        SphereCollider made = s.Sphere("Made", new Vector3(-0.4f, 0, 0), 0.05f);
        PhysicsScene.Body(made, kinematic: true);
        ContactLog madeLog = made.Object.AddComponent<ContactLog>();
        s.Steps(20);
        Assert.Equal(new[] { "tenter:Zone" }, madeLog.Events);
        // Counted by name, since the zone's log also holds entries for the crate.
        Assert.Equal(1, zoneLog.Count("tenter:Made"));
    }

    [Fact]
    public void ASleepingBodyStillEntersATriggerThatComesToIt()
    {
        using var s = new PhysicsScene();
        s.Ground();
        BoxCollider crate = s.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Rigidbody rb = PhysicsScene.Body(crate);
        ContactLog crateLog = crate.Object.AddComponent<ContactLog>();
        // The crate must be asleep before the sweep exists, or the test would only show an awake
        // body entering.
        Assert.True(s.Host.StepUntil(() => rb.IsSleeping, 5));
        BoxCollider sweep = Make(s, "Sweep", new Vector3(-4, 0.5f, 0), Kind.Kinematic, trigger: true);
        // Forty steps of 0.1 m take the sweep from x -4 to 0, right over the crate; they overlap
        // from about x -1.
        for (int i = 0; i < 40; i++)
        {
            sweep.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Steps(1);
        }
        // Counted by prefix because the log can also hold the crate's contact with the ground.
        Assert.Equal(1, crateLog.Count("tenter:Sweep"));
        Assert.True(rb.IsSleeping, "a trigger does not push");
    }

    [Fact]
    public void ReceiversAreTheTriggersObjectsAndTheOtherSidesBody()
    {
        using var s = new PhysicsScene();
        // A trigger on a child of a body, and a solid collider on a child of another body.
        SceneObject hunter = s.Object("Hunter", Vector3.Zero);
        hunter.AddComponent<Rigidbody>().IsKinematic = true;
        ContactLog hunterLog = hunter.AddComponent<ContactLog>();
        BoxCollider sense = s.Box("Sense", Vector3.Zero, new Vector3(2, 2, 2), hunter.Transform);
        sense.IsTrigger = true;
        ContactLog senseLog = sense.Object.AddComponent<ContactLog>();

        SceneObject deer = s.Object("Deer", new Vector3(0.5f, 0, 0));
        Rigidbody deerBody = deer.AddComponent<Rigidbody>();
        deerBody.UseGravity = false;
        ContactLog deerLog = deer.AddComponent<ContactLog>();
        BoxCollider leg = s.Box("Leg", new Vector3(0.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), deer.Transform);
        // Leg and head both lie inside the 2 m cube of Sense, so one body meets the trigger with
        // two colliders.
        BoxCollider head = s.Box("Head", new Vector3(0.8f, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f), deer.Transform);
        ContactLog legLog = leg.Object.AddComponent<ContactLog>();
        s.Steps(2);

        // Sorted, because the test does not depend on which of the two colliders is reported
        // first.
        Assert.Equal(new[] { "tenter:Head", "tenter:Leg" }, senseLog.Events.Order());
        Assert.Equal(new[] { "tenter:Head", "tenter:Leg" }, hunterLog.Events.Order());
        // One entry per collider, both delivered to the body's object. The leg, a solid collider
        // on a child, hears nothing itself, whereas Sense does, being the trigger.
        Assert.Equal(new[] { "tenter:Sense", "tenter:Sense" }, deerLog.Events);
        Assert.Empty(legLog.Events);
        Assert.All(deerLog.Triggers, t => Assert.Same(sense, t));
        Assert.Contains(head, senseLog.Triggers);
    }
}
