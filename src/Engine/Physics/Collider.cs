namespace Orchard.Engine.Physics;

/// <summary>A collision shape on a scene object. (Placeholder until the physics layer lands.)</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
    public bool IsTrigger { get; set; }
}
