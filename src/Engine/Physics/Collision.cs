namespace Orchard.Engine.Physics;

/// <summary>A solid contact as reported to behaviours. (Placeholder until the physics layer lands.)</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public SceneObject Object => Collider.Object;
}
