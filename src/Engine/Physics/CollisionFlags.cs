namespace Orchard.Engine.Physics;

/// <summary>Where a <see cref="CharacterMover"/> touched something during its last move; the values combine.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
