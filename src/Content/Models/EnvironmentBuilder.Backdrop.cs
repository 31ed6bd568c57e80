/*
 * Makes the ring of far props round the level's ground, as a list of coloured, placed parts.
 * Backdrop picks the props for an environment word, and helpers such as Hills, FarHouses and
 * Blocks add their parts to one PartSet, most of them asking Around for each position. BuildInto
 * then combines the set into one mesh, cached for the whole process under a key that names just
 * the environment. The result must therefore depend on the word alone, which is why variation
 * comes from Shapes.Hash01 with fixed seeds and not from a random generator.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class EnvironmentBuilder
{
    // A trunk seen from 70 m and more: six sides are as round as sixteen there, at a third of the triangles.
    private static readonly Lazy<Mesh> FarTrunk = new(() => Shapes.Frustum(0.5f, 0.5f, 6, smooth: true));

    private static readonly Color[] HillGreens = [C("#6FA84A"), C("#7BB257"), C("#5F9A45"), C("#86B864")];
    private static readonly Color[] Roofs = [C("#B5523B"), C("#7A4A3A"), C("#5A6B7D"), C("#C9783E")];
    private static readonly Color[] Facades = [C("#F2E3C6"), C("#E8D4B8"), C("#D9C2A0"), C("#F4F1EA"), C("#E2C6A8")];
    private static readonly Color[] Towers = [C("#C9C4BC"), C("#B8C2CC"), C("#D8CCB8"), C("#A8B0B8"), C("#E0D6C6"), C("#C2B6A6")];

    /// <summary>Where the <paramref name="i"/>-th of <paramref name="count"/> far props stands: round the ground's middle, more of them ahead.</summary>
    private static Vector3 Around(int i, int count, float near, float far, int seed)
    {
        // Three in four go into the half the archer faces.
        float t = (i + Shapes.Hash01(seed, i)) / count;
        // The angle is measured from +Z, straight ahead. The first three quarters of t sweep -99
        // to 99 degrees and the rest 99 to 261, which closes the circle; t = 0.375 gives 0, dead
        // ahead.
        float angle = t < 0.75f ? -MathF.PI * 0.55f + (t / 0.75f * MathF.PI * 1.1f) : MathF.PI * 0.55f + ((t - 0.75f) / 0.25f * MathF.PI * 0.9f);
        // Hashing with seed + 1 keeps the distance independent of the jitter in the angle.
        float r = near + ((far - near) * Shapes.Hash01(seed + 1, i));
        return GroundCentre + new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
    }

    /// <summary>
    /// BuildInto calls Look first, which throws on an unknown word, so on that path the default
    /// case below means "market".
    /// </summary>
    internal static PartSet Backdrop(string environment)
    {
        var p = new PartSet();
        // Words of equal length share a seed: "orchard" and "village" both get 49, and with the
        // same count and height their hills are identical. The offsets added below give each group
        // of props its own scatter.
        int seed = environment.Length * 7;
        bool green = environment is "orchard" or "village" or "park";
        Hills(p, green ? 14 : 8, green ? 1f : 0.7f, seed);
        switch (environment)
        {
            case "orchard":
                TreeRows(p, seed);
                FarHouses(p, 4, 100f, 140f, seed + 5);
                break;
            case "village":
                FarHouses(p, 16, 85f, 150f, seed);
                FarTrees(p, 26, 80f, 160f, seed + 3);
                Spire(p, GroundCentre + new Vector3(-35f, 0f, 110f));
                break;
            case "park":
                FarTrees(p, 48, 70f, 160f, seed);
                FarHouses(p, 5, 120f, 160f, seed + 9);
                break;
            case "street":
                Blocks(p, 34, 75f, 140f, seed, tall: 1f);
                break;
            case "station":
                Blocks(p, 20, 90f, 150f, seed, tall: 0.7f);
                Shed(p, GroundCentre + new Vector3(55f, 0f, 80f));
                FarTrees(p, 12, 100f, 160f, seed + 2);
                break;
            default:
                FarHouses(p, 14, 80f, 140f, seed);
                Tents(p, 12, 70f, 110f, seed + 4);
                Spire(p, GroundCentre + new Vector3(30f, 0f, 105f));
                FarTrees(p, 10, 110f, 160f, seed + 6);
                break;
        }
        return p;
    }

    private static void Hills(PartSet p, int count, float height, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            Vector3 at = Around(i, count, 150f, 185f, seed + 11);
            float w = 45f + (30f * Shapes.Hash01(seed, i + 40));
            float h = (12f + (14f * Shapes.Hash01(seed, i + 80))) * height;
            // The blob's centre lies a quarter of h below the ground, so its widest part is buried
            // and the hill rises from the ground as a slope.
            p.Add(Shapes.Blob(i + 200, 0.08f), at + new Vector3(0f, -h * 0.25f, 0f), new Vector3(w, h * 1.5f, w * 0.7f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, Shapes.Hash01(seed, i) * MathF.Tau), HillGreens[i % HillGreens.Length]);
        }
    }

    private static void FarTree(PartSet p, Vector3 at, float size, int i)
    {
        // The trunk's centre is at half its height, so it stands on the ground and ends at 0.7 of
        // size, inside the crown.
        p.Add(FarTrunk.Value, at + new Vector3(0f, size * 0.35f, 0f), new Vector3(size * 0.12f, size * 0.7f, size * 0.12f), C("#7A5230"));
        // One index in four gives a conifer, whose cone runs from 0.4 to 2 times size; the others
        // get a round crown from a small set of blob seeds.
        if (i % 4 == 3)
            p.Add(Shapes.Frustum(0.5f, 0f, 7, smooth: false), at + new Vector3(0f, size * 1.2f, 0f), new Vector3(size * 0.8f, size * 1.6f, size * 0.8f), C("#2F6B3A"));
        else
            p.Add(Shapes.Blob(i % 6 + 300, 0.12f), at + new Vector3(0f, size * 1.05f, 0f), new Vector3(size * 1.1f, size, size * 1.1f), HillGreens[(i + 1) % HillGreens.Length]);
    }

    private static void FarTrees(PartSet p, int count, float near, float far, int seed)
    {
        for (int i = 0; i < count; i++) FarTree(p, Around(i, count, near, far, seed), 4.5f + (3f * Shapes.Hash01(seed, i + 60)), i);
    }

    /// <summary>Rows of fruit trees running off into the distance on both sides and ahead.</summary>
    private static void TreeRows(PartSet p, int seed)
    {
        int i = 0;
        for (float x = -110f; x <= 110f; x += 11f)
        {
            for (float z = 70f; z <= 150f; z += 10f)
            {
                // Leaves out the seven middle columns (x from -33 to 33) in the three nearest
                // rows, keeping the view ahead open. That plants 168 trees of a possible 189.
                if (MathF.Abs(x) < 40f && z < 100f) continue;
                // Passing i * 4 keeps the index a multiple of four, so FarTree never makes a
                // conifer here. With four HillGreens it also gives every crown the same green;
                // changing that list's length would mix them.
                FarTree(p, GroundCentre + new Vector3(x + (3f * Shapes.Hash01(seed, i)), 0f, z), 4f, i * 4);
                i++;
            }
        }
    }

    private static void FarHouses(PartSet p, int count, float near, float far, int seed)
    {
        for (int i = 0; i < count; i++)
        {
            Vector3 at = Around(i, count, near, far, seed);
            float w = 7f + (4f * Shapes.Hash01(seed, i + 20)), h = 5f + (3f * Shapes.Hash01(seed, i + 21));
            // Atan2 gives the bearing from the ground's centre, and the added half turn points the
            // house's local +Z back at it, so the wide side faces the play area.
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(at.X - GroundCentre.X, at.Z - GroundCentre.Z) + MathF.PI);
            p.Add(Mesh.Box, at + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, w * 0.8f), yaw, Facades[i % Facades.Length]);
            // The roof is 3.6 high and centred 1.8 above the walls, so it starts at their top; the
            // extra 0.6 leaves eaves of 0.3 on each side.
            p.Add(Shapes.Prism(), at + new Vector3(0f, h + 1.8f, 0f), new Vector3(w + 0.6f, 3.6f, w * 0.8f + 0.6f), yaw, Roofs[i % Roofs.Length]);
        }
    }

    /// <summary>A church's spire over the roofs.</summary>
    private static void Spire(PartSet p, Vector3 at)
    {
        p.Add(Mesh.Box, at + new Vector3(0f, 9f, 0f), new Vector3(6f, 18f, 6f), C("#E0D6C6"));
        // Four sides at radius 0.7071 make a square of side 1, so the scale is the base's width in
        // metres: 6.6 over a 6 m tower. The cone runs from 18 to 30 m.
        p.Add(Shapes.Frustum(0.7071f, 0f, 4, smooth: false), at + new Vector3(0f, 24f, 0f), new Vector3(6.6f, 12f, 6.6f), C("#5A6B7D"));
    }

    /// <summary>Town blocks: towers of flats and offices, their floors marked by bands of windows.</summary>
    private static void Blocks(PartSet p, int count, float near, float far, int seed, float tall)
    {
        for (int i = 0; i < count; i++)
        {
            Vector3 at = Around(i, count, near, far, seed);
            float w = 12f + (10f * Shapes.Hash01(seed, i + 30));
            float h = (14f + (30f * Shapes.Hash01(seed, i + 31))) * tall;
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(at.X - GroundCentre.X, at.Z - GroundCentre.Z));
            Color facade = Towers[i % Towers.Length];
            p.Add(Mesh.Box, at + new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, w), yaw, facade);
            // Each band is a box through the whole tower, standing 0.1 out from every wall so the
            // two surfaces don't coincide and flicker. A tower 14 high gets four, at 3, 6.2, 9.4
            // and 12.6.
            for (float y = 3f; y < h - 1f; y += 3.2f)
                p.Add(Mesh.Box, at + new Vector3(0f, y, 0f), new Vector3(w + 0.2f, 1.2f, w + 0.2f), yaw, C("#6C86A0"));
            p.Add(Mesh.Box, at + new Vector3(0f, h + 0.4f, 0f), new Vector3(w * 0.4f, 0.8f, w * 0.4f), yaw, PersonBuilder.Shade(facade, 0.8f));
        }
    }

    /// <summary>A long train shed with an arched roof, far down the line.</summary>
    private static void Shed(PartSet p, Vector3 at)
    {
        // The quarter turn about X lays the cylinder along Z, so the scale's Y runs down the shed
        // and its Z becomes the height. Its axis is level with the top of the 6 m walls, leaving
        // the upper half as the arch.
        p.Add(Mesh.Cylinder, at + new Vector3(0f, 6f, 0f), new Vector3(24f, 30f, 16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), C("#8C96A0"));
        p.Add(Mesh.Box, at + new Vector3(0f, 3f, 0f), new Vector3(24.5f, 6f, 58f), C("#B5523B"));
    }

    /// <summary>Market tents, striped cones on short walls.</summary>
    private static void Tents(PartSet p, int count, float near, float far, int seed)
    {
        Color[] cloth = [C("#E5484D"), C("#3E7CE0"), C("#F2B631"), C("#3BB273"), C("#F15BB5")];
        for (int i = 0; i < count; i++)
        {
            Vector3 at = Around(i, count, near, far, seed);
            float w = 5f + (2f * Shapes.Hash01(seed, i + 50));
            p.Add(Shapes.Frustum(0.5f, 0.5f, 8, smooth: false), at + new Vector3(0f, 1.2f, 0f), new Vector3(w, 2.4f, w), C("#F4F1EA"));
            // The cone starts at 2.3, just under the wall's top at 2.4, so no gap shows, and its
            // wider radius overhangs the wall.
            p.Add(Shapes.Frustum(0.55f, 0f, 8, smooth: false), at + new Vector3(0f, 3.6f, 0f), new Vector3(w, 2.6f, w), cloth[i % cloth.Length]);
        }
    }
}
