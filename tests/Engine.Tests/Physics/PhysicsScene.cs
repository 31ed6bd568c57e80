/*
 * Gives physics tests a small world to build and step, and a component that records the contacts
 * reported to its object. A test makes colliders with the builders, turns some into moving bodies
 * with Body, calls Steps to run the simulation, then reads transforms, velocities or a ContactLog.
 * The scene owns its host, so a test disposes the scene when done.
 */
using System.Numerics;
using Orchard.Engine.Hosting;
using Orchard.Engine.Physics;

namespace Orchard.Engine.Tests.Physics;

/// <summary>A headless world stepping one 0.02 s physics step per frame, with builders for small physics scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost(makeCurrent: false) { FrameTime = 0.02 };
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public PhysicsWorld Physics => World.Physics;

    public void Steps(int n = 1) => Host.StepFrames(n);

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        SceneObject o = World.CreateObject(name, parent);
        // Set after parenting, and in world space: a child at (3, 1.7, 0) under a parent at (3, 0,
        // 0) ends up 1.7 m up, not offset twice.
        o.Transform.Position = position;
        return o;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Transform? parent = null)
    {
        BoxCollider box = Object(name, position, parent).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, Transform? parent = null)
    {
        SphereCollider sphere = Object(name, position, parent).AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>A static floor whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Ground(float top = 0f) => Box("Ground", new Vector3(0, top - 0.5f, 0), new Vector3(40, 1, 40));

    public static Rigidbody Body(Component c, bool kinematic = false, float mass = 1f)
    {
        // The body joins the collider's own object; a collider left without one, here or on a
        // parent, acts as static.
        Rigidbody rb = c.Object.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the contact callbacks its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();

    /// <summary>
    /// Matches from the start of the entry, so "enter:" does not also count the "tenter:" entries
    /// of triggers.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"enter:{collision.Object.Name}");
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(Collision collision) => Events.Add($"exit:{collision.Object.Name}");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"tenter:{other.Object.Name}");
        Triggers.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Events.Add($"texit:{other.Object.Name}");
}
