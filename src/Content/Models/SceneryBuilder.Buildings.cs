/*
 * Builds the town's larger props out of tinted primitive meshes added to a PartSet: house, shop,
 * stall, well, platform, canopy, fountain and clock tower. Each builder works in a local frame
 * with the ground at y = 0 and the front towards +Z, and adds its parts from fixed offsets, though
 * Platform and Canopy derive theirs from the size passed in. Lamps and falling or spouting water
 * go into the second set, glow, instead of p. The variant number picks colours and details by
 * remainder, so equal arguments give the same prop. House and Shop share Window, and the small
 * round parts share one cached low sphere.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>
    /// Indexed by variant modulo the length, so adding, removing or reordering a colour changes the
    /// roofs of existing houses, wells and towers.
    /// </summary>
    private static readonly Color[] RoofColors = [Color.FromHex("#B5523B"), Color.FromHex("#5A6B7D"), Color.FromHex("#7A4A3A"), Color.FromHex("#3F6E5A"), Color.FromHex("#C9783E")];
    private static readonly Color[] DoorColors = [Color.FromHex("#2E5E8C"), Color.FromHex("#7B3B2A"), Color.FromHex("#2E6B45"), Color.FromHex("#8C2E4B")];
    private static readonly Color Frame = Color.FromHex("#F8F6F0");

    /// <summary>
    /// A house, 6 × 6 × 6 m: walls of the given colour under a gable, hipped or half-timbered roof (by variant), a
    /// door and windows at the front (+Z) and sides, a chimney.
    /// </summary>
    private static void House(PartSet p, PartSet glow, Vector3 size, Color walls, int variant)
    {
        // The variant must not be negative: C# keeps the sign in a remainder, so the index would
        // throw. Different divisors keep the choices from moving together. Variant 7 takes roof
        // colour 7 % 5 = 2, door colour (7 / 2) % 4 = 3 and roof shape 7 % 3 = 1, the hipped one,
        // and being odd it gets no flower boxes.
        Color roof = RoofColors[variant % RoofColors.Length];
        Color door = DoorColors[(variant / 2) % DoorColors.Length];
        // Width, depth and height of the wall block. They stay inside the 6 m footprint to leave
        // room for the plinth and the roof overhang, and nearly all later offsets hang on them,
        // with the front wall plane at z = d / 2 = 2.6.
        const float w = 5.6f, d = 5.2f, h = 3.4f;
        p.Add(Mesh.Box, new Vector3(0f, 0.15f, 0f), new Vector3(w + 0.2f, 0.3f, d + 0.2f), Shade(walls, 0.7f));
        p.Add(Mesh.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), walls);
        switch (variant % 3)
        {
            case 0:
                // The centre is half the roof's height above the wall top, so the prism starts
                // exactly at h: 3.4 + 1.3 - 1.3 = 3.4, with the ridge at 6.0. Change the height
                // and the centre together or the roof floats or sinks.
                p.Add(Shapes.Prism(), new Vector3(0f, h + 1.3f, 0f), new Vector3(w + 0.5f, 2.6f, d + 0.6f), roof);
                // The gable ends in the wall colour.
                p.Add(Shapes.Prism(), new Vector3(0f, h + 1.1f, 0f), new Vector3(w - 0.05f, 2.2f, d + 0.02f), walls);
                break;
            case 1:
                // 0.7071 is half the diagonal of a unit square, so a four-sided frustum of that
                // radius has a base with sides of 1 and the scale reads directly as eave widths.
                // The small second radius leaves a short flat top instead of a point.
                p.Add(Shapes.Frustum(0.7071f, 0.12f, 4, smooth: false), new Vector3(0f, h + 1.2f, 0f), new Vector3(w + 0.6f, 2.4f, d + 0.6f), roof);
                break;
            default:
                // The quarter turn makes the ridge run along x, so the eaves face the front. Scale
                // applies before the turn, which is why depth and width swap places in the size
                // here.
                p.Add(Shapes.Prism(), new Vector3(0f, h + 1.3f, 0f), new Vector3(d + 0.6f, 2.6f, w + 0.5f), Yaw(MathF.PI / 2f), roof);
                p.Add(Shapes.Prism(), new Vector3(0f, h + 1.1f, 0f), new Vector3(d - 0.05f, 2.2f, w + 0.02f), Yaw(MathF.PI / 2f), walls);
                // Timbers across the front.
                foreach (float x in (float[])[-2.7f, -0.9f, 0.9f, 2.7f]) p.Add(Mesh.Box, new Vector3(x, h * 0.5f, (d * 0.5f) + 0.02f), new Vector3(0.16f, h, 0.04f), DarkWood);
                p.Add(Mesh.Box, new Vector3(0f, h - 0.1f, (d * 0.5f) + 0.02f), new Vector3(w, 0.16f, 0.04f), DarkWood);
                break;
        }
        // One position serves all three roof shapes. The stack's top is at 5.9 and its cap spans
        // 5.88 to 5.96, a small overlap that leaves no gap between them.
        p.Add(Mesh.Box, new Vector3(1.4f, h + 1.9f, -0.8f), new Vector3(0.55f, 1.2f, 0.55f), Color.FromHex("#9C5A45"));
        p.Add(Mesh.Box, new Vector3(1.4f, h + 2.52f, -0.8f), new Vector3(0.65f, 0.08f, 0.65f), Shade(Stone, 0.8f));
        // Front: a door with a step and a window either side; sides: two windows each.
        p.Add(Mesh.Box, new Vector3(0f, 1.05f, (d * 0.5f) + 0.03f), new Vector3(1.0f, 1.9f, 0.06f), door);
        // Larger than the door but 0.02 less proud of the wall (0.04 against 0.06), so it shows
        // only as a border around the door. If both fronts lay in one plane, the surfaces would
        // flicker.
        p.Add(Mesh.Box, new Vector3(0f, 1.1f, (d * 0.5f) + 0.02f), new Vector3(1.2f, 2.05f, 0.04f), Frame);
        p.Add(LowKnob, new Vector3(0.35f, 1.0f, (d * 0.5f) + 0.08f), new Vector3(0.08f), Color.FromHex("#E8C050"));
        p.Add(Mesh.Box, new Vector3(0f, 0.12f, (d * 0.5f) + 0.35f), new Vector3(1.5f, 0.24f, 0.7f), Shade(Stone, 0.9f));
        foreach (float x in (float[])[-1.8f, 1.8f]) Window(p, new Vector3(x, 1.9f, d * 0.5f), 0f, variant);
        foreach (float side in (float[])[-1f, 1f])
        {
            // The yaw takes the sign of the side, so the window's outward +Z turns to +X on the
            // right wall and to -X on the left.
            foreach (float z in (float[])[-1.2f, 1.2f]) Window(p, new Vector3(side * w * 0.5f, 1.9f, z), side * MathF.PI / 2f, variant);
        }
        if (variant % 2 == 0)
        {
            // A flower box under the front windows.
            foreach (float x in (float[])[-1.8f, 1.8f])
            {
                p.Add(Mesh.Box, new Vector3(x, 1.22f, (d * 0.5f) + 0.16f), new Vector3(1.1f, 0.2f, 0.25f), DarkWood);
                // Four flowers 0.26 apart, starting at -0.39, are centred on the box: -0.39,
                // -0.13, 0.13 and 0.39.
                for (int i = 0; i < 4; i++) p.Add(LowKnob, new Vector3(x - 0.39f + (i * 0.26f), 1.36f, (d * 0.5f) + 0.16f), new Vector3(0.16f), i % 2 == 0 ? Color.FromHex("#F06090") : Color.FromHex("#F6C83A"));
            }
        }
    }

    private static Mesh LowKnob => LowKnobMesh.Value;

    /// <summary>
    /// Built on first use and then shared by each part that goes through LowKnob, so the many knobs
    /// do not each generate a mesh. Changing the returned mesh would change them all.
    /// </summary>
    private static readonly Lazy<Mesh> LowKnobMesh = new(() => Shapes.LowSphere(8, 6));

    /// <summary>A framed window with a cross bar and shutters, its glass on the wall plane at <paramref name="at"/>, facing out by <paramref name="yaw"/> from +Z.</summary>
    private static void Window(PartSet p, Vector3 at, float yaw, int variant)
    {
        Quaternion turn = Yaw(yaw);
        // Takes an offset in the window's own frame (x along the wall, y up, z outwards), turns it
        // and moves it to the wall. Each part also needs the same turn as its own rotation, or it
        // would sit in the right place but face +Z.
        Vector3 Out(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), turn);
        p.Add(Mesh.Box, Out(0f, 0f, 0.02f), new Vector3(1.05f, 1.15f, 0.04f), turn, Frame);
        // The layers step outwards so that none share a front plane: frame to 0.04, glass to
        // 0.055, bars to 0.07. Keep that order when changing a thickness.
        p.Add(Mesh.Box, Out(0f, 0f, 0.045f), new Vector3(0.85f, 0.95f, 0.02f), turn, WindowGlass);
        p.Add(Mesh.Box, Out(0f, 0f, 0.06f), new Vector3(0.06f, 0.95f, 0.02f), turn, Frame);
        p.Add(Mesh.Box, Out(0f, 0.05f, 0.06f), new Vector3(0.85f, 0.06f, 0.02f), turn, Frame);
        // One step along the door palette, wrapping at the end: variant 3 gives (3 + 1) % 4 = 0.
        Color shutter = DoorColors[(variant + 1) % DoorColors.Length];
        foreach (float x in (float[])[-0.75f, 0.75f]) p.Add(Mesh.Box, Out(x, 0f, 0.03f), new Vector3(0.4f, 1.1f, 0.05f), turn, shutter);
    }

    /// <summary>
    /// A shop, 6 m wide, 4.5 m tall and 5 m deep: a shop front with a big window and a door, a striped awning in the
    /// shop's colour reaching out over the pavement (+Z), a sign board above it.
    /// </summary>
    private static void Shop(PartSet p, PartSet glow, Vector3 size, Color awning, int variant)
    {
        Color front = variant % 2 == 0 ? Color.FromHex("#F2E8D8") : Color.FromHex("#E8D4B8");
        // The building stops at face = -2.5 + 3.9 = 1.4, leaving the last 1.1 m of the 5 m depth
        // to the awning. Everything on the shop front is placed relative to face, so changing
        // depth moves it all together.
        const float depth = 3.9f, back = -2.5f, face = back + depth;
        p.Add(Mesh.Box, new Vector3(0f, 2.2f, back + (depth * 0.5f)), new Vector3(6f, 4.4f, depth), front);
        p.Add(Mesh.Box, new Vector3(0f, 4.45f, back + (depth * 0.5f)), new Vector3(6.1f, 0.12f, depth + 0.1f), Shade(front, 0.75f));
        p.Add(Mesh.Box, new Vector3(0f, 0.35f, face + 0.03f), new Vector3(6f, 0.7f, 0.06f), Shade(awning, 0.6f));
        p.Add(Mesh.Box, new Vector3(-0.9f, 1.45f, face + 0.03f), new Vector3(3.4f, 1.6f, 0.05f), WindowGlass);
        p.Add(Mesh.Box, new Vector3(-0.9f, 1.45f, face + 0.02f), new Vector3(3.6f, 1.8f, 0.04f), Shade(awning, 0.55f));
        p.Add(Mesh.Box, new Vector3(1.9f, 1.1f, face + 0.03f), new Vector3(1.0f, 2.2f, 0.05f), Shade(awning, 0.5f));
        p.Add(Mesh.Box, new Vector3(1.9f, 1.35f, face + 0.06f), new Vector3(0.6f, 0.8f, 0.02f), WindowGlass);
        // Goods in the window.
        for (int i = 0; i < 5; i++) p.Add(LowKnob, new Vector3(-2.2f + (i * 0.65f), 0.95f, face + 0.12f), new Vector3(0.28f), i % 2 == 0 ? AppleRed : Color.FromHex("#F2B631"));
        // The awning: stripes sloping down from the wall, with a scalloped front edge.
        Quaternion slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.42f);
        // Stripe width and spacing both come from this count, so the stripes fill the 6 m front
        // without gaps for any positive value.
        const int stripes = 10;
        for (int i = 0; i < stripes; i++)
        {
            // The half step gives the stripe's centre rather than its edge: with ten stripes the
            // first is at -2.7 and the last at 2.7, each 0.6 wide.
            float x = -3f + ((i + 0.5f) * 6f / stripes);
            Color c = i % 2 == 0 ? awning : Color.FromHex("#F8F6F0");
            // A positive turn about x lowers the +Z end. The front edge drops 0.575 × sin 0.42,
            // about 0.23, to roughly 2.62, which is where the scallops hang.
            p.Add(Mesh.Box, new Vector3(x, 2.85f, face + 0.5f), new Vector3(6f / stripes, 0.05f, 1.15f), slope, c);
            p.Add(LowKnob, new Vector3(x, 2.6f, face + 1.03f), new Vector3(6f / stripes, 0.22f, 0.06f), c);
        }
        p.Add(Mesh.Box, new Vector3(0f, 3.6f, face + 0.06f), new Vector3(4.2f, 0.8f, 0.12f), Shade(awning, 0.5f));
        p.Add(Mesh.Box, new Vector3(0f, 3.6f, face + 0.13f), new Vector3(3.9f, 0.55f, 0.02f), Frame);
        // Letters of the sign, as blocks.
        for (int i = 0; i < 6; i++) p.Add(Mesh.Box, new Vector3(-1.4f + (i * 0.56f), 3.6f, face + 0.15f), new Vector3(0.32f, 0.3f, 0.02f), Shade(awning, 0.7f));
        // A window in each side wall.
        foreach (float side in (float[])[-1f, 1f]) Window(p, new Vector3(side * 3f, 2.2f, back + (depth * 0.5f)), side * MathF.PI / 2f, variant);
    }

    /// <summary>A market stall, 3 × 2.6 × 2 m: a counter of fruit under a striped roof on four posts.</summary>
    private static void Stall(PartSet p, PartSet glow, Vector3 size, Color roof, int variant)
    {
        p.Add(Mesh.Box, new Vector3(0f, 0.45f, 0.2f), new Vector3(2.8f, 0.9f, 1.1f), Wood);
        p.Add(Mesh.Box, new Vector3(0f, 0.92f, 0.25f), new Vector3(2.9f, 0.06f, 1.25f), DarkWood);
        foreach (float x in (float[])[-1.4f, 1.4f])
        {
            foreach (float z in (float[])[-0.9f, 0.9f]) p.Add(Mesh.Box, new Vector3(x, 1.15f, z), new Vector3(0.08f, 2.3f, 0.08f), DarkWood);
        }
        // An odd count gives both outer stripes the roof colour.
        const int stripes = 7;
        for (int i = 0; i < stripes; i++)
        {
            float x = -1.5f + ((i + 0.5f) * 3f / stripes);
            Color c = i % 2 == 0 ? roof : Color.FromHex("#F8F6F0");
            p.Add(Mesh.Box, new Vector3(x, 2.42f, 0f), new Vector3(3f / stripes, 0.06f, 2.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f), c);
            p.Add(LowKnob, new Vector3(x, 2.22f, 1.03f), new Vector3(3f / stripes, 0.2f, 0.05f), c);
        }
        // Baskets of fruit on the counter.
        Color[] fruit = [AppleRed, Color.FromHex("#F2B631"), Color.FromHex("#8AC926"), Color.FromHex("#F28C28")];
        for (int b = 0; b < 4; b++)
        {
            float x = -1.05f + (b * 0.7f);
            // The basket spans 0.95 to 1.15, its base resting on the counter top at 0.92 + 0.03 =
            // 0.95.
            p.Add(Shapes.Frustum(0.42f, 0.5f, 10, smooth: true), new Vector3(x, 1.05f, 0.3f), new Vector3(0.55f, 0.2f, 0.55f), DarkWood);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                // Five fruits lie in a ring, the first raised a little to break the level. Adding
                // the variant rotates the colours between baskets; with four baskets and four
                // colours, no two baskets match.
                p.Add(LowKnob, new Vector3(x + (MathF.Cos(a) * 0.13f), 1.2f + (i == 0 ? 0.06f : 0f), 0.3f + (MathF.Sin(a) * 0.13f)), new Vector3(0.14f), fruit[(b + variant) % fruit.Length]);
            }
        }
    }

    /// <summary>A well, 1.8 m across and 2.4 m tall: a stone ring with water, posts, a small roof, a crank and a bucket.</summary>
    private static void Well(PartSet p, PartSet glow, Vector3 size, Color stone, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.5f, 14, smooth: true), new Vector3(0f, 0.4f, 0f), new Vector3(1.5f, 0.8f, 1.5f), stone);
        // The torus is made standing in the xy plane, so a quarter turn about x lays it flat as a
        // rim.
        p.Add(Shapes.Torus(0.7f, 0.09f, 20, 6), new Vector3(0f, 0.82f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Shade(stone, 0.85f));
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.74f, 0f), new Vector3(1.3f, 0.02f, 1.3f), Color.FromHex("#2F5E7E"));
        // Stones in the ring.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            // Sine for x and cosine for z match Yaw(a), which turns +Z towards +X, so each stone's
            // thin side faces straight out. Radius 0.755 lifts it just clear of the 0.75 ring, and
            // an even count lets the two alternating heights meet up around the circle.
            p.Add(Mesh.Box, new Vector3(MathF.Sin(a) * 0.755f, 0.25f + (0.3f * (i % 2)), MathF.Cos(a) * 0.755f), new Vector3(0.3f, 0.16f, 0.02f), Yaw(a), Shade(stone, 0.8f));
        }
        foreach (float x in (float[])[-0.75f, 0.75f]) p.Add(Mesh.Box, new Vector3(x, 1.3f, 0f), new Vector3(0.1f, 1.8f, 0.1f), DarkWood);
        p.Add(Shapes.Prism(), new Vector3(0f, 2.2f, 0f), new Vector3(1.9f, 0.5f, 1.2f), Yaw(MathF.PI / 2f), RoofColors[variant % RoofColors.Length]);
        p.Add(Mesh.Cylinder, new Vector3(0f, 1.55f, 0f), new Vector3(0.12f, 0.75f, 0.12f), AlongX, Wood);
        p.Add(Mesh.Box, new Vector3(0.86f, 1.45f, 0f), new Vector3(0.04f, 0.25f, 0.04f), Iron);
        p.Add(Mesh.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.01f, 0.3f, 0.01f), Color.FromHex("#C8B080"));
        p.Add(Shapes.Frustum(0.4f, 0.5f, 10, smooth: true), new Vector3(0f, 0.95f, 0f), new Vector3(0.3f, 0.25f, 0.3f), Wood);
    }

    /// <summary>
    /// Lays a cylinder, whose axis is y, along the x axis.
    /// </summary>
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>A station platform, 10 × 1 × 4 m at scale 1: a paved top at 1 m with yellow safety lines along both long edges.</summary>
    private static void Platform(PartSet p, PartSet glow, Vector3 size, Color paving, int variant)
    {
        float w = size.X, h = size.Y, d = size.Z;
        p.Add(Mesh.Box, new Vector3(0f, h * 0.5f, 0f), new Vector3(w, h, d), Shade(paving, 0.85f));
        // Its top is at h + 0.005. The yellow lines reach h + 0.011 and the joints h + 0.009, so
        // both show above the paving instead of flickering in it.
        p.Add(Mesh.Box, new Vector3(0f, h - 0.02f, 0f), new Vector3(w, 0.05f, d - 0.1f), paving);
        foreach (float side in (float[])[-1f, 1f])
        {
            p.Add(Mesh.Box, new Vector3(0f, h + 0.005f, side * ((d * 0.5f) - 0.35f)), new Vector3(w, 0.012f, 0.18f), Color.FromHex("#F2C230"));
            p.Add(Mesh.Box, new Vector3(0f, h - 0.04f, side * ((d * 0.5f) - 0.04f)), new Vector3(w, 0.08f, 0.1f), Color.FromHex("#E8E4DA"));
        }
        // Paving joints every two metres.
        for (float x = -w * 0.5f + 2f; x < w * 0.5f - 0.1f; x += 2f) p.Add(Mesh.Box, new Vector3(x, h + 0.004f, 0f), new Vector3(0.04f, 0.01f, d - 1.0f), Shade(paving, 0.8f));
    }

    /// <summary>A platform canopy, 10 × 4 m at scale 1: a roof 0.4 m thick at 3.2 m on a row of thin posts along its back.</summary>
    private static void Canopy(PartSet p, PartSet glow, Vector3 size, Color roof, int variant)
    {
        float w = size.X, top = size.Y, d = size.Z;
        // The underside of the roof slab. Posts, braces and lamps are measured from it, so top
        // must be well over 0.4.
        float under = top - 0.4f;
        p.Add(Mesh.Box, new Vector3(0f, under + 0.2f, 0f), new Vector3(w, 0.4f, d), roof);
        p.Add(Mesh.Box, new Vector3(0f, under + 0.02f, 0f), new Vector3(w - 0.2f, 0.04f, d - 0.2f), Color.FromHex("#E8E4DA"));
        p.Add(Mesh.Box, new Vector3(0f, under + 0.3f, d * 0.5f), new Vector3(w, 0.5f, 0.08f), Shade(roof, 0.8f));
        // About one post per 4 m plus one to close the row, and at least two, because the spacing
        // below divides by posts - 1. MathF.Round takes halves to the even number: a width of 10
        // gives 2.5, then 2, so three posts at -4.7, 0 and 4.7.
        int posts = Math.Max(2, (int)MathF.Round(w / 4f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float x = -w * 0.5f + 0.3f + (i * (w - 0.6f) / (posts - 1));
            p.Add(Mesh.Cylinder, new Vector3(x, under * 0.5f, -d * 0.3f), new Vector3(0.14f, under * 0.5f, 0.14f), Iron);
            // The negative turn raises the +Z end, so the brace climbs from the post forward to
            // the roof. At a depth of 4 it runs from about z = -1.21, by the post at -1.2, to
            // about z = 0.01.
            p.Add(Mesh.Box, new Vector3(x, under - 0.25f, -d * 0.15f), new Vector3(0.08f, 0.08f, d * 0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), Iron);
            glow.Add(Mesh.Box, new Vector3(x, under - 0.04f, 0.5f), new Vector3(0.9f, 0.06f, 0.2f), LampLight);
        }
    }

    /// <summary>A fountain, 3 m across and 1.8 m tall: a stone basin of water, a column with a bowl, and a jet of water.</summary>
    private static void Fountain(PartSet p, PartSet glow, Vector3 size, Color stone, int variant)
    {
        p.Add(Shapes.Frustum(0.5f, 0.47f, 18, smooth: true), new Vector3(0f, 0.25f, 0f), new Vector3(3f, 0.5f, 3f), stone);
        p.Add(Shapes.Torus(1.45f, 0.1f, 28, 6), new Vector3(0f, 0.5f, 0f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Shade(stone, 1.05f));
        p.Add(Mesh.Cylinder, new Vector3(0f, 0.44f, 0f), new Vector3(2.7f, 0.02f, 2.7f), Water);
        p.Add(Shapes.Frustum(0.5f, 0.35f, 12, smooth: true), new Vector3(0f, 0.9f, 0f), new Vector3(0.4f, 0.9f, 0.4f), Shade(stone, 0.92f));
        p.Add(Shapes.Frustum(0.25f, 0.5f, 14, smooth: true), new Vector3(0f, 1.35f, 0f), new Vector3(1.2f, 0.22f, 1.2f), stone);
        p.Add(Mesh.Cylinder, new Vector3(0f, 1.45f, 0f), new Vector3(1.05f, 0.01f, 1.05f), Water);
        glow.Add(Shapes.Frustum(0.5f, 0.12f, 10, smooth: true), new Vector3(0f, 1.62f, 0f), new Vector3(0.22f, 0.36f, 0.22f), Color.FromHex("#BFE8FF"));
        glow.Add(Shapes.LowSphere(8, 6), new Vector3(0f, 1.78f, 0f), new Vector3(0.16f), Color.FromHex("#E4F6FF"));
        // Water falling from the bowl's rim into the basin.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            // Each stream starts at the bowl's rim, radius 0.5 × 1.2 = 0.6, and ends further out
            // at 0.46, just above the basin's water at 0.44.
            glow.Segment(Mesh.Cylinder, new Vector3(MathF.Sin(a) * 0.6f, 1.4f, MathF.Cos(a) * 0.6f), new Vector3(MathF.Sin(a) * 0.85f, 0.46f, MathF.Cos(a) * 0.85f), 0.04f, Color.FromHex("#A8DDF5"));
        }
    }

    /// <summary>A clock tower, 4 m square and 14 m tall: a stone shaft with windows, clock faces near the top, a pointed roof.</summary>
    private static void Tower(PartSet p, PartSet glow, Vector3 size, Color stone, int variant)
    {
        p.Add(Mesh.Box, new Vector3(0f, 0.4f, 0f), new Vector3(4f, 0.8f, 4f), Shade(stone, 0.8f));
        p.Add(Mesh.Box, new Vector3(0f, 5.5f, 0f), new Vector3(3.4f, 10f, 3.4f), stone);
        p.Add(Mesh.Box, new Vector3(0f, 10.7f, 0f), new Vector3(3.8f, 0.4f, 3.8f), Shade(stone, 0.8f));
        // A second radius of 0 brings the roof to a point. It starts on the cornice's top at 10.9
        // and ends at 14.0, the tower's full height.
        p.Add(Shapes.Frustum(0.7071f, 0f, 4, smooth: false), new Vector3(0f, 12.45f, 0f), new Vector3(3.9f, 3.1f, 3.9f), RoofColors[(variant + 1) % RoofColors.Length]);
        p.Add(Mesh.Cylinder, new Vector3(0f, 13.9f, 0f), new Vector3(0.06f, 0.25f, 0.06f), Iron);
        for (int side = 0; side < 4; side++)
        {
            Quaternion turn = Yaw(side * MathF.PI / 2f);
            // The tower stands on the origin, so turning an offset about y is enough to carry it
            // to another side. The shaft's walls are 1.7 out, and each z here is slightly more.
            Vector3 Out(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), turn);
            // The clock: a white face with a rim and two hands.
            p.Add(Mesh.Cylinder, Out(0f, 9.3f, 1.72f), new Vector3(1.6f, 0.03f, 1.6f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Color.FromHex("#F8F6F0"));
            p.Add(Shapes.Torus(0.8f, 0.06f, 24, 6), Out(0f, 9.3f, 1.74f), Vector3.One, turn, Iron);
            p.Add(Mesh.Box, Out(0f, 9.5f, 1.76f), new Vector3(0.06f, 0.45f, 0.02f), turn, Iron);
            // The right-hand rotation of a quaternion product applies first, so the hand tilts
            // within the clock face and then turns with its side. Swapped, the tilt would be about
            // the tower's z axis and go wrong on the side faces.
            p.Add(Mesh.Box, Out(0.15f, 9.3f, 1.77f), new Vector3(0.32f, 0.05f, 0.02f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), Iron);
            for (int k = 0; k < 3; k++) p.Add(Mesh.Box, Out(0f, 2.5f + (k * 2.2f), 1.71f), new Vector3(0.6f, 1.1f, 0.04f), turn, WindowGlass);
        }
        // Outside the loop, so only the front has a door.
        p.Add(Mesh.Box, new Vector3(0f, 1.3f, 1.72f), new Vector3(1.3f, 2.2f, 0.06f), DarkWood);
    }
}
