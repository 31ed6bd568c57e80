/*
 * Turns a BowDesign into geometry in two stages. Shape first measures the bow: it samples a
 * centreline from tip to tip and fixes the string's ends, the nock and the offset of the riser.
 * The part methods then build limbs, grip, string and accessories from the design and, where they
 * need it, that Bow, so pieces meet because they share its numbers. BuildInto caches the meshes
 * under keys made from the design's number, so a part method must depend on nothing but the design
 * and its Bow. Distances are in the bow's own space, except that sight and stabilizer are laid out
 * from their own child's origin.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class BowBuilder
{
    /// <summary>
    /// Gives 31 points, and being even puts one exactly on the grip at u = 0.5. It also limits the
    /// paint, since a segment has one colour along its length.
    /// </summary>
    private const int LimbSegments = 30;

    private static readonly Color[] RainbowColors =
    [
        Color.FromHex("#FF4040"), Color.FromHex("#FF9A2E"), Color.FromHex("#FFE03A"), Color.FromHex("#4CD964"),
        Color.FromHex("#3AA8FF"), Color.FromHex("#5B5BFF"), Color.FromHex("#B05BFF"),
    ];

    /// <summary>
    /// The measured shape of a bow: its centreline from tip to tip (or across a crossbow), its thickness along it,
    /// where the string is fastened and where the arrow's nock sits.
    /// </summary>
    private sealed record Bow(
        IReadOnlyList<Vector3> Centre,
        IReadOnlyList<float> HalfWidth,
        IReadOnlyList<float> HalfDepth,
        IReadOnlyList<float> Along,
        IReadOnlyList<bool> InRiser,
        Vector3 TipA,
        Vector3 TipB,
        Vector3 Nock,
        float RiserHalfWidth,
        float RiserHalfDepth,
        float WindowX,
        Vector3 Side);

    /// <summary>The radius of a compound bow's wheels; its length counts them in.</summary>
    private const float CamRadius = 0.055f;

    /// <summary>
    /// Made calls this once for a design object and keeps the result for later copies of the bow.
    /// </summary>
    private static Bow Shape(BowDesign d)
    {
        // The wheels stick out past the limb tips, so a compound of length 1.0 gets limbs reaching
        // 0.445, and its wheel rims end at 0.5.
        float half = (d.Length * 0.5f) - (d.Shape == BowShape.Compound ? CamRadius : 0f);
        // In order: how far the riser reaches either side of the grip, the limb's half width and
        // half depth where it leaves the riser, then the riser's own half width and half depth.
        // The last case serves the crossbow.
        var (riser, width, depth, riserWidth, riserDepth) = d.Shape switch
        {
            BowShape.Longbow => (0.07f, 0.021f, 0.02f, 0.022f, 0.026f),
            BowShape.Flatbow => (0.07f, 0.04f, 0.011f, 0.024f, 0.024f),
            BowShape.Recurve => (0.13f, 0.03f, 0.011f, 0.02f, 0.034f),
            BowShape.Horn => (0.06f, 0.024f, 0.016f, 0.02f, 0.024f),
            BowShape.Reflex => (0.08f, 0.026f, 0.013f, 0.021f, 0.026f),
            BowShape.Compound => (0.26f, 0.03f, 0.017f, 0.018f, 0.032f),
            _ => (0.05f, 0.018f, 0.02f, 0.03f, 0.025f),
        };
        // These five lists run in parallel: Point adds one entry to each, and LimbParts reads them
        // by a common index.
        var centre = new List<Vector3>();
        var halfWidth = new List<float>();
        var halfDepth = new List<float>();
        var along = new List<float>();
        var inRiser = new List<bool>();
        // The riser is cut to the right of the string's line, so the arrow nocked on the string lies straight past it.
        float window = d.Shape == BowShape.Crossbow ? 0f : riserWidth + 0.007f;
        // Points must be added with u rising from 0 to 1, since the first and last entries are
        // taken as the tips.
        void Point(float u)
        {
            // u runs from one tip (0) through the grip (0.5) to the other (1).
            float signed = (u * 2f) - 1f;
            float a = MathF.Abs(signed);
            float reach = a * half;
            bool inside = reach <= riser;
            // Runs from 0 at the riser's end to 1 at the tip. Points on the riser skip the
            // division.
            float s = inside ? 0f : (reach - riser) / (half - riser);
            // A compound's riser bows forward: 0.03 at the grip, falling to −0.02 at its ends. The
            // limbs are set back by the same 0.02 below, so the two meet without a step.
            float bulge = d.Shape == BowShape.Compound && inside ? 0.05f * MathF.Cos(reach / riser * MathF.PI * 0.5f) - 0.02f : 0f;
            float z = inside ? bulge : Profile(d, s) + (d.Shape == BowShape.Compound ? -0.02f : 0f);
            // The sideways offset is full along the riser and fades to zero over the next 0.09,
            // which brings the tips back to x = 0, in line with the string. A longbow is offset
            // 0.029 up to 0.07 from the grip and not at all from 0.16.
            float shift = window * (1f - SmoothStep(riser, riser + 0.09f, reach));
            Vector3 p = d.Shape == BowShape.Crossbow
                ? new Vector3(MathF.Sign(signed) * reach, 0.04f, 0.24f + z)
                : new Vector3(shift, MathF.Sign(signed) * reach, z);
            centre.Add(p);
            // Limbs taper towards the tips, to 45% of their width and 55% of their depth.
            halfWidth.Add(inside ? riserWidth : width * (1f - (0.55f * s)));
            halfDepth.Add(inside ? riserDepth : depth * (1f - (0.45f * s)));
            along.Add(u);
            inRiser.Add(inside);
        }
        for (int i = 0; i <= LimbSegments; i++) Point(i / (float)LimbSegments);
        // The first point has u = 0, so TipA is the lower tip of a standing bow and the −X end of
        // a crossbow. Both tips have the same Z, because the profile depends only on the distance
        // from the grip.
        Vector3 tipA = centre[0], tipB = centre[^1];
        Vector3 side = d.Shape == BowShape.Crossbow ? Vector3.UnitY : Vector3.UnitX;
        // The nock has to lie on the string that StringParts draws. A compound's string runs down
        // the back of its wheels, 0.02 + CamRadius behind the tips; other standing bows have it
        // straight between the tips. BuildInto places ArrowPoint half an arrow's length ahead of
        // this point.
        Vector3 nock = d.Shape switch
        {
            BowShape.Crossbow => new Vector3(0f, 0.045f, -0.1f),
            BowShape.Compound => new Vector3(0f, RestHeight, tipA.Z - 0.02f - CamRadius),
            _ => new Vector3(0f, RestHeight, tipA.Z),
        };
        return new Bow(centre, halfWidth, halfDepth, along, inRiser, tipA, tipB, nock, riserWidth, riserDepth, window, side);
    }

    /// <summary>How far a limb's centreline lies behind the grip (−Z) at <paramref name="s"/> from the riser (0) to the tip (1).</summary>
    private static float Profile(BowDesign d, float s)
    {
        float l = d.Length;
        // Each curve is 0 at s = 0, so limbs start flush with the riser. The recurve and horn
        // terms with Max stay off until s passes 0.7 or 0.65, then grow from zero slope, bending
        // the tip forward without a kink. A recurve of length 1.55 lies about 0.114 back at s =
        // 0.7 and 0.156 at the tip. Compound and crossbow curves are plain distances and do not
        // scale with the length.
        return d.Shape switch
        {
            BowShape.Longbow => -0.09f * l * MathF.Pow(s, 1.8f),
            BowShape.Flatbow => -0.085f * l * MathF.Pow(s, 1.7f),
            BowShape.Recurve => (-0.15f * l * s * s) + (0.55f * l * Sq(MathF.Max(0f, s - 0.7f))),
            BowShape.Horn => (-0.22f * l * s * s) + (0.95f * l * Sq(MathF.Max(0f, s - 0.65f))),
            BowShape.Reflex => (0.07f * l * MathF.Sin(MathF.PI * s)) - (0.16f * l * s * s * s),
            BowShape.Compound => (-0.1f * s) - (0.04f * s * s),
            _ => -0.16f * s * s,
        };
    }

    private static float Sq(float x) => x * x;

    private static float SmoothStep(float from, float to, float x)
    {
        // Needs from and to to differ, or this divides by zero. The clamp holds the result at 0
        // before from and at 1 beyond to.
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>The colour of the limbs at <paramref name="u"/> (0 … 1 from tip to tip).</summary>
    private static Color Paint(BowDesign d, float u, bool riser)
    {
        // 0 at the grip and 1 at either tip, so what is chosen by it is mirrored on the two limbs.
        float fromGrip = MathF.Abs((u * 2f) - 1f);
        // With 30 segments sampled at their middles, the end segment gives about 0.967 and the
        // next 0.9, so one segment at each end takes the tip colour. Compounds carry wheels there
        // instead.
        if (fromGrip > 0.95f && d.Shape != BowShape.Compound) return d.Tips;
        // The "or" belongs to the pattern, so riser is required for both shapes. Risers of other
        // shapes go on to the limb pattern.
        if (riser && d.Shape is BowShape.Recurve or BowShape.Compound) return d.Shape == BowShape.Compound ? d.Grip : d.Secondary;
        switch (d.Pattern)
        {
            case BowPattern.Stripes:
                // Even bands of sixteen are primary: u = 0.3 gives 4.8, band 4, primary.
                return ((int)MathF.Floor(u * 16f) & 1) == 0 ? d.Primary : d.Secondary;
            case BowPattern.Camo:
                {
                    // Segments in the same twelfth of the bow hash the same pair of numbers. The
                    // design's number is one of them, so renumbering a camo bow can change its
                    // blotches.
                    int blotch = (int)MathF.Floor(u * 12f);
                    float h = Shapes.Hash01(d.Index, blotch);
                    return h < 0.3f ? d.Primary : h < 0.55f ? d.Secondary : h < 0.8f ? PersonBuilder.Shade(d.Primary, 0.62f) : PersonBuilder.Shade(d.Secondary, 0.7f);
                }
            case BowPattern.Rainbow:
                {
                    float x = u * (RainbowColors.Length - 1);
                    // Capped so that i + 1 stays inside the list even at u = 1. For u = 0.55, x is
                    // 3.3, three tenths of the way from colour 3 to colour 4.
                    int i = Math.Min((int)x, RainbowColors.Length - 2);
                    return Color.Lerp(RainbowColors[i], RainbowColors[i + 1], x - i);
                }
            case BowPattern.Nodes:
                {
                    float ring = (u * 10f) - MathF.Floor(u * 10f);
                    return ring < 0.12f ? d.Secondary : d.Primary;
                }
            case BowPattern.Gradient:
                return Color.Lerp(d.Primary, d.Secondary, fromGrip);
            default:
                return d.Primary;
        }
    }

    private static PartSet LimbParts(BowDesign d, Bow bow)
    {
        // Every inner point twice, once in the colour of the segment before it and once in that after it, so bands
        // of colour end sharply instead of blending along a segment.
        var centre = new List<Vector3>();
        var halfWidth = new List<float>();
        var halfDepth = new List<float>();
        var colors = new List<Color>();
        var backs = new List<Color>();
        int n = bow.Centre.Count;
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < 2; k++)
            {
                // The two ends have a segment on one side only; without this skip the index would
                // run off the list. The 31 points become 60.
                if ((i == 0 && k == 0) || (i == n - 1 && k == 1)) continue;
                int segment = k == 0 ? i - 1 : i;
                float mid = (bow.Along[segment] + bow.Along[segment + 1]) * 0.5f;
                // Both ends must be on the riser, so the segment that crosses its edge is painted
                // as limb.
                bool riser = bow.InRiser[segment] && bow.InRiser[segment + 1];
                Color c = Paint(d, mid, riser);
                centre.Add(bow.Centre[i]);
                halfWidth.Add(bow.HalfWidth[i]);
                halfDepth.Add(bow.HalfDepth[i]);
                colors.Add(c);
                // Two-tone bows show the secondary colour on the back of the limbs only. The 0.95
                // must match the limit in Paint, or the tip colour would differ between front and
                // back.
                backs.Add(d.Pattern == BowPattern.TwoTone && !riser && MathF.Abs((mid * 2f) - 1f) <= 0.95f ? d.Secondary : c);
            }
        }
        var p = new PartSet();
        // The colours travel with the points, so the part itself is given white.
        p.Add(Shapes.Sweep($"Bow {d.Index} limbs", centre, halfWidth, halfDepth, colors, bow.Side, backs), Matrix4x4.Identity, Color.White);
        Mesh low = Shapes.LowSphere(10, 6);
        switch (d.Shape)
        {
            case BowShape.Compound:
                foreach (Vector3 tip in (Vector3[])[bow.TipA, bow.TipB])
                {
                    // A wheel at each tip on an axle across the limb, with an accent cap.
                    p.Add(Mesh.Cylinder, tip + new Vector3(0f, 0f, -0.02f), new Vector3(CamRadius * 2f, 0.009f, CamRadius * 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), d.Tips);
                    p.Add(Mesh.Cylinder, tip + new Vector3(0f, 0f, -0.02f), new Vector3(0.035f, 0.02f, 0.035f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), d.Secondary);
                    // The sign of the tip's Y moves this block towards the grip on both limbs.
                    p.Add(Mesh.Box, tip + new Vector3(0f, -MathF.Sign(tip.Y) * 0.06f, 0.004f), new Vector3(0.06f, 0.1f, 0.03f), d.Secondary);
                }
                break;
            case BowShape.Crossbow:
                // The bracket that holds the prod to the stock.
                p.Add(Mesh.Box, new Vector3(0f, 0.02f, 0.24f), new Vector3(0.08f, 0.08f, 0.06f), PersonBuilder.Shade(d.Primary, 0.7f));
                foreach (Vector3 tip in (Vector3[])[bow.TipA, bow.TipB]) p.Add(low, tip, new Vector3(0.03f), d.Tips);
                break;
            default:
                foreach (Vector3 tip in (Vector3[])[bow.TipA, bow.TipB]) p.Add(low, tip, new Vector3(0.022f, 0.03f, 0.022f), d.Tips);
                break;
        }
        return p;
    }

    private static PartSet GripParts(BowDesign d, Bow bow)
    {
        var p = new PartSet();
        Mesh low = Shapes.LowSphere(10, 6);
        // A crossbow has no standing riser to wrap, so it gets a tilted handle and a small trigger
        // and returns before the rest and the gem.
        if (d.Shape == BowShape.Crossbow)
        {
            p.Add(Mesh.Box, new Vector3(0f, -0.085f, -0.13f), new Vector3(0.036f, 0.12f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), d.Grip);
            p.Add(Mesh.Box, new Vector3(0f, -0.045f, -0.065f), new Vector3(0.008f, 0.04f, 0.012f), PersonBuilder.Shade(d.Primary, 0.6f));
            return p;
        }
        float y = d.Shape == BowShape.Compound ? -0.04f : 0f;
        p.Add(Mesh.Capsule, new Vector3(bow.WindowX, y, -0.004f), new Vector3((bow.RiserHalfWidth * 2f) + 0.016f, 0.06f, (bow.RiserHalfDepth * 2f) + 0.016f), d.Grip);
        // The arrow rest sticks out of the riser's window under the arrow.
        p.Add(Mesh.Box, new Vector3(bow.WindowX - bow.RiserHalfWidth - 0.006f, RestHeight - 0.012f, 0f), new Vector3(0.024f, 0.008f, 0.05f), PersonBuilder.Shade(d.Grip, 0.8f));
        // Color.Clear stands for no gem.
        if (d.Gem != Color.Clear) p.Add(low, new Vector3(bow.WindowX, 0.13f, bow.RiserHalfDepth), new Vector3(0.034f), d.Gem);
        return p;
    }

    private static PartSet StringParts(BowDesign d, Bow bow)
    {
        var p = new PartSet();
        const float thick = 0.005f;
        switch (d.Shape)
        {
            case BowShape.Crossbow:
                // Spanned: drawn back to the latch, where the bolt's nock sits.
                var latch = new Vector3(0f, bow.TipA.Y, bow.Nock.Z);
                p.Segment(Mesh.Cylinder, bow.TipA, latch, thick, d.String);
                p.Segment(Mesh.Cylinder, latch, bow.TipB, thick, d.String);
                break;
            case BowShape.Compound:
                {
                    // Back must equal the Z of the nock set in Shape, or the arrow would float off
                    // the string. With the tips at −0.16 it is −0.235, and front is −0.125.
                    float back = bow.TipA.Z - 0.02f - CamRadius, front = bow.TipA.Z - 0.02f + CamRadius;
                    p.Segment(Mesh.Cylinder, new Vector3(0f, bow.TipA.Y, back), new Vector3(0f, bow.TipB.Y, back), thick, d.String);
                    // The two cables cross from each wheel's front to the other's axle.
                    p.Segment(Mesh.Cylinder, new Vector3(0.008f, bow.TipA.Y, front), new Vector3(0.008f, bow.TipB.Y, bow.TipB.Z - 0.02f), thick * 0.8f, d.String);
                    // The cables run at x = ±0.008, which keeps them apart where they cross and
                    // clear of the string at x = 0.
                    p.Segment(Mesh.Cylinder, new Vector3(-0.008f, bow.TipB.Y, front), new Vector3(-0.008f, bow.TipA.Y, bow.TipA.Z - 0.02f), thick * 0.8f, d.String);
                    p.Add(Mesh.Box, new Vector3(0f, RestHeight, back), new Vector3(0.012f, 0.025f, 0.012f), d.Secondary);
                    break;
                }
            default:
                p.Segment(Mesh.Cylinder, bow.TipA, bow.TipB, thick, d.String);
                // The served nocking point.
                p.Add(Mesh.Cylinder, new Vector3(0f, RestHeight, bow.TipA.Z), new Vector3(0.009f, 0.02f, 0.009f), PersonBuilder.Shade(d.String, 0.6f));
                break;
        }
        return p;
    }

    /// <summary>
    /// Drawn for crossbows only, in fixed sizes that ignore the design's length. The small block at
    /// z = −0.1 sits at the latch, so it must move with the crossbow's nock in Shape.
    /// </summary>
    private static PartSet StockParts(BowDesign d)
    {
        var p = new PartSet();
        Color wood = d.Secondary;
        p.Add(Mesh.Box, new Vector3(0f, -0.005f, -0.05f), new Vector3(0.05f, 0.05f, 0.62f), wood);
        p.Add(Mesh.Box, new Vector3(0f, 0.022f, 0.0f), new Vector3(0.012f, 0.006f, 0.5f), PersonBuilder.Shade(d.Primary, 0.8f));
        p.Add(Mesh.Box, new Vector3(0f, -0.045f, -0.43f), new Vector3(0.055f, 0.13f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f), wood);
        p.Add(Mesh.Box, new Vector3(0f, 0.03f, -0.1f), new Vector3(0.03f, 0.012f, 0.03f), d.Primary);
        return p;
    }

    /// <summary>A bar forward from the riser's side to a ring with a glowing pin over the arrow's line.</summary>
    private static PartSet SightParts(BowDesign d, Bow bow)
    {
        var p = new PartSet();
        Color metal = d.Shape == BowShape.Compound ? d.Tips : d.Secondary;
        // BuildInto puts the sight's origin at exactly this distance to the right, so the negative
        // leads back to x = 0, the plane of the string. For a compound that is −0.055. Change both
        // places together, or the ring leaves the arrow's line.
        float over = -(bow.WindowX + bow.RiserHalfWidth + 0.012f);
        p.Add(Mesh.Box, new Vector3(0.008f, 0f, 0.06f), new Vector3(0.01f, 0.02f, 0.13f), metal);
        p.Add(Mesh.Box, new Vector3((over * 0.5f) + 0.008f, 0f, 0.125f), new Vector3(MathF.Abs(over), 0.012f, 0.01f), metal);
        p.Add(Shapes.Torus(0.03f, 0.005f, 20, 6), new Vector3(over, 0f, 0.13f), Vector3.One, metal);
        p.Add(Shapes.LowSphere(8, 6), new Vector3(over, 0f, 0.13f), new Vector3(0.008f), Color.FromHex("#4CFF4C"));
        return p;
    }

    private static PartSet StabilizerParts(BowDesign d)
    {
        var p = new PartSet();
        Color rod = d.Shape == BowShape.Compound ? d.Grip : d.Secondary;
        p.Segment(Mesh.Cylinder, Vector3.Zero, new Vector3(0f, 0f, 0.32f), 0.016f, rod);
        // The weight overlaps the rod's last 0.02 so no gap shows. It falls back to the tip colour
        // when the rod already uses the secondary one, as it does on bows other than compounds.
        p.Segment(Mesh.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0f, 0f, 0.36f), 0.04f, d.Secondary == rod ? d.Tips : d.Secondary);
        return p;
    }
}
