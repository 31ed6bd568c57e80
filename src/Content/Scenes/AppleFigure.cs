using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Audio;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// An apple target on the <see cref="AppleBuilder"/> model: the root carries the <see cref="Apple"/> and its sound
/// source; "AppleBody" carries the sphere tagged "apple"; the burst pieces wait inactive on kinematic bodies that the
/// hit switches on and sets flying, while the whole fruit disappears; the reward text and the ring come with the model.
/// </summary>
public static class AppleFigure
{
    /// <summary>Layer of the pieces: arrows and the aim rays pass through it.</summary>
    public const int PieceLayer = 8;

    /// <summary>The hit's push of 100 sends a piece of this mass off at 4 m/s.</summary>
    public const float PieceMass = 25f;

    public static Apple Build(SceneObject parent, Vector3 centre, int reward, AudioClip? splash)
    {
        SceneObject root = parent.CreateChild("Apple");
        root.Transform.Position = centre;
        root.AddComponent<AudioSource>();
        AppleBuilder.BuildInto(root);

        SceneObject body = root.CreateChild("AppleBody");
        body.Tag = "apple";
        body.AddComponent(new SphereCollider { Radius = BodyMetrics.AppleRadius });

        SceneObject pieces = root.Transform.Find("Pieces")!.Object;
        foreach (Transform t in pieces.Transform.Children)
        {
            SceneObject piece = t.Object;
            piece.Layer = PieceLayer;
            piece.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = PieceMass });
            piece.AddComponent(new SphereCollider { Radius = 0.03f });
        }
        pieces.AddComponent(new AppleBurst { Fruit = root.Transform.Find("Fruit")!.Object });

        return root.AddComponent(new Apple
        {
            appleObject = body,
            blastEffect = pieces,
            ringEffect = root.Transform.Find("Ring")!.Object,
            scoreText = root.Transform.Find("ScoreText")!.Object.GetComponent<BillboardText>(),
            splashVfx = splash,
            currentReward = reward,
        });
    }
}
