using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// Something that dashes off along +Z on the <see cref="SceneryBuilder"/> runner model (a jogger, a dog, a chicken),
/// tagged "Ai": an arrow that meets it kills it without failing the level.
/// </summary>
public static class RunnerFigure
{
    public static Runner Build(SceneObject parent, RunnerData r, int variant)
    {
        SceneObject root = parent.CreateChild("Runner " + r.Kind);
        root.Tag = "Ai";
        root.Transform.LocalPosition = r.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, r.At.Yaw, 0f);
        SceneryBuilder.RunnerInto(root, r.Kind, variant);
        // The jogger's figure carries the people's tags; only the runner's own box counts here.
        Untag(root.Transform);
        Vector3 size = r.Kind switch
        {
            "dog" => new Vector3(0.35f, 0.6f, 0.9f),
            "chicken" => new Vector3(0.3f, 0.45f, 0.4f),
            _ => new Vector3(0.5f, 1.7f, 0.4f),
        };
        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y / 2f, 0f) });
        root.AddComponent(new AiCharacter { charStatus = characterStatus.run });
        return root.AddComponent(new Runner { speed = r.Speed, acceleration = r.Acceleration });
    }

    private static void Untag(Transform t)
    {
        foreach (Transform child in t.Children)
        {
            if (child.Object.CompareTag("head") || child.Object.CompareTag("body")) child.Object.Tag = "Untagged";
            Untag(child);
        }
    }
}
