using System.Numerics;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// The arrow template: a thin box on layer 8 with a body on continuous collision detection and no gravity (it flies
/// on its own thrust, straight where the bow points), the arrow behaviour, a trail for the slow-motion shot and a
/// spinning child that carries the <see cref="ArrowBuilder"/> model.
/// </summary>
public static class ArrowFigure
{
    public const int Layer = 8;

    /// <summary>With the per-frame thrust of 5 an arrow of 0.1 gains about 60 m/s every second at 60 frames a second.</summary>
    public const float Mass = 0.1f;

    public static readonly Vector3 ColliderSize = new(0.05f, 0.05f, 0.8f);

    public static Prefab Create() => new("Arrow", root =>
    {
        root.Layer = Layer;
        root.AddComponent(new Rigidbody { Mass = Mass, UseGravity = false, ContinuousDetection = true });
        root.AddComponent(new BoxCollider { Size = ColliderSize });
        ArrowBuilder.BuildInto(root);
        SceneObject trail = root.Transform.Find("Trail")!.Object;
        trail.SetActive(false);
        root.Transform.Find("Spin")!.Object.AddComponent(new ObjectRotation { zAngle = 10f });
        root.AddComponent(new Bullet { rayParticle = trail });
    });
}
