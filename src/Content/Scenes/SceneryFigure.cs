using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Physics;

namespace Orchard.Content.Scenes;

/// <summary>
/// The scenery words of the level files, on the <see cref="SceneryBuilder"/> models (static, merged by the renderer).
/// Solid kinds get a box collider tagged "wall" over the bounds the layout checks use, so an arrow sticks where the
/// checks say the shot is blocked; flat kinds (road, path, rails, pond) lie on the ground for arrows to fly over.
/// </summary>
public static class SceneryFigure
{
    /// <summary>The kinds the builder makes at their scaled size, leaving their root unscaled.</summary>
    private static readonly HashSet<string> Tiling = new(StringComparer.Ordinal) { "road", "path", "rails", "pond", "platform", "canopy" };

    public static SceneObject Build(SceneObject parent, SceneryItem item, int variant)
    {
        SceneObject root = parent.CreateChild(item.Kind);
        root.Transform.LocalPosition = item.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, item.At.Yaw, 0f);
        SceneryBuilder.SceneryInto(root, item.Kind, item.Scale, item.Color, variant);
        if (LevelChecks.SceneryBounds.TryGetValue(item.Kind, out var bounds))
        {
            // A tiling piece keeps its root at scale 1, so its bounds are scaled here instead.
            Vector3 scale = Tiling.Contains(item.Kind) ? item.Scale : Vector3.One;
            Solid(root, bounds.Size * scale, bounds.Bottom * scale.Y);
        }
        return root;
    }

    /// <summary>A static box collider tagged "wall" over <paramref name="size"/>, starting <paramref name="bottom"/> above the object.</summary>
    public static void Solid(SceneObject root, Vector3 size, float bottom)
    {
        SceneObject solid = root.CreateChild("Solid");
        solid.Tag = "wall";
        solid.Transform.LocalPosition = new Vector3(0f, bottom + size.Y / 2f, 0f);
        solid.AddComponent(new BoxCollider { Size = size });
    }
}
