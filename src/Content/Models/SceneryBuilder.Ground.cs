/*
 * Lays flat ground pieces (track, road, path and pond) by adding scaled, coloured primitive meshes
 * to the caller's part set. Each method stands alone and shares the same layout: the piece is
 * centred on the origin in X and Z, runs along Z where it has a direction, and is built up from Y
 * = 0 in thin layers whose small height differences decide which one shows on top. Repeated items
 * get a count from the size, with a minimum, and are then spread evenly. The irregular look of the
 * path and pond comes from the variant and the item's index, so item order matters to the result.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>Rails along Z at the standard gauge (the rails' middles 0.72 m either side), on sleepers in a gravel bed.</summary>
    private static void Rails(PartSet p, PartSet glow, Vector3 size, Color steel, int variant)
    {
        float length = size.Z;
        p.Add(Mesh.Box, new Vector3(0f, 0.03f, 0f), new Vector3(size.X + 1.2f, 0.06f, length), Color.FromHex("#9A948A"));
        // The count rounds down and the spacing stretches to fill the length: 6 m gives 9 sleepers
        // 0.667 m apart, the first half a spacing from the end at z = -2.667.
        int sleepers = Math.Max(1, (int)(length / 0.65f));
        for (int i = 0; i < sleepers; i++)
        {
            float z = -length * 0.5f + ((i + 0.5f) * length / sleepers);
            p.Add(Mesh.Box, new Vector3(0f, 0.08f, z), new Vector3(2.2f, 0.08f, 0.22f), Color.FromHex("#6E5238"));
        }
        foreach (float x in (float[])[-0.72f, 0.72f])
        {
            p.Add(Mesh.Box, new Vector3(x, 0.16f, 0f), new Vector3(0.07f, 0.1f, length), steel);
            p.Add(Mesh.Box, new Vector3(x, 0.2f, 0f), new Vector3(0.08f, 0.02f, length), Shade(steel, 1.3f));
        }
    }

    /// <summary>A road along Z: asphalt with dashed middle line and solid edge lines.</summary>
    private static void Road(PartSet p, PartSet glow, Vector3 size, Color asphalt, int variant)
    {
        float w = size.X, length = size.Z;
        p.Add(Mesh.Box, new Vector3(0f, 0.01f, 0f), new Vector3(w, 0.02f, length), asphalt);
        Color paint = Color.FromHex("#F4F1EA");
        // Each line's middle lies 0.2 m in from the edge, so a 6 m road has them at x = ±2.8.
        foreach (float side in (float[])[-1f, 1f]) p.Add(Mesh.Box, new Vector3(side * ((w * 0.5f) - 0.2f), 0.022f, 0f), new Vector3(0.12f, 0.005f, length), paint);
        // Dashes stay 2 m long and only the gaps stretch: a 10 m road gets two, at z = ±2.5, with
        // 3 m between them.
        int dashes = Math.Max(1, (int)(length / 4f));
        for (int i = 0; i < dashes; i++)
        {
            float z = -length * 0.5f + ((i + 0.5f) * length / dashes);
            p.Add(Mesh.Box, new Vector3(0f, 0.022f, z), new Vector3(0.12f, 0.005f, 2f), Color.FromHex("#F2C230"));
        }
    }

    /// <summary>A path along Z: a strip of packed earth with flat stepping stones and tufts of grass at its edges.</summary>
    private static void Path(PartSet p, PartSet glow, Vector3 size, Color earth, int variant)
    {
        float w = size.X, length = size.Z;
        p.Add(Mesh.Box, new Vector3(0f, 0.01f, 0f), new Vector3(w, 0.02f, length), earth);
        int stones = Math.Max(1, (int)(length / 0.9f));
        for (int i = 0; i < stones; i++)
        {
            float z = -length * 0.5f + ((i + 0.5f) * length / stones);
            float x = ((Hash(variant, i) * 2f) - 1f) * w * 0.22f;
            // The offsets 500 and 900 give size and shade their own hash inputs, so they don't
            // simply follow the stone's sideways shift.
            float s = 0.4f + (0.2f * Hash(variant, i + 500));
            p.Add(Shapes.Blob((variant * 31) + (i % 7), 0.2f), new Vector3(x, 0.025f, z), new Vector3(s * 1.4f, 0.04f, s), Shade(Stone, 0.95f + (0.1f * Hash(variant, i + 900))));
            if (i % 3 == 1)
            {
                // Tufts come at i = 1, 4, 7 and so on; a step of three flips odd and even, so they
                // alternate sides, starting at +X.
                float edge = (i % 2 == 0 ? -1f : 1f) * w * 0.5f;
                p.Add(Shapes.Blob(i % 5, 0.3f), new Vector3(edge, 0.05f, z), new Vector3(0.25f, 0.12f, 0.25f), Color.FromHex("#5DAA3F"));
            }
        }
    }

    /// <summary>An oval pond, 6 m by 4 m at scale 1: water in a ring of stones, with lily pads and reeds.</summary>
    private static void Pond(PartSet p, PartSet glow, Vector3 size, Color water, int variant)
    {
        float rx = size.X * 0.5f, rz = size.Z * 0.5f;
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(size.X + 0.3f, 0.02f, size.Z + 0.3f), Color.FromHex("#C9B48A"));
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(size.X, 0.02f, size.Z), water);
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(size.X * 0.6f, 0.02f, size.Z * 0.6f), Shade(water, 0.85f));
        float around = MathF.PI * (size.X + size.Z) * 0.5f;
        // The outline is approximated as a circle of the mean diameter: 6 by 4 m gives about 15.7
        // m, hence 28 stones.
        int stones = Math.Max(8, (int)(around / 0.55f));
        for (int i = 0; i < stones; i++)
        {
            float a = i * MathF.Tau / stones;
            float s = 0.3f + (0.2f * Hash(variant, i));
            var at = new Vector3(MathF.Cos(a) * (rx + 0.12f), s * 0.25f, MathF.Sin(a) * (rz + 0.12f));
            p.Add(Shapes.Blob(i % 6 + 60, 0.25f), at, new Vector3(s, s * 0.5f, s), Yaw(a), Shade(Stone, 0.85f + (0.2f * Hash(variant, i + 70))));
        }
        int pads = Math.Max(3, (int)(rx * rz * 1.2f));
        for (int i = 0; i < pads; i++)
        {
            // Turning about 137° per pad keeps successive pads well apart, and the variant, taken
            // as radians, rotates the whole arrangement.
            float a = (i * 2.399f) + variant;
            float r = 0.25f + (0.5f * Hash(variant, i + 200));
            var at = new Vector3(MathF.Cos(a) * rx * r, 0.065f, MathF.Sin(a) * rz * r);
            p.Add(Mesh.Cylinder, at, new Vector3(0.42f, 0.008f, 0.42f), Color.FromHex("#4FA83D"));
            if (i % 3 == 0) p.Add(LowKnob, at + new Vector3(0.06f, 0.04f, 0f), new Vector3(0.12f, 0.08f, 0.12f), Color.FromHex("#F7B6D2"));
        }
        for (int i = 0; i < 5; i++)
        {
            float a = 0.4f + (i * 0.22f);
            var at = new Vector3(MathF.Cos(a) * rx * 0.92f, 0f, MathF.Sin(a) * rz * 0.92f);
            p.Segment(Mesh.Cylinder, at, at + new Vector3(0.03f * i, 0.8f + (0.2f * (i % 2)), 0f), 0.035f, Color.FromHex("#4E8A3A"));
            // Repeats the stem's tip offset from the segment above; change both together or the
            // head leaves its reed.
            p.Add(LowKnob, at + new Vector3(0.03f * i, 0.8f + (0.2f * (i % 2)), 0f), new Vector3(0.07f, 0.2f, 0.07f), Color.FromHex("#6B4A30"));
        }
    }
}
