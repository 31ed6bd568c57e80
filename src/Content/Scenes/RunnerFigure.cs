using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// Something that dashes off along +Z (a jogger, a dog, a chicken): tagged "Ai", so an arrow that meets it kills it
/// without failing the level.
/// </summary>
public static class RunnerFigure
{
    public static Runner Build(SceneObject parent, RunnerData r, Palette p, ulong seed)
    {
        SceneObject root = parent.CreateChild("Runner " + r.Kind);
        root.Tag = "Ai";
        root.Transform.LocalPosition = r.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, r.At.Yaw, 0f);
        switch (r.Kind)
        {
            case "dog":
                root.AddComponent(new BoxCollider { Size = new Vector3(0.35f, 0.6f, 0.9f), Center = new Vector3(0f, 0.3f, 0f) });
                Shapes.Box(root, "Body", p[new Color(0.55f, 0.38f, 0.2f)], new Vector3(0f, 0.4f, 0f), new Vector3(0.3f, 0.28f, 0.7f));
                Shapes.Box(root, "Head", p[new Color(0.5f, 0.33f, 0.18f)], new Vector3(0f, 0.55f, 0.42f), new Vector3(0.22f, 0.22f, 0.28f));
                foreach (float x in (float[])[-0.1f, 0.1f])
                {
                    foreach (float z in (float[])[-0.25f, 0.25f]) Shapes.Post(root, "Leg", p[new Color(0.45f, 0.3f, 0.16f)], new Vector3(x, 0f, z), 0.07f, 0.28f);
                }
                break;
            case "chicken":
                root.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.45f, 0.4f), Center = new Vector3(0f, 0.22f, 0f) });
                Shapes.Ball(root, "Body", p[new Color(0.95f, 0.93f, 0.88f)], new Vector3(0f, 0.25f, 0f), new Vector3(0.28f, 0.26f, 0.36f));
                Shapes.Ball(root, "Head", p[new Color(0.95f, 0.93f, 0.88f)], new Vector3(0f, 0.42f, 0.14f), 0.14f);
                Shapes.Box(root, "Comb", p[new Color(0.85f, 0.1f, 0.1f)], new Vector3(0f, 0.5f, 0.14f), new Vector3(0.03f, 0.06f, 0.08f));
                break;
            default:
            {
                root.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.7f, 0.4f), Center = new Vector3(0f, 0.85f, 0f) });
                PersonRig rig = PersonBuilder.BuildInto(root, PersonLook.Random(new GameRandom(seed)));
                rig.Head.Object.Tag = "Untagged";
                rig.Body.Object.Tag = "Untagged";
                rig.Animator?.Play(PersonAnimations.Run);
                break;
            }
        }
        if (root.GetComponent<Animator>() == null) root.AddComponent(new Animator(AnimatorGraphs.Person));
        root.AddComponent(new AiCharacter { charStatus = characterStatus.run });
        return root.AddComponent(new Runner { speed = r.Speed, acceleration = r.Acceleration });
    }
}
