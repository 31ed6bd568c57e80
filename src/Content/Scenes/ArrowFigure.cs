using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// The arrow template: a thin box on layer 8 with a body on continuous collision detection and no gravity (it flies
/// on its own thrust, straight where the bow points), the arrow behaviour, a trail for the slow-motion shot and a
/// spinning child that carries the shaft, head and fletching.
/// </summary>
public static class ArrowFigure
{
    public const int Layer = 8;

    /// <summary>With the per-frame thrust of 5 an arrow of 0.1 gains about 60 m/s every second at 60 frames a second.</summary>
    public const float Mass = 0.1f;

    public static readonly Vector3 ColliderSize = new(0.05f, 0.05f, 0.8f);

    public static Prefab Create(Palette p) => new("Arrow", root =>
    {
        root.Layer = Layer;
        root.AddComponent(new Rigidbody { Mass = Mass, UseGravity = false, ContinuousDetection = true });
        root.AddComponent(new BoxCollider { Size = ColliderSize });

        SceneObject trail = root.CreateChild("Trail");
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        trail.AddComponent(new TrailRenderer { Lifetime = 0.6f, StartWidth = 0.04f, StartColor = new Color(1f, 0.95f, 0.7f, 0.9f), EndColor = new Color(1f, 0.95f, 0.7f, 0f) });
        trail.SetActive(false);

        SceneObject spin = root.CreateChild("Spin");
        spin.AddComponent(new ObjectRotation { zAngle = 10f });
        Shapes.Rod(spin, "Shaft", p[new Color(0.55f, 0.38f, 0.2f)], Vector3.Zero, 0.012f, 0.78f, Rotation.Euler(90f, 0f, 0f));
        Shapes.Cone(spin, "Head", p[new Color(0.55f, 0.57f, 0.6f)], new Vector3(0f, 0f, 0.37f), 0.03f, 0.07f).Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        foreach (float angle in (float[])[0f, 120f, 240f])
        {
            Shapes.Box(spin, "Feather", p[new Color(0.9f, 0.2f, 0.15f)], Vector3.Transform(new Vector3(0f, 0.018f, -0.34f), Rotation.Euler(0f, 0f, angle)),
                new Vector3(0.002f, 0.03f, 0.1f), rotation: Rotation.Euler(0f, 0f, angle));
        }
        root.AddComponent(new Bullet { rayParticle = trail });
    });
}
