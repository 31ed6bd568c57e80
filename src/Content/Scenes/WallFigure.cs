using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Content.Scenes;

/// <summary>A wall of the level files: the <see cref="SceneryBuilder"/> wall in its look, a static box tagged "wall".</summary>
public static class WallFigure
{
    public static SceneObject Build(SceneObject parent, WallData wall)
    {
        SceneObject root = parent.CreateChild("Wall");
        root.Tag = "wall";
        root.Transform.LocalPosition = wall.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, wall.At.Yaw, 0f);
        SceneryBuilder.WallInto(root, wall.Look, wall.Size, wall.Color);
        root.AddComponent(new BoxCollider { Size = wall.Size });
        return root;
    }
}
