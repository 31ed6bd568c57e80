/*
 * Lays out the five vehicles from scaled boxes, wedges and cylinders. BuildInto calls the method
 * for the kind, which fills the part sets it is handed and returns the wheels' layout; BuildInto
 * then merges each set into one mesh and hangs the wheels on the root. The set decides the
 * drawing: body parts use vertex colours, lights an unlit material, windows a see-through one.
 * Merged meshes are cached by kind and paint, so a shape may depend on nothing else, or a later
 * vehicle would get an earlier one's mesh.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class VehicleBuilder
{
    /// <summary>
    /// Made on first use and shared by Car and Van, which stretch it. A four-sided ring of radius
    /// 0.7071 has sides of 0.7071 × √2 = 1, so a part's size is its foot's width and length; the
    /// top is 0.58 × √2 = 0.82 of that.
    /// </summary>
    private static Mesh Wedge => WedgeMesh.Value;

    // A box narrowing towards its top: a cab with sloping windows.
    private static readonly Lazy<Mesh> WedgeMesh = new(() => Shapes.Frustum(0.7071f, 0.58f, 4, smooth: false));

    // How far the car's glass leans in: its sides and its ends, in radians (from the wedge's 0.82 top-to-foot ratio
    // over its 0.55 m height, 1.62 m wide and 2.1 m long).
    private const float CabSideLean = 0.259f, CabEndLean = 0.331f;

    /// <summary>
    /// The heights stack: the body ends at 0.62 + 0.275 = 0.895, the glass runs from there to
    /// 1.445, and the roof plate tops out at 1.5, the height Size gives. Moving one layer means
    /// moving those above it and checking Size.
    /// </summary>
    private static Wheels Car(PartSet p, PartSet lights, Color paint)
    {
        Color dark = PersonBuilder.Shade(paint, 0.7f);
        p.Add(Mesh.Box, new Vector3(0f, 0.62f, 0f), new Vector3(1.8f, 0.55f, 4f), paint);
        // The bonnet and boot lids, a shade darker, break up the long box.
        p.Add(Mesh.Box, new Vector3(0f, 0.9f, 1.45f), new Vector3(1.7f, 0.02f, 1.0f), dark);
        p.Add(Mesh.Box, new Vector3(0f, 0.9f, -1.6f), new Vector3(1.7f, 0.02f, 0.7f), dark);
        p.Add(Wedge, new Vector3(0f, 1.17f, -0.15f), new Vector3(1.62f, 0.55f, 2.1f), Glass);
        p.Add(Mesh.Box, new Vector3(0f, 1.47f, -0.15f), new Vector3(1.3f, 0.06f, 1.5f), paint);
        foreach (float x in (float[])[-0.7f, 0.7f])
        {
            // The glass narrows upwards: its sides lean in by 0.259 rad, its front and back by 0.331. The pillars stand
            // on its corners and its sides, half out of the glass, and lean in with it.
            Quaternion sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sign(x) * CabSideLean);
            // The glass's ends at mid-height, where it is 0.91 of its foot's length: -0.15 ± 2.1 ×
            // 0.91 / 2 gives 0.806 and -1.106. If the glass is moved or resized, these numbers and
            // the lean constants must follow.
            foreach (float z in (float[])[0.806f, -1.106f])
            {
                // The right-hand factor turns first, so a pillar tips about X, then about Z.
                // Measuring z from the glass's middle at -0.15 tells front from back: 0.806 + 0.15
                // is positive, so the angle is -0.331 and the top goes backwards; the rear pillars
                // get +0.331 and tip forwards.
                Quaternion lean = sideways * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Sign(z + 0.15f) * CabEndLean);
                p.Add(Mesh.Box, new Vector3(x * 1.03f, 1.17f, z), new Vector3(0.08f, 0.6f, 0.1f), lean, paint);
            }
            p.Add(Mesh.Box, new Vector3(x * 1.05f, 1.17f, -0.15f), new Vector3(0.06f, 0.56f, 0.08f), sideways, paint);
            // Door line and handle.
            p.Add(Mesh.Box, new Vector3(x * 1.286f, 0.68f, 0.15f), new Vector3(0.01f, 0.4f, 0.02f), dark);
            // x * 1.29 is 0.903, so the handle's outer face is at 0.913, 13 mm out of the body's
            // side at 0.9.
            p.Add(Mesh.Box, new Vector3(x * 1.29f, 0.8f, -0.2f), new Vector3(0.02f, 0.04f, 0.16f), Trim);
            // Mirrors.
            p.Add(Mesh.Box, new Vector3(x * 1.31f, 0.98f, 0.72f), new Vector3(0.1f, 0.07f, 0.05f), paint);
        }
        foreach (float z in (float[])[-2.03f, 2.03f]) p.Add(Mesh.Box, new Vector3(0f, 0.42f, z), new Vector3(1.84f, 0.2f, 0.14f), Trim);
        p.Add(Mesh.Box, new Vector3(0f, 0.66f, 2.005f), new Vector3(0.7f, 0.16f, 0.02f), Trim);
        p.Add(Mesh.Box, new Vector3(0f, 0.55f, -2.1f), new Vector3(0.42f, 0.12f, 0.02f), Color.FromHex("#F2F2F2"));
        foreach (float x in (float[])[-0.62f, 0.62f])
        {
            // Lamps go into their own set to get the unlit material. Their faces reach z = 2.015,
            // clear of the body's end at 2.
            lights.Add(Mesh.Box, new Vector3(x, 0.72f, 2.005f), new Vector3(0.32f, 0.13f, 0.02f), HeadLamp);
            lights.Add(Mesh.Box, new Vector3(x, 0.74f, -2.005f), new Vector3(0.3f, 0.1f, 0.02f), TailLamp);
        }
        // The tyres stand a centimetre out of the body's sides: in their plane they flickered through it.
        return Wheels.Four(0.8f, 1.3f, -1.3f, 0.33f, 0.33f, 0.22f);
    }

    /// <summary>
    /// Three volumes stand on a chassis whose top is at 0.87: the cab from z = 1.25 to 2.45, the
    /// box from -0.9 to 1.3 and the open back from -2.4 to -0.9. Cab and box overlap by 5 cm, which
    /// leaves no gap between them.
    /// </summary>
    private static Wheels Van(PartSet p, PartSet lights, Color paint)
    {
        Color stripe = Color.FromHex("#3E7CE0");
        p.Add(Mesh.Box, new Vector3(0f, 0.62f, 0f), new Vector3(2f, 0.5f, 4.9f), PersonBuilder.Shade(paint, 0.9f));
        // The cab, with its windscreen sloping back.
        p.Add(Mesh.Box, new Vector3(0f, 1.2f, 1.85f), new Vector3(2f, 0.7f, 1.2f), paint);
        p.Add(Wedge, new Vector3(0f, 1.78f, 1.75f), new Vector3(1.96f, 0.46f, 1.28f), Glass);
        p.Add(Mesh.Box, new Vector3(0f, 2.03f, 1.62f), new Vector3(1.6f, 0.05f, 0.9f), paint);
        // The box body.
        p.Add(Mesh.Box, new Vector3(0f, 1.58f, 0.2f), new Vector3(2f, 1.44f, 2.2f), paint);
        // Two centimetres wider than the box, so the stripe stands 1 cm out on each side instead
        // of sharing the box's plane.
        p.Add(Mesh.Box, new Vector3(0f, 1.3f, 0.2f), new Vector3(2.02f, 0.18f, 2.2f), stripe);
        p.Add(Mesh.Box, new Vector3(0f, 2.32f, 0.2f), new Vector3(2.04f, 0.06f, 2.24f), PersonBuilder.Shade(paint, 0.85f));
        // The open back: a floor at 0.9 m with a rail round it.
        p.Add(Mesh.Box, new Vector3(0f, 0.86f, -1.65f), new Vector3(2f, 0.08f, 1.5f), Color.FromHex("#8A6A48"));
        Color rail = Trim;
        foreach (float x in (float[])[-0.96f, 0.96f])
        {
            p.Add(Mesh.Box, new Vector3(x, 1.22f, -1.65f), new Vector3(0.05f, 0.05f, 1.5f), rail);
            // The posts run from 0.87 to 1.23, so their feet sink 3 cm into the floor and their
            // heads end inside the rail, which spans 1.195 to 1.245.
            foreach (float z in (float[])[-0.95f, -1.65f, -2.38f]) p.Add(Mesh.Box, new Vector3(x, 1.05f, z), new Vector3(0.05f, 0.36f, 0.05f), rail);
        }
        // Only the rear needs a cross rail; the box body closes the front.
        p.Add(Mesh.Box, new Vector3(0f, 1.22f, -2.4f), new Vector3(1.96f, 0.05f, 0.05f), rail);
        foreach (float z in (float[])[-2.48f, 2.48f]) p.Add(Mesh.Box, new Vector3(0f, 0.45f, z), new Vector3(2.04f, 0.2f, 0.12f), Trim);
        p.Add(Mesh.Box, new Vector3(0f, 0.75f, 2.455f), new Vector3(0.9f, 0.2f, 0.02f), Trim);
        foreach (float x in (float[])[-1f, 1f])
        {
            p.Add(Mesh.Box, new Vector3(x * 1.005f, 1.45f, 1.9f), new Vector3(0.02f, 0.5f, 0.8f), Glass);
            p.Add(Mesh.Box, new Vector3(x * 1.05f, 1.55f, 2.3f), new Vector3(0.1f, 0.14f, 0.06f), Trim);
            lights.Add(Mesh.Box, new Vector3(x * 0.72f, 0.85f, 2.455f), new Vector3(0.3f, 0.16f, 0.02f), HeadLamp);
            lights.Add(Mesh.Box, new Vector3(x * 0.9f, 0.7f, -2.455f), new Vector3(0.14f, 0.2f, 0.02f), TailLamp);
        }
        return Wheels.Four(0.86f, 1.6f, -1.6f, 0.38f, 0.38f, 0.26f);
    }

    /// <summary>
    /// Body, glass and roof band meet edge to edge at 1.85 and 2.75, so a change of height in one
    /// must be carried into its neighbours.
    /// </summary>
    private static Wheels Bus(PartSet p, PartSet lights, Color paint)
    {
        const float length = 11f, half = length * 0.5f;
        Color white = Color.FromHex("#F4F1EA");
        p.Add(Mesh.Box, new Vector3(0f, 1.1f, 0f), new Vector3(2.5f, 1.5f, length), paint);
        p.Add(Mesh.Box, new Vector3(0f, 2.3f, 0f), new Vector3(2.46f, 0.9f, length - 0.1f), Glass);
        p.Add(Mesh.Box, new Vector3(0f, 2.93f, 0f), new Vector3(2.5f, 0.36f, length), white);
        p.Add(Mesh.Box, new Vector3(0f, 3.1f, 0f), new Vector3(2.3f, 0.06f, length - 0.6f), PersonBuilder.Shade(white, 0.85f));
        p.Add(Mesh.Box, new Vector3(0f, 1.15f, 0f), new Vector3(2.52f, 0.14f, length + 0.02f), white);
        // Window pillars down both sides.
        for (float z = -half + 0.6f; z <= half - 0.5f; z += 1.55f)
        {
            // z runs from -4.9 to 4.4 in seven steps; the next, 5.95, is past the limit of 5. The
            // outer faces at 1.255 stand 2.5 cm out of the glass.
            foreach (float x in (float[])[-1.235f, 1.235f]) p.Add(Mesh.Box, new Vector3(x, 2.3f, z), new Vector3(0.04f, 0.9f, 0.14f), paint);
        }
        // The door on the kerb side, near the front, and the route sign over the windscreen.
        p.Add(Mesh.Box, new Vector3(1.255f, 1.45f, 3.9f), new Vector3(0.02f, 2.1f, 1.1f), Glass);
        p.Add(Mesh.Box, new Vector3(1.262f, 1.45f, 3.9f), new Vector3(0.02f, 2.1f, 0.05f), Trim);
        // Reaches z = 5.515, just beyond the white band's 5.51, so the band does not cut across
        // the windscreen.
        p.Add(Mesh.Box, new Vector3(0f, 1.9f, half + 0.005f), new Vector3(2.3f, 1.5f, 0.02f), Glass);
        foreach (float z in (float[])[-half - 0.06f, half + 0.06f]) p.Add(Mesh.Box, new Vector3(0f, 0.48f, z), new Vector3(2.52f, 0.28f, 0.12f), Trim);
        lights.Add(Mesh.Box, new Vector3(0f, 2.9f, half + 0.01f), new Vector3(1.6f, 0.24f, 0.02f), Color.FromHex("#FFB020"));
        foreach (float x in (float[])[-0.9f, 0.9f])
        {
            lights.Add(Mesh.Box, new Vector3(x, 0.78f, half + 0.01f), new Vector3(0.34f, 0.18f, 0.02f), HeadLamp);
            lights.Add(Mesh.Box, new Vector3(x, 0.9f, -half - 0.01f), new Vector3(0.2f, 0.3f, 0.02f), TailLamp);
        }
        return Wheels.Four(1.05f, 3.6f, -3.4f, 0.5f, 0.5f, 0.32f);
    }

    /// <summary>
    /// No solid block fills the space between the body's top at 1.15 and the cream band's foot at
    /// 2.6, as the bus's glass does: only pillars and panes stand there, so riders can be seen.
    /// </summary>
    private static Wheels Tram(PartSet p, PartSet lights, PartSet windows, Color paint)
    {
        const float length = 14f, half = length * 0.5f;
        Color cream = Color.FromHex("#F2E8D0");
        Color roof = Color.FromHex("#A7ADB5");
        p.Add(Mesh.Box, new Vector3(0f, 0.27f, 0f), new Vector3(2.3f, 0.34f, length - 0.4f), Trim);
        p.Add(Mesh.Box, new Vector3(0f, 0.8f, 0f), new Vector3(2.4f, 0.7f, length), paint);
        p.Add(Mesh.Box, new Vector3(0f, 1.13f, 0f), new Vector3(2.42f, 0.06f, length + 0.02f), cream);
        // The floor riders stand on, seen through the windows.
        p.Add(Mesh.Box, new Vector3(0f, 0.38f, 0f), new Vector3(2.3f, 0.04f, length - 0.2f), Color.FromHex("#6E6A64"));
        p.Add(Mesh.Box, new Vector3(0f, 2.8f, 0f), new Vector3(2.4f, 0.4f, length), cream);
        p.Add(Mesh.Box, new Vector3(0f, 3.1f, 0f), new Vector3(2.2f, 0.2f, length - 0.6f), roof);
        // Pillars between the side windows, and the end posts.
        for (float z = -half + 0.05f; z <= half; z += 1.75f)
        {
            // z runs from -6.95 to 5.3; the next, 7.05, is past the end at 7, so the front corners
            // rest on the end posts alone.
            foreach (float x in (float[])[-1.17f, 1.17f]) p.Add(Mesh.Box, new Vector3(x, 1.87f, z), new Vector3(0.06f, 1.46f, 0.14f), paint);
        }
        foreach (float z in (float[])[-half + 0.03f, half - 0.03f])
        {
            foreach (float x in (float[])[-1.1f, 1.1f]) p.Add(Mesh.Box, new Vector3(x, 1.87f, z), new Vector3(0.2f, 1.46f, 0.06f), paint);
            // The sign pushes the bumper outwards at either end: 6.97 + 0.05 = 7.02, so it spans
            // 6.97 to 7.07.
            p.Add(Mesh.Box, new Vector3(0f, 0.5f, z + (MathF.Sign(z) * 0.05f)), new Vector3(2.2f, 0.25f, 0.1f), Trim);
        }
        // Doors on both sides, darker panels in the body.
        foreach (float z in (float[])[-3.5f, 3.5f])
        {
            foreach (float x in (float[])[-1.205f, 1.205f]) p.Add(Mesh.Box, new Vector3(x, 0.8f, z), new Vector3(0.02f, 0.62f, 1.3f), PersonBuilder.Shade(paint, 0.6f));
        }
        // The see-through look comes from the material BuildInto gives this set, not from the
        // white. The panes lie within the pillars' thickness, 1.14 to 1.2.
        foreach (float x in (float[])[-1.18f, 1.18f]) windows.Add(Mesh.Box, new Vector3(x, 1.87f, 0f), new Vector3(0.02f, 1.42f, length - 0.1f), Color.White);
        // Two metres wide, to fit between the end posts, whose inner faces are at ±1.
        foreach (float z in (float[])[-half, half]) windows.Add(Mesh.Box, new Vector3(0f, 1.87f, z), new Vector3(2.0f, 1.42f, 0.02f), Color.White);
        foreach (float z in (float[])[-half - 0.02f, half + 0.02f])
        {
            float s = MathF.Sign(z);
            foreach (float x in (float[])[-0.8f, 0.8f])
                lights.Add(Mesh.Box, new Vector3(x, 0.75f, z), new Vector3(0.26f, 0.14f, 0.02f), s > 0f ? HeadLamp : TailLamp);
            lights.Add(Mesh.Box, new Vector3(0f, 2.8f, z), new Vector3(1.2f, 0.22f, 0.02f), Color.FromHex("#FFB020"));
        }
        // Two bogies of two wheelsets on the rails' gauge, under the skirt; only their flanges and frames peek out.
        const float r = 0.34f;
        // Each hub is the middle of an axle, so x is 0 and WheelParts sets a wheel on either side.
        // The order is front to back, which fixes the numbers in the children's names.
        return new Wheels([new(0f, r, 5.4f), new(0f, r, 4.3f), new(0f, r, -4.3f), new(0f, r, -5.4f)], 0.1f, true);
    }

    /// <summary>
    /// Built about its own foot at y = 0; BuildInto sets it at 3.2, the top of the tram's roof. It
    /// takes no paint because all trams share one cached mesh, whose key names no colour.
    /// </summary>
    private static PartSet Pantograph()
    {
        var p = new PartSet();
        Color frame = Color.FromHex("#3A3D44");
        p.Add(Mesh.Box, new Vector3(0f, 0.06f, 0f), new Vector3(1.1f, 0.12f, 0.8f), frame);
        foreach (float x in (float[])[-0.35f, 0.35f])
        {
            // A knee joint: the lower arm leans back, the upper leans forward to the bow.
            p.Segment(Mesh.Cylinder, new Vector3(x, 0.12f, 0.3f), new Vector3(x, 0.55f, -0.45f), 0.04f, frame);
            // Starts at the very point where the lower arm ends, so both must move together. x *
            // 0.6 draws the arms in from 0.35 to 0.21 under the bow.
            p.Segment(Mesh.Cylinder, new Vector3(x, 0.55f, -0.45f), new Vector3(x * 0.6f, 0.95f, 0.05f), 0.035f, frame);
        }
        p.Add(Mesh.Box, new Vector3(0f, 0.97f, 0.05f), new Vector3(1.5f, 0.05f, 0.08f), Color.FromHex("#1E1E22"));
        return p;
    }

    /// <summary>
    /// Takes no set for lights, so that set stays empty and BuildInto makes no "Lights" child. The
    /// bed's top is 0.75 + 0.05 = 0.8, the height riders stand at.
    /// </summary>
    private static Wheels Cart(PartSet p, Color wood)
    {
        Color plank = PersonBuilder.Shade(wood, 0.9f);
        Color dark = PersonBuilder.Shade(wood, 0.65f);
        p.Add(Mesh.Box, new Vector3(0f, 0.75f, 0f), new Vector3(1.5f, 0.1f, 2.6f), wood);
        foreach (float x in (float[])[-0.72f, 0.72f])
        {
            p.Add(Mesh.Box, new Vector3(x, 0.95f, 0f), new Vector3(0.06f, 0.3f, 2.6f), plank);
            foreach (float z in (float[])[-1.2f, 0f, 1.2f]) p.Add(Mesh.Box, new Vector3(x * 1.02f, 0.95f, z), new Vector3(0.07f, 0.34f, 0.08f), dark);
        }
        foreach (float z in (float[])[-1.27f, 1.27f]) p.Add(Mesh.Box, new Vector3(0f, 0.95f, z), new Vector3(1.5f, 0.3f, 0.06f), plank);
        // Axles under the bed, and the shafts a horse would stand between.
        p.Add(Mesh.Box, new Vector3(0f, 0.4f, 0.8f), new Vector3(1.6f, 0.08f, 0.08f), dark);
        // Each axle's height and z repeat a pair of hubs below: 0.4 at 0.8 in front, 0.45 at -0.75
        // behind. Change a wheel's radius or place and its axle must follow.
        p.Add(Mesh.Box, new Vector3(0f, 0.45f, -0.75f), new Vector3(1.6f, 0.08f, 0.08f), dark);
        p.Add(Mesh.Box, new Vector3(0f, 0.62f, 0.02f), new Vector3(0.12f, 0.26f, 2.4f), dark);
        // The tips at z = 2.9 are what Front returns for the cart, and the ray point is placed
        // from that, so the two must agree.
        foreach (float x in (float[])[-0.45f, 0.45f]) p.Segment(Mesh.Cylinder, new Vector3(x, 0.7f, 1.25f), new Vector3(x * 0.8f, 0.45f, 2.9f), 0.07f, dark);
        p.Add(Mesh.Box, new Vector3(0f, 0.62f, 1.9f), new Vector3(0.9f, 0.06f, 0.06f), dark);
        // At 0.79 the wheels stand clear of the side boards, whose outer faces are at 0.75.
        return Wheels.Four(0.79f, 0.8f, -0.75f, 0.4f, 0.45f, 0.1f);
    }
}
