using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>A fence 3 m long (along X) and 1.1 m tall: posts, two rails and pickets.</summary>
    private static void Fence(PartSet p, PartSet glow, Vector3 size, Color wood, int variant)
    {
        foreach (float x in (float[])[-1.45f, 0f, 1.45f])
        {
            p.Add(Mesh.Box, new Vector3(x, 0.55f, 0f), new Vector3(0.12f, 1.1f, 0.12f), Shade(wood, 0.8f));
            p.Add(Shapes.Frustum(0.7071f, 0f, 4, smooth: false), new Vector3(x, 1.15f, 0f), new Vector3(0.14f, 0.1f, 0.14f), Shade(wood, 0.8f));
        }
        // The rails are nailed on the posts' fronts. Half sunk into the posts, their fronts lay in the posts' front
        // plane, and the two faces flickered through each other where a rail crosses a post.
        foreach (float y in (float[])[0.35f, 0.8f]) p.Add(Mesh.Box, new Vector3(0f, y, -0.08f), new Vector3(3f, 0.09f, 0.04f), Shade(wood, 0.9f));
        if (variant % 2 == 0)
        {
            for (float x = -1.3f; x <= 1.31f; x += 0.26f)
            {
                if (MathF.Abs(x) < 0.08f) continue;
                p.Add(Mesh.Box, new Vector3(x, 0.5f, 0.01f), new Vector3(0.1f, 0.85f, 0.025f), wood);
                p.Add(Shapes.Prism(), new Vector3(x, 0.96f, 0.01f), new Vector3(0.1f, 0.08f, 0.025f), wood);
            }
        }
    }

    /// <summary>A street lamp 4.5 m tall: a base, a pole, an arm and a lantern whose glass glows.</summary>
    private static void Lamp(PartSet p, PartSet glow, Vector3 size, Color metal, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.3f, 8, smooth: true), new Vector3(0f, 0.2f, 0f), new Vector3(0.4f, 0.4f, 0.4f), metal);
        p.Add(Mesh.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(0.11f, 1.9f, 0.11f), metal);
        p.Add(Mesh.Cylinder, new Vector3(0f, 4.0f, 0f), new Vector3(0.16f, 0.05f, 0.16f), metal);
        p.Add(Shapes.Frustum(0.32f, 0.5f, 6, smooth: false), new Vector3(0f, 4.15f, 0f), new Vector3(0.4f, 0.3f, 0.4f), Shade(metal, 1.2f));
        glow.Add(Shapes.Frustum(0.3f, 0.46f, 6, smooth: false), new Vector3(0f, 4.15f, 0f), new Vector3(0.36f, 0.26f, 0.36f), LampLight);
        p.Add(Shapes.Frustum(0.62f, 0.1f, 6, smooth: false), new Vector3(0f, 4.38f, 0f), new Vector3(0.4f, 0.18f, 0.4f), metal);
        p.Add(LowKnob, new Vector3(0f, 4.49f, 0f), new Vector3(0.06f), metal);
    }

    /// <summary>
    /// A park bench 1.8 m long, the back behind (−Z). Its seat's top is at 0.39 m, just under the thighs of someone
    /// sitting over the root.
    /// </summary>
    private static void Bench(PartSet p, PartSet glow, Vector3 size, Color wood, int variant)
    {
        for (int i = 0; i < 3; i++) p.Add(Mesh.Box, new Vector3(0f, 0.37f, -0.2f + (i * 0.15f)), new Vector3(1.8f, 0.04f, 0.12f), Shade(wood, i % 2 == 0 ? 1f : 0.92f));
        for (int i = 0; i < 2; i++)
        {
            p.Add(Mesh.Box, new Vector3(0f, 0.58f + (i * 0.17f), -0.3f), new Vector3(1.8f, 0.12f, 0.04f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f), Shade(wood, i % 2 == 0 ? 0.95f : 1f));
        }
        foreach (float x in (float[])[-0.75f, 0.75f])
        {
            p.Add(Mesh.Box, new Vector3(x, 0.175f, 0.12f), new Vector3(0.06f, 0.35f, 0.06f), Iron);
            p.Add(Mesh.Box, new Vector3(x, 0.43f, -0.28f), new Vector3(0.06f, 0.86f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.15f), Iron);
            p.Add(Mesh.Box, new Vector3(x, 0.33f, -0.05f), new Vector3(0.05f, 0.05f, 0.5f), Iron);
            p.Add(Mesh.Box, new Vector3(x, 0.57f, 0.02f), new Vector3(0.06f, 0.04f, 0.42f), Iron);
        }
    }

    /// <summary>A wooden crate, 0.8 m a side: planks in a darker frame, with apples peeping out of the top by variant.</summary>
    private static void Crate(PartSet p, PartSet glow, Vector3 size, Color wood, int variant)
    {
        p.Add(Mesh.Box, new Vector3(0f, 0.4f, 0f), new Vector3(0.76f, 0.76f, 0.76f), wood);
        Color frame = Shade(wood, 0.72f);
        foreach (float a in (float[])[-0.37f, 0.37f])
        {
            foreach (float b in (float[])[-0.37f, 0.37f])
            {
                p.Add(Mesh.Box, new Vector3(a, 0.4f, b), new Vector3(0.08f, 0.8f, 0.08f), frame);
                p.Add(Mesh.Box, new Vector3(a, 0.04f + (b > 0f ? 0.72f : 0f), 0f), new Vector3(0.08f, 0.08f, 0.8f), frame);
                p.Add(Mesh.Box, new Vector3(0f, 0.04f + (b > 0f ? 0.72f : 0f), a), new Vector3(0.8f, 0.08f, 0.08f), frame);
            }
        }
        foreach (float z in (float[])[-0.385f, 0.385f])
        {
            p.Add(Mesh.Box, new Vector3(0f, 0.4f, z), new Vector3(0.9f, 0.08f, 0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.78f), frame);
        }
        if (variant % 2 == 0)
        {
            Mesh apple = Shapes.LowSphere(10, 7);
            for (int i = 0; i < 9; i++) p.Add(apple, new Vector3(-0.22f + (i % 3 * 0.22f), 0.74f, -0.22f + (i / 3 * 0.22f)), new Vector3(0.2f), i % 4 == 3 ? Color.FromHex("#8AC926") : AppleRed);
        }
    }

    /// <summary>A barrel 0.7 m across and 1 m tall: bulging staves held by two dark hoops, a lid on top.</summary>
    private static void Barrel(PartSet p, PartSet glow, Vector3 size, Color wood, int variant)
    {
        Mesh half = Shapes.Frustum(0.42f, 0.5f, 14, smooth: true);
        p.Add(half, new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 0.7f), wood);
        p.Add(half, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 0.5f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), wood);
        foreach (float y in (float[])[0.2f, 0.8f]) p.Add(Shapes.Frustum(0.5f, 0.5f, 14, smooth: true), new Vector3(0f, y, 0f), new Vector3(0.665f, 0.06f, 0.665f), Iron);
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.99f, 0f), new Vector3(0.56f, 0.015f, 0.56f), Shade(wood, 0.8f));
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7f;
            p.Add(Mesh.Box, new Vector3(MathF.Sin(a) * 0.348f, 0.5f, MathF.Cos(a) * 0.348f), new Vector3(0.015f, 0.55f, 0.01f), Yaw(a), Shade(wood, 0.75f));
        }
    }

    /// <summary>A signpost 2.4 m tall: two posts and a board in the sign's colour, white-bordered, with an arrow on both faces.</summary>
    private static void Sign(PartSet p, PartSet glow, Vector3 size, Color board, int variant)
    {
        foreach (float x in (float[])[-0.5f, 0.5f]) p.Add(Mesh.Box, new Vector3(x, 1.2f, 0f), new Vector3(0.1f, 2.4f, 0.14f), Color.FromHex("#8C9199"));
        p.Add(Mesh.Box, new Vector3(0f, 1.9f, 0f), new Vector3(1.2f, 0.75f, 0.06f), Color.FromHex("#F8F6F0"));
        float dir = variant % 2 == 1 ? -1f : 1f;
        foreach (float side in (float[])[-1f, 1f])
        {
            // Seen from behind, the arrow points the other way, as on a real two-faced sign.
            float d = dir * side;
            p.Add(Mesh.Box, new Vector3(0f, 1.9f, side * 0.035f), new Vector3(1.1f, 0.65f, 0.01f), board);
            p.Add(Mesh.Box, new Vector3(-0.1f * d, 1.9f, side * 0.042f), new Vector3(0.5f, 0.12f, 0.01f), Color.FromHex("#F8F6F0"));
            p.Add(Shapes.Prism(), new Vector3(0.25f * d, 1.9f, side * 0.042f), new Vector3(0.3f, 0.22f, 0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -d * MathF.PI / 2f), Color.FromHex("#F8F6F0"));
        }
    }
}
