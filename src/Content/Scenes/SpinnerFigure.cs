using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// A turning piece of scenery: a static base with a box collider tagged "wall" over what the layout checks keep clear,
/// and a head that <see cref="ObjectRotation"/> turns by the file's degrees per frame.
/// </summary>
public static class SpinnerFigure
{
    public static SceneObject Build(SceneObject parent, SpinnerData s, Palette p)
    {
        SceneObject root = parent.CreateChild(s.Kind);
        root.Transform.LocalPosition = s.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, s.At.Yaw, 0f);
        var bounds = LevelChecks.SpinnerBounds[s.Kind];
        SceneryFigure.Solid(root, bounds.Size, bounds.Bottom);

        var wood = p[new Color(0.7f, 0.55f, 0.35f)];
        var white = p[new Color(0.92f, 0.92f, 0.9f)];
        var red = p[new Color(0.85f, 0.25f, 0.2f)];
        var metal = p[new Color(0.45f, 0.47f, 0.5f)];
        SceneObject head = root.CreateChild("Turning");
        switch (s.Kind)
        {
            case "windmill":
                Shapes.Cone(root, "Tower", white, Vector3.Zero, 4f, 9f, true);
                head.Transform.LocalPosition = new Vector3(0f, 8f, -1.3f);
                for (int i = 0; i < 4; i++) Shapes.Box(head, "Sail", wood, Vector3.Transform(new Vector3(0f, 1.9f, 0f), Rotation.Euler(0f, 0f, i * 90f)), new Vector3(0.6f, 3.8f, 0.05f), rotation: Rotation.Euler(0f, 0f, i * 90f));
                break;
            case "sign":
                Shapes.Post(root, "Post", metal, Vector3.Zero, 0.15f, 2.2f, true);
                head.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);
                Shapes.Box(head, "Board", red, Vector3.Zero, new Vector3(1.5f, 1f, 0.08f));
                break;
            case "carousel":
                Shapes.Post(root, "Base", wood, Vector3.Zero, 7f, 0.4f, true);
                Shapes.Post(root, "Mast", metal, new Vector3(0f, 0.4f, 0f), 0.4f, 3.2f, true);
                head.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
                Shapes.Cone(head, "Roof", red, new Vector3(0f, 3.1f, 0f), 7f, 0.9f);
                for (int i = 0; i < 6; i++)
                {
                    Vector3 at = Vector3.Transform(new Vector3(2.6f, 0f, 0f), Rotation.Euler(0f, i * 60f, 0f));
                    Shapes.Post(head, "Pole", metal, at, 0.06f, 3f);
                    Shapes.Box(head, "Horse", i % 2 == 0 ? white : wood, at + new Vector3(0f, 1.1f, 0f), new Vector3(0.3f, 0.5f, 0.9f));
                }
                break;
            case "fan":
                Shapes.Box(root, "Housing", metal, new Vector3(0f, 0.8f, 0.2f), new Vector3(0.3f, 0.3f, 0.3f), true);
                head.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
                for (int i = 0; i < 3; i++) Shapes.Box(head, "Blade", white, Vector3.Transform(new Vector3(0f, 0.38f, 0f), Rotation.Euler(0f, 0f, i * 120f)), new Vector3(0.2f, 0.7f, 0.02f), rotation: Rotation.Euler(0f, 0f, i * 120f));
                break;
            case "weathervane":
                Shapes.Post(root, "Rod", metal, Vector3.Zero, 0.05f, 0.9f, true);
                head.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
                Shapes.Box(head, "Arrow", metal, Vector3.Zero, new Vector3(0.05f, 0.05f, 0.7f));
                Shapes.Box(head, "Tail", red, new Vector3(0f, 0f, -0.3f), new Vector3(0.02f, 0.2f, 0.15f));
                break;
        }
        head.AddComponent(new ObjectRotation { xAngle = s.Angles.X, yAngle = s.Angles.Y, zAngle = s.Angles.Z, isObject = s.OnlyAtNormalSpeed });
        return root;
    }
}
