using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Content.Scenes;

/// <summary>A wall of the level files: a static box tagged "wall" in its look's colour, with a darker coping.</summary>
public static class WallFigure
{
    private static readonly Dictionary<string, Color> Looks = new(StringComparer.Ordinal)
    {
        ["brick"] = new(0.66f, 0.32f, 0.24f),
        ["stone"] = new(0.62f, 0.6f, 0.56f),
        ["wood"] = new(0.6f, 0.43f, 0.26f),
        ["hedge"] = new(0.2f, 0.45f, 0.2f),
        ["metal"] = new(0.55f, 0.58f, 0.62f),
    };

    public static SceneObject Build(SceneObject parent, WallData wall, Palette p)
    {
        SceneObject root = parent.CreateChild("Wall");
        root.Tag = "wall";
        root.Transform.LocalPosition = wall.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, wall.At.Yaw, 0f);
        root.AddComponent(new BoxCollider { Size = wall.Size });
        Color colour = wall.Color ?? Looks.GetValueOrDefault(wall.Look, Looks["brick"]);
        Shapes.Box(root, "Face", p[colour], Vector3.Zero, wall.Size, true);
        if (wall.Look != "hedge")
        {
            Shapes.Box(root, "Coping", p[(colour * 0.75f) with { A = 1f }], new Vector3(0f, wall.Size.Y / 2f, 0f), new Vector3(wall.Size.X + 0.06f, 0.08f, wall.Size.Z + 0.06f), true);
        }
        return root;
    }
}
