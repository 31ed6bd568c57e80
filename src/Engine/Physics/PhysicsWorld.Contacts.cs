/*
 * Turns the library's arbiter begin and end reports into collision hooks on scene behaviours.
 * ArbiterBegan and ArbiterEnded keep the table of touching pairs and append events to a queue,
 * with contact points pooled in a second list. DispatchContacts later drains that queue, offering
 * each event to both sides through DeliverCollision, which looks for a listener before building
 * anything. DropSolidPairs removes a collider's pairs from the table, so a later end report for
 * them queues nothing.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Orchard.Engine.Physics.JitterConvert;

namespace Orchard.Engine.Physics;

// Solid contacts: the library reports them per shape pair during the step; they are delivered after it.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<ArbiterKey, ColliderPair> _touching = new();
    private readonly List<ContactEvent> _events = new();
    /// <summary>
    /// Shared by the queued events, each owning the slice of Count points from First: events with 4
    /// and then 2 points hold indices 0 to 3 and 4 to 5. It may only be cleared together with
    /// _events.
    /// </summary>
    private readonly List<(Vector3 Point, float Separation)> _eventPoints = new();

    private readonly record struct ColliderPair(Collider A, Collider B);

    /// <summary>A contact that began or ended. A is on the library's first body; <see cref="Normal"/> points from A to B.</summary>
    private readonly record struct ContactEvent(Collider A, Collider B, bool Enter, Vector3 Normal, Vector3 RelativeVelocity, int First, int Count);

    /// <summary>Solid contacts in progress (one per collider pair).</summary>
    internal int TouchingPairs => _touching.Count;

    internal void ArbiterBegan(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        if (_touching.ContainsKey(key)) return;
        RigidBody j1 = arbiter.Body1, j2 = arbiter.Body2;
        if (j1.Tag is not PhysicsBody b1 || j2.Tag is not PhysicsBody b2) return;
        // Either shape id may belong to either body, so both are tried. When a collider isn't
        // found nothing is recorded, and the matching end stays silent too.
        Collider? a = b1.FindById(key.Key1) ?? b1.FindById(key.Key2);
        Collider? b = b2.FindById(key.Key2) ?? b2.FindById(key.Key1);
        if (a == null || b == null) return;
        _touching.Add(key, new ColliderPair(a, b));

        int first = _eventPoints.Count;
        JVector normal = JVector.Zero;
        uint used = data.UsageMask;
        if ((used & ContactData.MaskContact0) != 0) AddPoint(ref data.Contact0, j1, j2, ref normal);
        if ((used & ContactData.MaskContact1) != 0) AddPoint(ref data.Contact1, j1, j2, ref normal);
        if ((used & ContactData.MaskContact2) != 0) AddPoint(ref data.Contact2, j1, j2, ref normal);
        if ((used & ContactData.MaskContact3) != 0) AddPoint(ref data.Contact3, j1, j2, ref normal);
        // Sampled now, because velocities may differ by the time the event is delivered.
        Vector3 relative = ToScene(j2.Velocity) - ToScene(j1.Velocity);
        _events.Add(new ContactEvent(a, b, true, ToScene(normal), relative, first, _eventPoints.Count - first));
    }

    private void AddPoint(ref ContactData.Contact contact, RigidBody j1, RigidBody j2, ref JVector normal)
    {
        JVector p1 = j1.Position + contact.RelativePosition1;
        JVector p2 = j2.Position + contact.RelativePosition2;
        // Each point overwrites the normal, so the event carries that of the last used contact.
        normal = contact.Normal;
        // Negative when the shapes overlap: with normal (0,1,0), p1 at height 0.02 and p2 at 0
        // give -0.02, and the stored point lies at 0.01.
        float separation = JVector.Dot(p2 - p1, normal);
        _eventPoints.Add((ToScene((p1 + p2) * 0.5f), separation));
    }

    internal void ArbiterEnded(Arbiter arbiter)
    {
        if (!_touching.Remove(arbiter.Handle.Data.Key, out ColliderPair pair)) return;
        Vector3 relative = ToScene(arbiter.Body2.Velocity) - ToScene(arbiter.Body1.Velocity);
        _events.Add(new ContactEvent(pair.A, pair.B, false, Vector3.Zero, relative, 0, 0));
    }

    /// <summary>Forgets every solid contact of <paramref name="c"/> without telling anyone.</summary>
    private void DropSolidPairs(Collider c)
    {
        if (_touching.Count == 0) return;
        foreach (var (key, pair) in _touching)
        {
            // Dictionary.Remove does not invalidate a running enumeration on modern .NET, so no
            // second list of keys is needed.
            if (pair.A == c || pair.B == c) _touching.Remove(key);
        }
    }

    private void DispatchContacts()
    {
        if (_events.Count == 0) return;
        // Count is read again on every pass, so an event queued by a callback is still delivered
        // before the lists are cleared.
        for (int i = 0; i < _events.Count; i++)
        {
            ContactEvent e = _events[i];
            // A collider switched off by an earlier callback hears nothing more.
            if (e.A.Body == null || e.B.Body == null) continue;
            DeliverCollision(e, e.A, e.B, sideA: true);
            if (e.A.Body == null || e.B.Body == null) continue;
            DeliverCollision(e, e.B, e.A, sideA: false);
        }
        _events.Clear();
        _eventPoints.Clear();
    }

    private void DeliverCollision(in ContactEvent e, Collider self, Collider other, bool sideA)
    {
        ContactHooks hook = e.Enter ? ContactHooks.CollisionEnter : ContactHooks.CollisionExit;
        SceneObject first = self.Object;
        SceneObject? second = self.Body!.BodyObject;
        // A collider sitting on the body's own object would otherwise be told twice.
        if (second == first) second = null;
        if (!Listens(first, hook) && (second == null || !Listens(second, hook))) return;

        var contacts = e.Count == 0 ? Array.Empty<ContactPoint>() : new ContactPoint[e.Count];
        // Both values are seen from the receiver: the normal points from other to self, and the
        // velocity is other minus self. If A falls at (0,-3,0) onto a resting B below it, A gets
        // normal (0,1,0) and velocity (0,3,0), and B gets both negated.
        Vector3 normal = sideA ? -e.Normal : e.Normal;
        for (int k = 0; k < e.Count; k++)
        {
            var (point, separation) = _eventPoints[e.First + k];
            contacts[k] = new ContactPoint(point, normal, separation, self, other);
        }
        var collision = new Collision(other, contacts, sideA ? e.RelativeVelocity : -e.RelativeVelocity);
        Deliver(first, hook, collision, null);
        if (second != null) Deliver(second, hook, collision, null);
    }

    private static bool Listens(SceneObject obj, ContactHooks hook)
    {
        if (!obj.IsLiveAndActive) return false;
        ComponentList components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed && (b.ContactHooks & hook) != 0) return true;
        }
        return false;
    }

    /// <summary>Calls one contact hook on every behaviour of <paramref name="obj"/>, disabled ones included; a throwing hook is logged and the rest still run.</summary>
    private void Deliver(SceneObject obj, ContactHooks hook, Collision? collision, Collider? other)
    {
        ComponentList components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Checked before each behaviour, since the previous hook may have deactivated or
            // destroyed the object.
            if (!obj.IsLiveAndActive) return;
            if (components[i] is not Behaviour b || b.IsDestroyed || !b.Created) continue;
            if ((b.ContactHooks & hook) == 0) continue;
            try
            {
                // Expects a single flag; a combination matches no case. Collision hooks need a
                // non-null collision, trigger hooks a non-null other.
                switch (hook)
                {
                    case ContactHooks.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case ContactHooks.CollisionExit: b.OnCollisionExit(collision!); break;
                    case ContactHooks.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case ContactHooks.TriggerExit: b.OnTriggerExit(other!); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{b}: {ex}");
            }
        }
    }
}
