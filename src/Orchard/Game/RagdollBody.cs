using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>Throws a ragdoll part upward when it first appears.</summary>
public class RagdollBody : Behaviour
{
    protected override void OnStart() => GetComponent<Rigidbody>()?.AddForce(Transform.Up * 30f, ForceMode.Impulse);
}
