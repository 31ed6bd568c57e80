/*
 * Runs small physics scenes for a counted number of steps and checks which contact events the
 * objects involved hear, in what order and with what data. A typical test builds a PhysicsScene,
 * adds colliders, gives some of them a body, attaches ContactLog components, calls Steps, then
 * compares the logged strings exactly, so a missing, extra or repeated event fails it. Steps
 * advance time by 0.02 s, so 50 steps are one second, and the step counts are chosen from how long
 * a fall takes. In the logs enter and exit stand for collisions and tenter for entering a trigger.
 */
using System.Numerics;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

public class CollisionCallbackTests
{
    /// <summary>
    /// Its exception text is looked up in the host's log afterwards, so the string here and the one
    /// in the test must stay the same.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ALandingRaisesOneEntryOnBothSidesWithPointsNormalAndVelocity()
    {
        using var s = new PhysicsScene();
        ContactLog groundLog = s.Ground().Object.AddComponent<ContactLog>();
        BoxCollider box = s.Box("Box", new Vector3(0, 2, 0), Vector3.One);
        Rigidbody rb = PhysicsScene.Body(box);
        ContactLog boxLog = box.Object.AddComponent<ContactLog>();
        // The box's underside falls 1.5 m in about 0.55 s, or 28 steps. The rest of the 150 steps
        // are spent lying on the ground, which must not raise a second enter.
        s.Steps(150);
        Assert.Equal(new[] { "enter:Ground" }, boxLog.Events);
        Assert.Equal(new[] { "enter:Box" }, groundLog.Events);

        Collision hit = boxLog.Collisions[0];
        Assert.Same(s.World.Find("Ground")!.GetComponent<BoxCollider>(), hit.Collider);
        // The ground is a collider without a body, so its side of the collision has a collider but
        // no Rigidbody.
        Assert.Null(hit.Rigidbody);
        Assert.InRange(hit.ContactCount, 1, 4);
        foreach (ContactPoint p in hit.Contacts)
        {
            // The ground's top is at y = 0 and the unit box reaches 0.5 m either side of x = 0.
            // The extra 0.05 allows for solver tolerance.
            Assert.Equal(0f, p.Point.Y, 1);
            Assert.InRange(p.Point.X, -0.55f, 0.55f);
            // The normal points from the other collider towards the one being told: up for the box
            // here, down for the ground below.
            Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal}");
            Assert.Same(box, p.ThisCollider);
        }
        // Falling 1.5 m: about 5.4 m/s, the ground rising towards the box.
        Assert.InRange(hit.RelativeVelocity.Y, 4.5f, 6f);
        Collision seenByGround = groundLog.Collisions[0];
        Assert.Same(rb, seenByGround.Rigidbody);
        Assert.True(seenByGround.GetContact(0).Normal.Y < -0.99f);
        // The relative velocity is the other side's motion seen from the listener, so the two
        // sides get the same speed with opposite signs.
        Assert.Equal(-hit.RelativeVelocity.Y, seenByGround.RelativeVelocity.Y, 4);

        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        // At 8 m/s upwards the box is about 1.4 m up after 0.2 s and still rising, so the exit has
        // been raised and no second landing can add an enter.
        s.Steps(10);
        Assert.Equal(new[] { "enter:Ground", "exit:Ground" }, boxLog.Events);
        Assert.Equal(new[] { "enter:Box", "exit:Box" }, groundLog.Events);
    }

    [Fact]
    public void ACompoundReportsOncePerColliderPairToBodyAndColliderObjects()
    {
        using var s = new PhysicsScene();
        ContactLog groundLog = s.Ground().Object.AddComponent<ContactLog>();
        SceneObject cart = s.Object("Cart", new Vector3(0, 1, 0));
        // The cart has a body but no collider of its own. Its shape comes from the two children,
        // which are parented to it below.
        cart.AddComponent<Rigidbody>();
        ContactLog cartLog = cart.AddComponent<ContactLog>();
        BoxCollider left = s.Box("Left", new Vector3(-1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), cart.Transform);
        BoxCollider right = s.Box("Right", new Vector3(1, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), cart.Transform);
        ContactLog leftLog = left.Object.AddComponent<ContactLog>();
        ContactLog rightLog = right.Object.AddComponent<ContactLog>();
        s.Steps(100);
        // The cart hears both of its children's contacts, one for each collider pair, while each
        // child hears just its own.
        Assert.Equal(2, cartLog.Count("enter:Ground"));
        Assert.Equal(new[] { "enter:Ground" }, leftLog.Events);
        Assert.Equal(new[] { "enter:Ground" }, rightLog.Events);
        // Sorted before comparing, because the order in which the two children land within the
        // simulation is not part of the rule.
        Assert.Equal(new[] { "enter:Left", "enter:Right" }, groundLog.Events.Order());
        // The event names the child collider, but the collision's Transform is that of the body
        // the collider belongs to.
        Assert.All(groundLog.Collisions, c => Assert.Same(cart.Transform, c.Transform));
    }

    /// <summary>Logs its contacts and every wait-for-physics resumption with the fixed time they saw.</summary>
    private sealed class StepWatcher : Behaviour
    {
        /// <summary>
        /// Contacts and resumptions share one list, so their relative order can be read from the
        /// indices.
        /// </summary>
        public readonly List<string> Seen = new();

        protected internal override void OnStart() => StartSequence(Watch());

        private System.Collections.IEnumerator Watch()
        {
            while (true)
            {
                yield return WaitForPhysicsStep.Instance;
                Seen.Add($"resume@{Time.FixedTime:F2}");
            }
        }

        protected internal override void OnCollisionEnter(Collision collision) => Seen.Add($"enter@{Time.Time:F2}/{Time.DeltaTime:F2}");
    }

    [Fact]
    public void ContactHooksRunInsideTheStepBeforeItsWaitingSequencesResume()
    {
        using var s = new PhysicsScene();
        s.Ground();
        BoxCollider box = s.Box("Box", new Vector3(0, 0.6f, 0), Vector3.One);
        PhysicsScene.Body(box);
        StepWatcher watcher = box.Object.AddComponent<StepWatcher>();
        // The box starts 0.1 m above the ground and lands after about 0.14 s, so several
        // resumptions are logged before the contact.
        s.Steps(30);
        int enter = watcher.Seen.FindIndex(e => e.StartsWith("enter", StringComparison.Ordinal));
        // FindIndex gives -1 when there was no contact, and 0 would mean that no step had resumed
        // the sequence before it. Both fail here.
        Assert.True(enter > 0, string.Join(", ", watcher.Seen));
        string time = watcher.Seen[enter].Split('@', '/')[1];
        // The very next entry must be a resumption with the same time, which puts the hook in the
        // same step and ahead of the sequence.
        Assert.Equal($"resume@{time}", watcher.Seen[enter + 1]);
        // Inside the hook DeltaTime reads as the fixed step, not as a frame's length.
        Assert.EndsWith("/0.02", watcher.Seen[enter]);
    }

    [Fact]
    public void DisabledBehavioursHearContactsAndAThrowingHookStopsNobody()
    {
        using var s = new PhysicsScene();
        s.Ground();
        BoxCollider box = s.Box("Box", new Vector3(0, 1, 0), Vector3.One);
        PhysicsScene.Body(box);
        // The thrower sits on the same object as the log, so both are told of the same landing.
        box.Object.AddComponent<Thrower>();
        ContactLog log = box.Object.AddComponent<ContactLog>();
        log.Enabled = false;
        s.Steps(60);
        Assert.Equal(new[] { "enter:Ground" }, log.Events);
        // The exception does not escape from Steps. It ends up as an error line in the host's log.
        Assert.Contains(s.Host.LogLines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void SwitchingOffWhileTouchingRaisesNoExitAndSwitchingOnStartsAfresh()
    {
        using var s = new PhysicsScene();
        ContactLog groundLog = s.Ground().Object.AddComponent<ContactLog>();
        BoxCollider box = s.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(box);
        ContactLog boxLog = box.Object.AddComponent<ContactLog>();
        s.Steps(20);
        // The box starts with its underside exactly on the ground, so the contact begins without a
        // fall.
        Assert.Equal(new[] { "enter:Ground" }, boxLog.Events);

        box.Object.SetActive(false);
        s.Steps(10);
        box.Object.SetActive(true);
        s.Steps(20);
        // Two enters in a row with no exit between them: deactivation forgets the contact
        // silently, and reactivation counts as a new touch.
        Assert.Equal(new[] { "enter:Ground", "enter:Ground" }, boxLog.Events);

        s.World.Destroy(box.Object);
        s.Steps(10);
        Assert.Equal(new[] { "enter:Box", "enter:Box" }, groundLog.Events);
        // Destroying the box raises no exit on the ground either, yet the pair must still be
        // dropped from the bookkeeping.
        Assert.Equal(0, s.Physics.TouchingPairs);
    }

    [Fact]
    public void KinematicAndStaticCollidersNeverCollide()
    {
        using var s = new PhysicsScene();
        ContactLog staticLog = s.Box("Static", Vector3.Zero, Vector3.One).Object.AddComponent<ContactLog>();
        BoxCollider kinematic = s.Box("Kinematic", new Vector3(0.5f, 0, 0), Vector3.One);
        PhysicsScene.Body(kinematic, kinematic: true);
        ContactLog kinematicLog = kinematic.Object.AddComponent<ContactLog>();
        // All three unit boxes overlap from the start, which covers static against kinematic and
        // kinematic against kinematic.
        BoxCollider other = s.Box("OtherKinematic", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(other, kinematic: true);
        s.Steps(10);
        Assert.Empty(staticLog.Events);
        Assert.Empty(kinematicLog.Events);
    }

    [Fact]
    public void AColliderTurnedIntoATriggerStopsCollidingAtOnce()
    {
        using var s = new PhysicsScene();
        s.Ground();
        SphereCollider ball = s.Sphere("Ball", new Vector3(0, 0.5f, 0), 0.5f);
        Rigidbody rb = PhysicsScene.Body(ball);
        ContactLog log = ball.Object.AddComponent<ContactLog>();
        s.Steps(30);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        ball.IsTrigger = true;
        s.Steps(30);
        // Free fall for 0.6 s takes the ball about 1.8 m down from 0.5, to roughly -1.3, with a
        // speed near 5.9 m/s.
        Assert.True(ball.Transform.Position.Y < -1f, $"y = {ball.Transform.Position.Y}");
        // The change raises a trigger enter for the same pair but no collision exit.
        Assert.Equal(new[] { "enter:Ground", "tenter:Ground" }, log.Events);
        Assert.True(rb.Velocity.Y < -3f);
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOther()
    {
        using var s = new PhysicsScene();
        BoxCollider ground = s.Ground();
        ground.Object.Layer = 10;
        BoxCollider box = s.Box("Box", new Vector3(0, 1, 0), Vector3.One);
        box.Object.Layer = 9;
        PhysicsScene.Body(box);
        ContactLog log = box.Object.AddComponent<ContactLog>();
        s.Physics.Settings.IgnoreLayerCollision(9, 10);
        // Set as (9, 10) and read as (10, 9): the order of the layers does not matter.
        Assert.True(s.Physics.Settings.GetIgnoreLayerCollision(10, 9));
        s.Steps(50);
        Assert.True(box.Transform.Position.Y < -2f);
        Assert.Empty(log.Events);

        // A trigger on an ignored layer is not entered either.
        BoxCollider zone = s.Box("Zone", box.Transform.Position, new Vector3(4, 4, 4));
        zone.IsTrigger = true;
        zone.Object.Layer = 10;
        // The box falls at about 10 m/s, or 0.2 m a step, so over this and the next two steps it
        // moves less than 1 m and stays inside the zone, which reaches 2 m from its centre.
        s.Steps(2);
        Assert.Empty(log.Events);
        s.Physics.Settings.IgnoreLayerCollision(9, 10, false);
        s.Steps(2);
        // The overlap began while the layers were ignored. Clearing the flag is enough to raise
        // the enter, without the box leaving first.
        Assert.Equal(new[] { "tenter:Zone" }, log.Events);
    }

    [Fact]
    public void SameSceneSameResultWhenDeterministic()
    {
        // Builds a fresh scene on every call and is static, so nothing can carry over from one run
        // to the next.
        static string Run()
        {
            using var s = new PhysicsScene();
            s.Physics.Settings.Deterministic = true;
            s.Ground();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 8; i++)
            {
                // Unit boxes 1.05 m apart in height, shifted sideways and tilted, fall onto each
                // other and make many contacts, where a difference in solving order would show.
                BoxCollider box = s.Box($"Box{i}", new Vector3(0.3f * (i % 3), 0.6f + 1.05f * i, 0.2f * (i % 2)), Vector3.One);
                box.Transform.Rotation = Rotation.Euler(0, 10 * i, 5);
                bodies.Add(PhysicsScene.Body(box));
            }
            s.Steps(200);
            return string.Join(";", bodies.Select(b => $"{b.Transform.Position}{b.Transform.Rotation}"));
        }
        // The positions and rotations are compared as text without any tolerance, so one differing
        // digit fails.
        Assert.Equal(Run(), Run());
    }
}
