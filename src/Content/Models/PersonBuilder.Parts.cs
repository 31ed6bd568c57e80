/*
 * Assembles the primitives that make up a person's rigid segments (head, torso, hips, arms and
 * legs), as PartSets in the space of the joint that carries them. BuildInto passes these methods
 * to Parts.DrawParts, which calls them for a ModelDetail, merges the pieces into one mesh and
 * shares it under a text key. A look's field that changes a segment's shape or colour must
 * therefore be in that segment's key, or people who differ in it would share whichever mesh was
 * built first. Limb segments hang down -Y from their joint, and +Z is forward.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;
using static Orchard.Content.Models.PersonProportions;

namespace Orchard.Content.Models;

public static partial class PersonBuilder
{
    private static readonly Color Sclera = Color.FromHex("#FFFFFF");
    private static readonly Color Pupil = Color.FromHex("#23232C");
    private static readonly Color Lips = Color.FromHex("#A8353A");
    private static readonly Color Blush = Color.FromHex("#F08A8A");
    private static readonly Color Belt = Color.FromHex("#3B2A1E");

    // Small features need few vertices; the merged mesh keeps its own copy, so one per process and detail is enough.
    private static readonly Lazy<Mesh>[] LowSphereMesh = ForEachDetail(d => Shapes.LowSphere(Detail.Low(d).Segments, Detail.Low(d).Rings));
    private static readonly Lazy<Mesh>[] TinySphereMesh = ForEachDetail(d => Shapes.LowSphere(Detail.Tiny(d).Segments, Detail.Tiny(d).Rings));
    /// <summary>
    /// The first radius is the lower end, so the skirt flares from 0.3 at the waist to 0.5 at the
    /// hem; the torso below uses the same order to narrow downwards.
    /// </summary>
    private static readonly Lazy<Mesh>[] SkirtMesh = ForEachDetail(d => Shapes.Frustum(0.5f, 0.3f, d switch { ModelDetail.Full => 14, ModelDetail.Reduced => 10, _ => 8 }, smooth: true));
    private static readonly Lazy<Mesh>[] TorsoMesh = ForEachDetail(d => Shapes.Frustum(0.42f, 0.5f, d switch { ModelDetail.Full => 12, ModelDetail.Reduced => 10, _ => 8 }, smooth: true));

    /// <summary>
    /// The array is indexed by the detail's integer value, so the order here must match the order
    /// of ModelDetail. Each Lazy builds its mesh on first use and only once, even when several
    /// threads ask together; a detail nobody draws costs nothing.
    /// </summary>
    private static Lazy<Mesh>[] ForEachDetail(Func<ModelDetail, Mesh> build) =>
        [new(() => build(ModelDetail.Full)), new(() => build(ModelDetail.Reduced)), new(() => build(ModelDetail.Far))];

    /// <summary>A small round detail (a hand, a shoulder, a fringe of hair).</summary>
    private static Mesh Low(ModelDetail d) => LowSphereMesh[(int)d].Value;

    /// <summary>The face's features (ears, eyes, nose, cheeks): a few pixels across even in the closest views.</summary>
    private static Mesh Tiny(ModelDetail d) => TinySphereMesh[(int)d].Value;

    /// <summary>A colour darkened (k below 1) or lightened, keeping its alpha.</summary>
    internal static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A);

    /// <summary>
    /// Covers the look fields that HeadParts and AddHair read. Parts.Key keeps three decimals of a
    /// channel, so colours closer than that share a head: 0.5001 and 0.5004 both become 0.5.
    /// </summary>
    private static string HeadKey(PersonLook l) =>
        $"person:head:{l.HairStyle}:{Parts.Key(l.Skin)}:{Parts.Key(l.Hair)}:{Parts.Key(l.Hat)}:{l.Eyebrows}:{l.Moustache}";

    /// <summary>
    /// Positions are measured from the head's centre, which is the Head object's origin, so the
    /// skull sits at zero.
    /// </summary>
    private static PartSet HeadParts(PersonLook look, ModelDetail d)
    {
        var p = new PartSet();
        Color skin = look.Skin;
        // Seen far, a head is a dozen pixels across: the ears, cheeks, nose and the corners of the smile are a pixel
        // or less and in the skin's own shades, so they go; the eyes, the mouth and the hair stay.
        bool far = d == ModelDetail.Far;
        p.Add(Detail.Sphere(d), Vector3.Zero, new Vector3(0.26f), skin);
        // The two halves of the face differ only in the sign of x and of the tilt; -1 is the left
        // side, as for ArmL.
        foreach (float side in (float[])[-1f, 1f])
        {
            if (!far) p.Add(Tiny(d), new Vector3(side * 0.128f, -0.005f, 0f), new Vector3(0.035f, 0.055f, 0.045f), Shade(skin, 0.94f));
            p.Add(Tiny(d), new Vector3(side * 0.046f, 0.02f, 0.118f), new Vector3(0.046f, 0.052f, 0.024f), Sclera);
            // The pupil's centre is 0.011 further forward than the white's, so it shows in front
            // instead of being buried inside it.
            p.Add(Tiny(d), new Vector3(side * 0.046f, 0.017f, 0.129f), new Vector3(0.024f, 0.028f, 0.012f), Pupil);
            if (!far) p.Add(Tiny(d), new Vector3(side * 0.072f, -0.032f, 0.101f), new Vector3(0.042f, 0.026f, 0.016f), Color.Lerp(skin, Blush, 0.55f));
            if (look.Eyebrows)
            {
                // The tilt is negative on the +X side and positive on the other, which lowers the
                // outer end of both brows.
                p.Add(Mesh.Box, new Vector3(side * 0.048f, 0.062f, 0.112f), new Vector3(0.046f, 0.011f, 0.014f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.14f), Shade(look.Hair, 0.8f));
            }
            // The corners of the smile turn up.
            if (!far) p.Add(Mesh.Box, new Vector3(side * 0.031f, -0.061f, 0.111f), new Vector3(0.018f, 0.011f, 0.012f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.5f), Lips);
        }
        if (!far) p.Add(Tiny(d), new Vector3(0f, -0.014f, 0.128f), new Vector3(0.042f, 0.046f, 0.046f), Shade(skin, 0.93f));
        p.Add(Mesh.Box, new Vector3(0f, -0.066f, 0.112f), new Vector3(0.046f, 0.012f, 0.012f), Lips);
        if (look.Moustache) p.Add(Tiny(d), new Vector3(0f, -0.039f, 0.124f), new Vector3(0.085f, 0.024f, 0.026f), Shade(look.Hair, 0.9f));
        AddHair(p, look, d);
        return p;
    }

    /// <summary>
    /// Adds the hair, and any headgear, to the head's own set, so they merge into the same mesh and
    /// turn with it. Only Cap and Hat read the hat colour. There is no default case: a style not
    /// listed here adds nothing.
    /// </summary>
    private static void AddHair(PartSet p, PersonLook look, ModelDetail d)
    {
        Color hair = look.Hair;
        // Wider and deeper than the 0.26 skull, but moved back by 0.035 in z, so the hair wraps
        // the head and leaves the face open.
        var shortHair = new Vector3(0.29f, 0.24f, 0.30f);
        var crown = new Vector3(0f, 0.02f, -0.035f);
        switch (look.HairStyle)
        {
            case HairStyle.Short:
                p.Add(Detail.Sphere(d), crown, shortHair, hair);
                p.Add(Low(d), new Vector3(0f, 0.086f, 0.058f), new Vector3(0.22f, 0.075f, 0.14f), hair);
                break;
            case HairStyle.Long:
                p.Add(Detail.Sphere(d), crown, shortHair, hair);
                p.Add(Low(d), new Vector3(0f, 0.086f, 0.058f), new Vector3(0.24f, 0.075f, 0.14f), hair);
                p.Add(Detail.Sphere(d), new Vector3(0f, -0.07f, -0.095f), new Vector3(0.29f, 0.34f, 0.13f), hair);
                break;
            case HairStyle.Bun:
                p.Add(Detail.Sphere(d), crown, shortHair, hair);
                p.Add(Low(d), new Vector3(0f, 0.08f, 0.06f), new Vector3(0.2f, 0.07f, 0.13f), hair);
                p.Add(Detail.Sphere(d), new Vector3(0f, 0.06f, -0.165f), new Vector3(0.11f), hair);
                break;
            case HairStyle.Cap:
                // Lower and flatter than the other styles' hair, so it shows below the rim of the
                // cap instead of poking through the top.
                p.Add(Detail.Sphere(d), new Vector3(0f, -0.005f, -0.045f), new Vector3(0.28f, 0.2f, 0.28f), hair);
                p.Add(Detail.Sphere(d), new Vector3(0f, 0.045f, -0.03f), new Vector3(0.285f, 0.19f, 0.29f), look.Hat);
                // The turn about X dips the front edge of the peak, since +Z swings towards -Y.
                p.Add(Mesh.Box, new Vector3(0f, 0.062f, 0.142f), new Vector3(0.17f, 0.014f, 0.11f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.14f), Shade(look.Hat, 0.85f));
                p.Add(Low(d), new Vector3(0f, 0.138f, -0.03f), new Vector3(0.03f, 0.015f, 0.03f), Shade(look.Hat, 0.8f));
                break;
            case HairStyle.Hat:
                p.Add(Detail.Sphere(d), crown, shortHair, hair);
                p.Add(Detail.Cylinder(d), new Vector3(0f, 0.075f, -0.01f), new Vector3(0.39f, 0.008f, 0.39f), look.Hat);
                p.Add(Detail.Cylinder(d), new Vector3(0f, 0.104f, -0.01f), new Vector3(0.245f, 0.03f, 0.245f), look.Hat);
                // The hat band is slightly wider than the hat's crown (0.252 against 0.245); at
                // the same width the two surfaces would coincide and flicker.
                p.Add(Detail.Cylinder(d), new Vector3(0f, 0.09f, -0.01f), new Vector3(0.252f, 0.011f, 0.252f), Shade(look.Hat, 0.55f));
                break;
            case HairStyle.Bald:
                // A low, flat ball wider than the skull: it comes out as a fringe around the sides
                // and back, and the top stays bare.
                p.Add(Detail.Sphere(d), new Vector3(0f, -0.012f, -0.045f), new Vector3(0.28f, 0.13f, 0.28f), hair);
                break;
        }
    }

    /// <summary>
    /// Measured from the waist pivot: the chest's centre at 0.225 is half its height of 0.45, so it
    /// starts at the pivot and ends at the neck.
    /// </summary>
    private static PartSet TorsoParts(PersonLook look, ModelDetail d)
    {
        var p = new PartSet();
        // A chest wider at the shoulders than at the waist, its top rounded off by the shoulders.
        p.Add(TorsoMesh[(int)d].Value, new Vector3(0f, 0.225f, 0f), new Vector3(0.42f, 0.45f, 0.26f), look.Shirt);
        p.Add(Low(d), new Vector3(-0.17f, ShoulderHeight, 0f), new Vector3(0.16f), look.Shirt);
        p.Add(Low(d), new Vector3(0.17f, ShoulderHeight, 0f), new Vector3(0.16f), look.Shirt);
        // The neck's skin belongs to the torso, so it stays put when the head turns; this is why
        // the body's key includes the skin colour.
        p.Add(Detail.Cylinder(d), new Vector3(0f, 0.47f, 0f), new Vector3(0.11f, 0.05f, 0.11f), look.Skin);
        // A collar, so the shirt does not read as a barrel.
        p.Add(Detail.Cylinder(d), new Vector3(0f, 0.447f, 0f), new Vector3(0.16f, 0.012f, 0.14f), Shade(look.Shirt, 0.82f));
        return p;
    }

    /// <summary>
    /// Measured from the hip joint, where the legs also attach.
    /// </summary>
    private static PartSet HipsParts(PersonLook look, ModelDetail d)
    {
        var p = new PartSet();
        p.Add(Detail.Capsule(d), new Vector3(0f, 0.03f, 0f), new Vector3(0.38f, 0.12f, 0.24f), look.Legs);
        p.Add(Detail.Cylinder(d), new Vector3(0f, 0.085f, 0f), new Vector3(0.365f, 0.02f, 0.25f), Belt);
        // The skirt is part of the hips, so it does not swing with the thighs. It takes the Legs
        // colour, while BuildInto gives the legs themselves the skin colour.
        if (look.Skirt) p.Add(SkirtMesh[(int)d].Value, new Vector3(0f, -0.12f, 0f), new Vector3(0.62f, 0.42f, 0.5f), look.Legs);
        return p;
    }

    /// <summary>
    /// The capsule is 2 units tall before scaling, so it runs from 0.015 above the shoulder to
    /// 0.295 below it. The small overlap keeps the joint closed when the arm bends.
    /// </summary>
    private static PartSet UpperArmParts(PersonLook look, ModelDetail d) =>
        new PartSet().Add(Detail.Capsule(d), new Vector3(0f, -0.14f, 0f), new Vector3(0.115f, 0.155f, 0.115f), look.Shirt);

    private static PartSet ForearmParts(PersonLook look, ModelDetail d)
    {
        var p = new PartSet();
        // A short sleeve leaves the forearm in skin colour; the key uses the same choice, so bare
        // forearms are shared whatever the shirt.
        p.Add(Detail.Capsule(d), new Vector3(0f, -0.14f, 0f), new Vector3(0.1f, 0.14f, 0.1f), look.LongSleeves ? look.Shirt : look.Skin);
        // The palm is centred where BuildInto puts the hand object, so things attached there meet
        // it. The thumb that follows points forward.
        p.Add(Low(d), new Vector3(0f, -ForearmLength, 0f), new Vector3(0.095f, 0.11f, 0.08f), look.Skin);
        p.Add(Low(d), new Vector3(0f, -0.285f, 0.04f), new Vector3(0.04f, 0.055f, 0.04f), look.Skin);
        return p;
    }

    /// <summary>
    /// Takes the finished colour instead of the look, so trousers and bare legs go through one path
    /// and both legs share a mesh.
    /// </summary>
    private static PartSet ThighParts(Color color, ModelDetail d) =>
        new PartSet().Add(Detail.Capsule(d), new Vector3(0f, -0.21f, 0f), new Vector3(0.175f, 0.23f, 0.175f), color);

    private static PartSet ShinParts(Color leg, Color shoes, ModelDetail d)
    {
        var p = new PartSet();
        p.Add(Detail.Capsule(d), new Vector3(0f, -0.2f, 0f), new Vector3(0.145f, 0.21f, 0.145f), leg);
        // Raised by 0.0375, half the shoe's height of 0.075, so the sole lies exactly ShinLength
        // below the knee.
        p.Add(Mesh.Box, new Vector3(0f, -ShinLength + 0.0375f, 0.03f), new Vector3(0.125f, 0.075f, 0.2f), shoes);
        // Centred on the front edge of the box (0.03 + 0.2 / 2 = 0.13), which rounds off the toe.
        p.Add(Low(d), new Vector3(0f, -ShinLength + 0.0375f, 0.13f), new Vector3(0.125f, 0.075f, 0.1f), shoes);
        return p;
    }
}
