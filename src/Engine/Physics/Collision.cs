using System.Numerics;

namespace Orchard.Engine.Physics;

/// <summary>A solid contact as reported to behaviours: what was hit, where, and how fast.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    /// <summary>A contact with no points and no relative velocity (for behaviours driven by hand, as in tests).</summary>
    public Collision(Collider collider)
        : this(collider, Array.Empty<ContactPoint>(), Vector3.Zero)
    {
    }

    public Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other body's transform, or the other collider's when it has no body.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>Velocity of the other side relative to this one when the contact began (other minus this).</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The contact points when the contact began; empty for an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public int ContactCount => _contacts.Length;

    /// <exception cref="ArgumentOutOfRangeException">No contact with that index.</exception>
    public ContactPoint GetContact(int index) => _contacts[index];
}
