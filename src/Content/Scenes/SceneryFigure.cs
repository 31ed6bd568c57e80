using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Physics;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Scenes;

/// <summary>
/// The scenery words of the level files, built from static primitives at scale 1 (the item's own object carries its
/// position, heading and scale; a building's front, with its door and windows, faces its heading). Solid kinds get a box collider tagged "wall" over the bounds the layout checks use,
/// so an arrow sticks where the checks say the shot is blocked; flat kinds (road, path, rails, pond) lie on the ground.
/// </summary>
public static class SceneryFigure
{
    public static SceneObject Build(SceneObject parent, SceneryItem item, Palette p)
    {
        SceneObject root = parent.CreateChild(item.Kind);
        root.Transform.LocalPosition = item.At.Position;
        root.Transform.LocalRotation = Rotation.Euler(0f, item.At.Yaw, 0f);
        root.Transform.LocalScale = item.Scale;
        Color? tint = item.Color;
        Shape(root, item.Kind, tint, p);
        if (LevelChecks.SceneryBounds.TryGetValue(item.Kind, out var bounds)) Solid(root, bounds.Size, bounds.Bottom);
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

    private static void Shape(SceneObject r, string kind, Color? tint, Palette p)
    {
        Material bark = p[new Color(0.42f, 0.28f, 0.16f)];
        Material leaves = p[tint ?? new Color(0.22f, 0.5f, 0.2f)];
        Material wood = p[tint ?? new Color(0.65f, 0.47f, 0.28f)];
        Material stone = p[tint ?? new Color(0.6f, 0.6f, 0.58f)];
        Material dark = p[new Color(0.2f, 0.2f, 0.22f)];
        Material roof = p[new Color(0.62f, 0.22f, 0.16f)];
        Material glass = p[new Color(0.55f, 0.7f, 0.85f)];
        switch (kind)
        {
            case "tree":
                Shapes.Post(r, "Trunk", bark, Vector3.Zero, 0.4f, 2.2f, true);
                Shapes.Ball(r, "Crown", leaves, new Vector3(0f, 3.3f, 0f), new Vector3(3f, 3.2f, 3f), true);
                break;
            case "appleTree":
                Shapes.Post(r, "Trunk", bark, Vector3.Zero, 0.35f, 1.8f, true);
                Shapes.Ball(r, "Crown", leaves, new Vector3(0f, 2.7f, 0f), new Vector3(3f, 2.6f, 3f), true);
                Material fruit = p[new Color(0.85f, 0.12f, 0.1f)];
                (float X, float Y, float Z)[] fruits = [(0.9f, 2.4f, -1.1f), (-1.1f, 2.9f, -0.7f), (0.3f, 3.5f, -1.1f), (-0.5f, 2.2f, -1.2f), (1.3f, 3f, 0.2f)];
                foreach (var (x, y, z) in fruits) Shapes.Ball(r, "Fruit", fruit, new Vector3(x, y, z), 0.2f, true);
                break;
            case "pine":
                Shapes.Post(r, "Trunk", bark, Vector3.Zero, 0.35f, 1.5f, true);
                Shapes.Cone(r, "Lower", leaves, new Vector3(0f, 1f, 0f), 2.5f, 3.5f, true);
                Shapes.Cone(r, "Upper", leaves, new Vector3(0f, 3.2f, 0f), 1.8f, 3.8f, true);
                break;
            case "bush":
                Shapes.Ball(r, "Bush", leaves, new Vector3(0f, 0.6f, 0f), new Vector3(1.5f, 1.2f, 1.5f), true);
                break;
            case "flowers":
                Shapes.Ball(r, "Leaves", p[new Color(0.25f, 0.55f, 0.22f)], new Vector3(0f, 0.15f, 0f), new Vector3(1.2f, 0.3f, 1.2f), true);
                Material bloom = p[tint ?? new Color(0.95f, 0.4f, 0.6f)];
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    Shapes.Ball(r, "Bloom", bloom, new Vector3(MathF.Cos(a) * 0.35f, 0.32f, MathF.Sin(a) * 0.35f), 0.16f, true);
                }
                break;
            case "rock":
                Shapes.Ball(r, "Rock", stone, new Vector3(0f, 0.4f, 0f), new Vector3(1.2f, 0.9f, 1.1f), true);
                break;
            case "house":
                Shapes.Box(r, "Walls", p[tint ?? new Color(0.9f, 0.85f, 0.72f)], new Vector3(0f, 2f, 0f), new Vector3(6f, 4f, 6f), true);
                Shapes.Box(r, "Roof", roof, new Vector3(0f, 4f, 0f), new Vector3(4.3f, 4.3f, 5.96f), true, Rotation.Euler(0f, 0f, 45f));
                Shapes.Box(r, "Door", wood, new Vector3(0f, 1f, 3.01f), new Vector3(1f, 2f, 0.05f), true);
                foreach (float x in (float[])[-1.8f, 1.8f]) Shapes.Box(r, "Window", glass, new Vector3(x, 2.4f, 3.01f), new Vector3(1f, 1f, 0.05f), true);
                break;
            case "shop":
                Shapes.Box(r, "Walls", p[tint ?? new Color(0.8f, 0.7f, 0.55f)], new Vector3(0f, 2.25f, 0f), new Vector3(6f, 4.5f, 5f), true);
                Shapes.Box(r, "Window", glass, new Vector3(0f, 1.5f, 2.51f), new Vector3(4f, 1.8f, 0.05f), true);
                Shapes.Box(r, "Awning", p[new Color(0.85f, 0.25f, 0.2f)], new Vector3(0f, 3f, 2.9f), new Vector3(6f, 0.1f, 0.9f), true, Rotation.Euler(15f, 0f, 0f));
                break;
            case "stall":
                Shapes.Box(r, "Counter", wood, new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 2f), true);
                foreach (float x in (float[])[-1.4f, 1.4f]) Shapes.Post(r, "Pole", dark, new Vector3(x, 1f, -0.9f), 0.08f, 1.5f, true);
                Shapes.Box(r, "Canvas", p[tint ?? new Color(0.9f, 0.9f, 0.85f)], new Vector3(0f, 2.5f, 0f), new Vector3(3.1f, 0.12f, 2.1f), true);
                break;
            case "fence":
                foreach (float x in (float[])[-1.4f, 0f, 1.4f]) Shapes.Box(r, "Post", wood, new Vector3(x, 0.55f, 0f), new Vector3(0.12f, 1.1f, 0.12f), true);
                foreach (float y in (float[])[0.45f, 0.9f]) Shapes.Box(r, "Rail", wood, new Vector3(0f, y, 0f), new Vector3(3f, 0.1f, 0.06f), true);
                break;
            case "lamp":
                Shapes.Post(r, "Pole", dark, Vector3.Zero, 0.14f, 4.2f, true);
                Shapes.Ball(r, "Light", p.Unlit(new Color(1f, 0.95f, 0.7f)), new Vector3(0f, 4.3f, 0f), 0.4f, true);
                break;
            case "bench":
                Shapes.Box(r, "Seat", wood, new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.5f), true);
                Shapes.Box(r, "Back", wood, new Vector3(0f, 0.75f, 0.25f), new Vector3(1.8f, 0.4f, 0.06f), true);
                foreach (float x in (float[])[-0.8f, 0.8f]) Shapes.Box(r, "Leg", dark, new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.44f, 0.45f), true);
                break;
            case "crate":
                Shapes.Box(r, "Crate", wood, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), true);
                break;
            case "barrel":
                Shapes.Post(r, "Barrel", wood, Vector3.Zero, 0.7f, 1f, true);
                break;
            case "haystack":
                Shapes.Ball(r, "Hay", p[tint ?? new Color(0.9f, 0.78f, 0.35f)], new Vector3(0f, 0.9f, 0f), new Vector3(2.2f, 1.8f, 2.2f), true);
                break;
            case "well":
                Shapes.Post(r, "Ring", stone, Vector3.Zero, 1.8f, 0.8f, true);
                foreach (float x in (float[])[-0.8f, 0.8f]) Shapes.Post(r, "Post", wood, new Vector3(x, 0.8f, 0f), 0.1f, 1.2f, true);
                Shapes.Box(r, "Roof", roof, new Vector3(0f, 2.2f, 0f), new Vector3(1.8f, 0.15f, 1.4f), true);
                break;
            case "sign":
                Shapes.Post(r, "Post", wood, Vector3.Zero, 0.12f, 1.6f, true);
                Shapes.Box(r, "Board", p[tint ?? new Color(0.95f, 0.92f, 0.8f)], new Vector3(0f, 1.9f, 0f), new Vector3(1.2f, 0.8f, 0.08f), true);
                break;
            case "platform":
                Shapes.Box(r, "Platform", stone, new Vector3(0f, 0.5f, 0f), new Vector3(10f, 1f, 4f), true);
                Shapes.Box(r, "Edge", p[new Color(0.95f, 0.85f, 0.2f)], new Vector3(0f, 1.005f, -1.85f), new Vector3(10f, 0.01f, 0.2f), true);
                break;
            case "canopy":
                foreach (float x in (float[])[-4.8f, 4.8f])
                {
                    foreach (float z in (float[])[-1.8f, 1.8f]) Shapes.Post(r, "Post", dark, new Vector3(x, 0f, z), 0.15f, 3.2f, true);
                }
                Shapes.Box(r, "Roof", p[tint ?? new Color(0.45f, 0.5f, 0.55f)], new Vector3(0f, 3.4f, 0f), new Vector3(10f, 0.4f, 4f), true);
                break;
            case "fountain":
                Shapes.Post(r, "Basin", stone, Vector3.Zero, 3f, 0.6f, true);
                Shapes.Post(r, "Water", p[new Color(0.35f, 0.6f, 0.85f)], new Vector3(0f, 0.6f, 0f), 2.6f, 0.02f, true);
                Shapes.Post(r, "Column", stone, new Vector3(0f, 0.6f, 0f), 0.4f, 1f, true);
                Shapes.Ball(r, "Top", stone, new Vector3(0f, 1.7f, 0f), 0.5f, true);
                break;
            case "tower":
                Shapes.Box(r, "Tower", stone, new Vector3(0f, 6f, 0f), new Vector3(4f, 12f, 4f), true);
                Shapes.Cone(r, "Spire", roof, new Vector3(0f, 12f, 0f), 4.6f, 2f, true);
                break;
            case "road":
                Shapes.Box(r, "Road", p[tint ?? new Color(0.22f, 0.22f, 0.24f)], new Vector3(0f, 0.01f, 0f), new Vector3(3.5f, 0.02f, 10f), true);
                Shapes.Box(r, "Line", p[new Color(0.95f, 0.95f, 0.9f)], new Vector3(0f, 0.021f, 0f), new Vector3(0.12f, 0.002f, 4f), true);
                break;
            case "path":
                Shapes.Box(r, "Path", p[tint ?? new Color(0.72f, 0.62f, 0.45f)], new Vector3(0f, 0.01f, 0f), new Vector3(2f, 0.02f, 10f), true);
                break;
            case "rails":
                foreach (float x in (float[])[-0.55f, 0.55f]) Shapes.Box(r, "Rail", p[new Color(0.5f, 0.5f, 0.52f)], new Vector3(x, 0.06f, 0f), new Vector3(0.08f, 0.1f, 10f), true);
                for (int i = 0; i < 10; i++) Shapes.Box(r, "Sleeper", wood, new Vector3(0f, 0.02f, -4.5f + i), new Vector3(1.5f, 0.04f, 0.25f), true);
                break;
            case "pond":
                Shapes.Post(r, "Pond", p[tint ?? new Color(0.3f, 0.55f, 0.8f)], Vector3.Zero, 1f, 0.02f, true).Transform.LocalScale = new Vector3(6f, 0.01f, 4f);
                break;
        }
    }
}
