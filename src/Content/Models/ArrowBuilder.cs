using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds an arrow pointing along +Z that fits the arrow's physics box, <see cref="Width"/> × <see cref="Width"/> ×
/// <see cref="Length"/> centred on the root: the tip at +0.4, the nock at −0.4. Its shaft, head and fletching are
/// under "Spin" (the game spins it about Z), and "Trail" at the nock carries a <see cref="TrailRenderer"/>.
/// </summary>
public static class ArrowBuilder
{
    public const float Length = 0.8f;
    public const float Width = 0.05f;

    public static readonly Color Shaft = Color.FromHex("#C8955A");
    public static readonly Color Head = Color.FromHex("#B8BEC8");
    public static readonly Color Fletching = Color.FromHex("#E5484D");
    public static readonly Color CockFeather = Color.FromHex("#F4F1EA");

    /// <summary>A new arrow in the world's active scene, or under <paramref name="parent"/>.</summary>
    public static SceneObject Build(World world, Transform? parent = null, string name = "Arrow", Color? fletching = null) =>
        BuildInto(world.CreateObject(name, parent), fletching);

    /// <summary>A new arrow among the roots of <paramref name="scene"/>.</summary>
    public static SceneObject Build(Scene scene, string name = "Arrow", Color? fletching = null) => BuildInto(scene.CreateObject(name), fletching);

    public static SceneObject BuildInto(SceneObject root, Color? fletching = null)
    {
        Color vanes = fletching ?? Fletching;
        SceneObject spin = Parts.Child(root, "Spin", Vector3.Zero);
        Parts.DrawParts(spin, $"arrow:{Parts.Key(vanes)}", () => ArrowParts(vanes));

        SceneObject trail = Parts.Child(root, "Trail", new Vector3(0f, 0f, -Length * 0.45f));
        TrailRenderer ribbon = trail.AddComponent<TrailRenderer>();
        ribbon.Lifetime = 0.35f;
        ribbon.StartWidth = 0.03f;
        ribbon.EndWidth = 0f;
        ribbon.StartColor = new Color(1f, 1f, 1f, 0.75f);
        ribbon.EndColor = new Color(1f, 1f, 1f, 0f);
        ribbon.MinVertexDistance = 0.05f;
        return root;
    }

    private static PartSet ArrowParts(Color vanes)
    {
        const float half = Length * 0.5f;
        var p = new PartSet();
        p.Segment(Mesh.Cylinder, new Vector3(0f, 0f, -half + 0.012f), new Vector3(0f, 0f, half - 0.07f), 0.012f, Shaft);
        // A bodkin head: a four-sided point with a collar behind it.
        p.Add(Shapes.Frustum(0.7071f, 0f, 4, smooth: false), new Vector3(0f, 0f, half - 0.035f), new Vector3(0.026f, 0.07f, 0.026f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Head);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 0f, half - 0.08f), new Vector3(0f, 0f, half - 0.066f), 0.017f, Head);
        p.Add(Mesh.Box, new Vector3(0f, 0f, -half + 0.008f), new Vector3(0.016f, 0.016f, 0.016f), vanes);
        Mesh vane = Shapes.Prism();
        for (int i = 0; i < 3; i++)
        {
            Quaternion round = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 3f);
            // The prism's base runs along the shaft and its ridge points out from it.
            Quaternion lay = round * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            Vector3 at = Vector3.Transform(new Vector3(0f, 0.0155f, -half + 0.1f), round);
            p.Add(vane, at, new Vector3(0.13f, 0.019f, 0.002f), lay, i == 0 ? CockFeather : vanes);
        }
        return p;
    }
}
