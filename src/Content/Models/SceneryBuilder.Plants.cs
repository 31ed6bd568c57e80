using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    private static readonly Color AppleRed = Color.FromHex("#D8232A");

    /// <summary>A broad-leaved tree, 3 m across and 5 m tall: a trunk with two boughs under a crown of leafy lumps.</summary>
    private static void Tree(PartSet p, PartSet glow, Vector3 size, Color leaves, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.32f, 8, smooth: true), new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 2.2f, 0.5f), Bark);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 1.7f, 0f), new Vector3(0.6f, 2.6f, 0.2f), 0.16f, Bark);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(-0.5f, 2.8f, -0.3f), 0.14f, Bark);
        (Vector3 At, float R)[] lumps = [(new(0f, 3.45f, 0f), 2.5f), (new(0.7f, 3.0f, 0.35f), 1.6f), (new(-0.75f, 3.1f, -0.2f), 1.7f), (new(0.1f, 4.2f, -0.2f), 1.5f), (new(-0.2f, 2.9f, 0.75f), 1.4f)];
        for (int i = 0; i < lumps.Length; i++)
        {
            var (at, r) = lumps[i];
            Color c = i % 2 == 0 ? leaves : Shade(leaves, 0.85f + (0.2f * Hash(variant, i)));
            p.Add(Shapes.Blob(variant * 13 + i, 0.12f), at, new Vector3(r, r * 0.9f, r), Yaw(Hash(variant, i + 20) * MathF.Tau), c);
        }
    }

    /// <summary>A low, round fruit tree, 3 m across and 4 m tall, hung with apples all round its crown.</summary>
    private static void AppleTree(PartSet p, PartSet glow, Vector3 size, Color leaves, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.35f, 8, smooth: true), new Vector3(0f, 0.85f, 0f), new Vector3(0.42f, 1.7f, 0.42f), Bark);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 1.4f, 0f), new Vector3(0.7f, 2.1f, 0.1f), 0.13f, Bark);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(-0.55f, 2.2f, 0.35f), 0.12f, Bark);
        p.Segment(Mesh.Cylinder, new Vector3(0f, 1.6f, 0f), new Vector3(0.1f, 2.3f, -0.6f), 0.12f, Bark);
        p.Add(Shapes.Blob(variant * 17 + 3, 0.1f), new Vector3(0f, 2.7f, 0f), new Vector3(2.9f, 2.5f, 2.9f), leaves);
        p.Add(Shapes.Blob(variant * 17 + 4, 0.12f), new Vector3(0.3f, 3.3f, -0.2f), new Vector3(1.8f, 1.4f, 1.8f), Shade(leaves, 1.1f));
        // Apples on a tree are a few pixels across: seven by five reads as round at half the triangles of ten by seven.
        Mesh apple = Shapes.LowSphere(7, 5);
        for (int i = 0; i < 16; i++)
        {
            // Spread round the crown, sitting just proud of its surface.
            float around = (i * 2.399f) + (variant * 0.7f);
            float up = -0.55f + (1.2f * Hash(variant, i));
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(around), up, MathF.Sin(around)));
            Vector3 at = new Vector3(0f, 2.7f, 0f) + (dir * new Vector3(1.42f, 1.2f, 1.42f));
            p.Add(apple, at, new Vector3(0.2f), i % 5 == 4 ? Color.FromHex("#E8B22E") : AppleRed);
        }
    }

    /// <summary>A pine, 2.5 m across and 7 m tall: three tiers of needles on a short trunk.</summary>
    private static void Pine(PartSet p, PartSet glow, Vector3 size, Color needles, int variant)
    {
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.32f, 0.7f, 0.32f), Bark);
        (float Bottom, float Height, float Width)[] tiers = [(1.0f, 2.8f, 2.5f), (2.6f, 2.5f, 1.95f), (4.0f, 3.0f, 1.4f)];
        for (int i = 0; i < tiers.Length; i++)
        {
            var (bottom, height, width) = tiers[i];
            p.Add(Shapes.Frustum(0.5f, 0f, 9, smooth: false), new Vector3(0f, bottom + (height * 0.5f), 0f), new Vector3(width, height, width),
                Yaw((i * 0.4f) + variant), Shade(needles, 1f + (0.08f * i)));
        }
    }

    /// <summary>A bush, 1.5 m across and 1.2 m tall.</summary>
    private static void Bush(PartSet p, PartSet glow, Vector3 size, Color leaves, int variant)
    {
        p.Add(Shapes.Blob(variant * 5 + 1, 0.14f), new Vector3(0f, 0.55f, 0f), new Vector3(1.3f, 1.1f, 1.3f), leaves);
        p.Add(Shapes.Blob(variant * 5 + 2, 0.14f), new Vector3(0.35f, 0.45f, 0.2f), new Vector3(0.8f, 0.75f, 0.8f), Shade(leaves, 1.12f));
        p.Add(Shapes.Blob(variant * 5 + 3, 0.14f), new Vector3(-0.35f, 0.4f, -0.15f), new Vector3(0.75f, 0.7f, 0.75f), Shade(leaves, 0.88f));
        if (variant % 2 == 1)
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * 1.05f;
                p.Add(Shapes.LowSphere(8, 6), new Vector3(MathF.Cos(a) * 0.55f, 0.6f + (0.3f * Hash(variant, i)), MathF.Sin(a) * 0.55f), new Vector3(0.1f), Color.FromHex("#F4F1EA"));
            }
        }
    }

    /// <summary>A flower bed 1.2 m across: leaves on a patch of soil and blossoms in the bed's colour (and a few white).</summary>
    private static void Flowers(PartSet p, PartSet glow, Vector3 size, Color petals, int variant)
    {
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.15f, 0.02f, 1.15f), Color.FromHex("#6B4A30"));
        // Petals and leaves are a few centimetres, flattened, seen from the side at a few pixels: their eight-sided
        // outline is what shows, so four rings from pole to pole are enough (two thirds of the triangles of six).
        Mesh petal = Shapes.LowSphere(8, 4);
        // A stem is two centimetres thick, a pixel or two on screen: six smooth sides are as round as sixteen.
        Mesh stem = Shapes.Frustum(0.5f, 0.5f, 6, smooth: true);
        for (int i = 0; i < 11; i++)
        {
            float a = (i * 2.399f) + variant;
            float r = 0.5f * MathF.Sqrt((i + 0.5f) / 11f);
            var at = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            float h = 0.22f + (0.14f * Hash(variant, i));
            p.Add(stem, at + new Vector3(0f, h * 0.5f, 0f), new Vector3(0.02f, h, 0.02f), Color.FromHex("#3E8A34"));
            p.Add(petal, at + new Vector3(0.05f, 0.06f, 0f), new Vector3(0.12f, 0.04f, 0.07f), Yaw(a), Color.FromHex("#4FA83D"));
            Color bloom = i % 4 == 3 ? Color.FromHex("#FFF6E0") : petals;
            Vector3 top = at + new Vector3(0f, h, 0f);
            for (int k = 0; k < 4; k++)
            {
                float b = k * MathF.PI / 2f;
                p.Add(petal, top + new Vector3(MathF.Cos(b) * 0.04f, 0f, MathF.Sin(b) * 0.04f), new Vector3(0.07f, 0.03f, 0.07f), bloom);
            }
            p.Add(petal, top + new Vector3(0f, 0.012f, 0f), new Vector3(0.045f), Color.FromHex("#F6C83A"));
        }
    }

    /// <summary>A rock, 1.2 m across and 0.9 m tall, with a smaller one leaning on it.</summary>
    private static void Rock(PartSet p, PartSet glow, Vector3 size, Color stone, int variant)
    {
        p.Add(Shapes.Blob(variant * 3 + 11, 0.22f), new Vector3(0f, 0.45f, 0f), new Vector3(1.1f, 0.8f, 1.0f), Yaw(variant), stone);
        p.Add(Shapes.Blob(variant * 3 + 12, 0.25f), new Vector3(0.4f, 0.2f, 0.28f), new Vector3(0.45f, 0.4f, 0.45f), Yaw(variant + 1f), Shade(stone, 0.88f));
        p.Add(Shapes.Blob(variant * 3 + 13, 0.2f), new Vector3(0.05f, 0.76f, -0.05f), new Vector3(0.45f, 0.16f, 0.4f), Color.FromHex("#6FA84A"));
    }

    /// <summary>A haystack, 2.2 m across and 1.8 m tall, with a pitchfork leaning on it.</summary>
    private static void Haystack(PartSet p, PartSet glow, Vector3 size, Color straw, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.48f, 12, smooth: true), new Vector3(0f, 0.5f, 0f), new Vector3(2.1f, 1f, 2.1f), Shade(straw, 0.95f));
        p.Add(Shapes.Blob(variant + 41, 0.06f), new Vector3(0f, 1.0f, 0f), new Vector3(2.15f, 1.5f, 2.15f), straw);
        p.Add(Shapes.Blob(variant + 42, 0.1f), new Vector3(0f, 1.5f, 0f), new Vector3(1.1f, 0.5f, 1.1f), Shade(straw, 1.08f));
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.7f;
            var at = new Vector3(MathF.Cos(a) * 1.0f, 0.35f + (0.6f * Hash(variant, i)), MathF.Sin(a) * 1.0f);
            p.Add(Mesh.Box, at, new Vector3(0.3f, 0.03f, 0.05f), Yaw(a + 0.8f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f), Shade(straw, 0.82f));
        }
        p.Segment(Mesh.Cylinder, new Vector3(0.9f, 0f, 0.75f), new Vector3(0.55f, 1.6f, 0.5f), 0.04f, Wood);
        foreach (float dx in (float[])[-0.06f, 0f, 0.06f])
            p.Segment(Mesh.Cylinder, new Vector3(0.55f + dx, 1.58f, 0.5f), new Vector3(0.48f + dx, 1.85f, 0.45f), 0.02f, Iron);
    }
}
