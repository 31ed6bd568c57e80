using System.Numerics;

namespace Orchard.Engine.Tweens;

/// <summary>
/// A rigid body that scripted motion drives. Tweens and path followers look for a component
/// implementing this on their target when they are created: if there is one they tick in every
/// physics step instead of every frame, and move the object through the body so that it pushes what
/// it meets instead of teleporting. The physics layer's rigid body implements it.
/// </summary>
public interface IKinematicBody
{
    /// <summary>Moves the body to a world position during the coming physics step.</summary>
    void MovePosition(Vector3 worldPosition);

    /// <summary>Turns the body to a world rotation during the coming physics step.</summary>
    void MoveRotation(Quaternion worldRotation);
}
