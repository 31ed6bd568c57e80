using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// An apple target: the root carries the <see cref="Apple"/> and its sound source; its body carries the sphere tagged
/// "apple" and two halves on kinematic bodies that the hit sets flying; a reward text and a marker ring sit with it.
/// </summary>
public static class AppleFigure
{
    /// <summary>Layer of the pieces: arrows and the aim rays pass through it.</summary>
    public const int PieceLayer = 8;

    private static readonly Color Red = new(0.86f, 0.1f, 0.08f);
    private static readonly Color Flesh = new(0.98f, 0.93f, 0.7f);
    private static readonly Color Stalk = new(0.4f, 0.25f, 0.12f);
    private static readonly Color Leaf = new(0.3f, 0.65f, 0.2f);
    private static readonly Color RingColor = new(1f, 0.85f, 0.2f, 0.55f);

    public static Apple Build(SceneObject parent, Vector3 centre, int reward, Palette palette, AudioClip? splash)
    {
        SceneObject root = parent.CreateChild("Apple");
        root.Transform.Position = centre;
        root.AddComponent<AudioSource>();

        SceneObject body = root.CreateChild("AppleBody");
        body.Tag = "apple";
        body.AddComponent(new SphereCollider { Radius = BodyMetrics.AppleRadius });
        float d = BodyMetrics.AppleRadius * 2f;
        foreach (float side in (float[])[-1f, 1f])
        {
            SceneObject half = body.CreateChild(side < 0f ? "LeftHalf" : "RightHalf");
            half.Layer = PieceLayer;
            half.Transform.LocalPosition = new Vector3(side * d / 4f, 0f, 0f);
            half.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 0.1f });
            half.AddComponent(new SphereCollider { Radius = d / 4f });
            Shapes.Ball(half, "Skin", palette[Red], Vector3.Zero, new Vector3(d / 2f, d, d));
            Shapes.Box(half, "Flesh", palette[Flesh], new Vector3(-side * d / 4f, 0f, 0f), new Vector3(0.004f, d * 0.8f, d * 0.8f));
        }
        Shapes.Post(body, "Stalk", palette[Stalk], new Vector3(0f, d * 0.45f, 0f), 0.015f, 0.05f);
        Shapes.Ball(body, "Leaf", palette[Leaf], new Vector3(0.025f, d * 0.52f, 0f), new Vector3(0.05f, 0.012f, 0.025f));

        SceneObject ring = root.CreateChild("Ring");
        ring.Transform.LocalScale = new Vector3(0.34f, 0.004f, 0.34f);
        ring.AddComponent(new MeshRenderer(Mesh.Cylinder, palette[RingColor]));

        SceneObject score = root.CreateChild("Score");
        score.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
        BillboardText text = score.AddComponent(new BillboardText { Size = 0.3f, Color = new Color(1f, 0.85f, 0.2f) });
        score.SetActive(false);

        return root.AddComponent(new Apple
        {
            appleObject = body,
            ringEffect = ring,
            scoreText = text,
            splashVfx = splash,
            currentReward = reward,
        });
    }
}
