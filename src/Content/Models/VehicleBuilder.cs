using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

/// <summary>
/// Builds the level vehicles: "car", "van", "bus", "tram" and "cart", facing +Z with the root on the ground under
/// the vehicle's middle. Children: "Body" (one merged mesh), "Lights" (unlit), "Windows" (see-through, on the tram so
/// its riders show), "Wheel0" … "Wheel3" (front left, front right, back left, back right; the tram's are its four
/// wheelsets from front to back; each turns about its own right axis), "RayPoint" at the front bumper (the cart's at
/// the end of its shafts), and the tram's "Pantograph".
/// </summary>
/// <remarks>
/// Riders stand on the floor a level gives: the tram's at 0.4 m, the cart's bed at 0.8 m, the van's open back step
/// at 0.9 m from 1.3 m behind the middle.
/// </remarks>
public static partial class VehicleBuilder
{
    public static readonly IReadOnlyList<string> Kinds = ["car", "van", "bus", "tram", "cart"];

    public static readonly Color Glass = Color.FromHex("#3B4B5E");
    public static readonly Color Tyre = Color.FromHex("#26262A");
    public static readonly Color Trim = Color.FromHex("#4A4D55");
    public static readonly Color HeadLamp = Color.FromHex("#FFF4C8");
    public static readonly Color TailLamp = Color.FromHex("#FF3434");
    public static readonly Color SeeThrough = new(0.72f, 0.86f, 1f, 0.28f);

    /// <summary>The colour a vehicle is when the level gives none.</summary>
    public static Color DefaultColor(string kind) => kind switch
    {
        "car" => Color.FromHex("#E5484D"),
        "van" => Color.FromHex("#F4F1EA"),
        "bus" => Color.FromHex("#F2B631"),
        "tram" => Color.FromHex("#D04030"),
        "cart" => Color.FromHex("#A0703C"),
        _ => throw Unknown(kind),
    };

    /// <summary>Width (x), height (y, to the roof; the tram's pantograph rises above) and length (z) in metres.</summary>
    public static Vector3 Size(string kind) => kind switch
    {
        "car" => new Vector3(1.8f, 1.5f, 4f),
        "van" => new Vector3(2f, 2.3f, 4.9f),
        "bus" => new Vector3(2.5f, 3.1f, 11f),
        "tram" => new Vector3(2.4f, 3.3f, 14f),
        "cart" => new Vector3(1.5f, 1.1f, 2.6f),
        _ => throw Unknown(kind),
    };

    /// <summary>A new vehicle in the world's active scene, or under <paramref name="parent"/>.</summary>
    /// <exception cref="ArgumentException">Not one of <see cref="Kinds"/>.</exception>
    public static SceneObject Build(World world, string kind, Color? color = null, Transform? parent = null) =>
        BuildInto(world.CreateObject(Name(kind), parent), kind, color);

    /// <summary>A new vehicle among the roots of <paramref name="scene"/>.</summary>
    /// <exception cref="ArgumentException">Not one of <see cref="Kinds"/>.</exception>
    public static SceneObject Build(Scene scene, string kind, Color? color = null) => BuildInto(scene.CreateObject(Name(kind)), kind, color);

    /// <exception cref="ArgumentException">Not one of <see cref="Kinds"/>.</exception>
    public static SceneObject BuildInto(SceneObject root, string kind, Color? color = null)
    {
        Color paint = color ?? DefaultColor(kind);
        var body = new PartSet();
        var lights = new PartSet();
        var windows = new PartSet();
        Wheels wheels = kind switch
        {
            "car" => Car(body, lights, paint),
            "van" => Van(body, lights, paint),
            "bus" => Bus(body, lights, paint),
            "tram" => Tram(body, lights, windows, paint),
            "cart" => Cart(body, paint),
            _ => throw Unknown(kind),
        };
        ModelCache cache = ModelCache.Of(root.World);
        string key = $"vehicle:{kind}:{Parts.Key(paint)}";
        Parts.Draw(Parts.Child(root, "Body", Vector3.Zero), cache.Mesh(key + ":body", () => body.Combine(key + ":body")), cache.VertexColors);
        if (lights.Count > 0)
            Parts.Draw(Parts.Child(root, "Lights", Vector3.Zero), cache.Mesh(key + ":lights", () => lights.Combine(key + ":lights")), cache.Material(Color.White, unlit: true, Color.Black));
        if (windows.Count > 0)
            Parts.Draw(Parts.Child(root, "Windows", Vector3.Zero), cache.Mesh(key + ":windows", () => windows.Combine(key + ":windows")), cache.Material(SeeThrough));
        if (kind == "tram")
            Parts.Draw(Parts.Child(root, "Pantograph", new Vector3(0f, 3.2f, 1.5f)), cache.Mesh("vehicle:pantograph", () => Pantograph().Combine("vehicle:pantograph")), cache.VertexColors);

        for (int i = 0; i < wheels.Hubs.Length; i++)
        {
            // A hub's y is the wheel's radius, so every wheel stands on the ground.
            Vector3 hub = wheels.Hubs[i];
            SceneObject wheel = Parts.Child(root, $"Wheel{i}", hub);
            string wheelKey = $"vehicle:wheel:{kind}:{Parts.Key(hub.Y)}:{Parts.Key(paint)}";
            Parts.DrawParts(wheel, wheelKey, d => WheelParts(kind, hub.Y, wheels.Width, wheels.Axle, paint, d));
        }
        Parts.Child(root, "RayPoint", new Vector3(0f, 0.5f, Front(kind) + 0.05f));
        return root;
    }

    /// <summary>How far ahead of the middle the vehicle's front is (the cart's shafts reach beyond its bed).</summary>
    public static float Front(string kind) => kind == "cart" ? 2.9f : Size(kind).Z * 0.5f;

    /// <summary>
    /// The wheels' hubs in the order front left, front right, back left, back right (x, radius, z), tyre width, and
    /// whether each is a rail wheelset (two wheels on one axle, the hub at the axle's middle).
    /// </summary>
    private readonly record struct Wheels(Vector3[] Hubs, float Width, bool Axle)
    {
        public static Wheels Four(float track, float front, float back, float frontRadius, float backRadius, float width) => new(
            [new(-track, frontRadius, front), new(track, frontRadius, front), new(-track, backRadius, back), new(track, backRadius, back)], width, false);
    }

    private static string Name(string kind) => Kinds.Contains(kind) ? char.ToUpperInvariant(kind[0]) + kind[1..] : throw Unknown(kind);

    private static ArgumentException Unknown(string kind) =>
        new($"'{kind}' is not a vehicle; use {string.Join(", ", Kinds)}.", nameof(kind));

    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>A wheel in its own frame, turning about X: a tyre with a hub and spokes (so the turning shows); a rail wheelset for the tram.</summary>
    /// <remarks>Seen small (<paramref name="detail"/>), the round parts have fewer sides and the hub caps' bars go.</remarks>
    private static PartSet WheelParts(string kind, float radius, float width, bool axle, Color paint, ModelDetail detail)
    {
        Mesh cylinder = Detail.Cylinder(detail);
        bool far = detail == ModelDetail.Far;
        var p = new PartSet();
        float d = radius * 2f;
        if (kind == "cart")
        {
            Color wood = PersonBuilder.Shade(paint, 0.75f);
            (int round, int tube) = detail switch { ModelDetail.Full => (20, 6), ModelDetail.Reduced => (14, 5), _ => (10, 4) };
            p.Add(Shapes.Torus(radius - 0.03f, 0.035f, round, tube), Vector3.Zero, Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), wood);
            for (int s = 0; s < 6; s++)
            {
                Quaternion spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * MathF.PI / 6f);
                p.Add(Mesh.Box, Vector3.Zero, new Vector3(0.04f, d - 0.08f, 0.035f), spoke, wood);
            }
            p.Add(cylinder, Vector3.Zero, new Vector3(0.13f, 0.045f, 0.13f), AlongX, PersonBuilder.Shade(wood, 0.7f));
            return p;
        }
        if (axle)
        {
            // A rail wheelset: two flanged wheels on one axle, the middle of the set at the wheel object.
            foreach (float side in (float[])[-1f, 1f])
            {
                p.Add(cylinder, new Vector3(side * 0.72f, 0f, 0f), new Vector3(d, 0.06f, d), AlongX, Trim);
                p.Add(cylinder, new Vector3(side * 0.67f, 0f, 0f), new Vector3(d + 0.06f, 0.015f, d + 0.06f), AlongX, Tyre);
                p.Add(Mesh.Box, new Vector3(side * 0.76f, 0f, 0f), new Vector3(0.02f, d * 0.7f, 0.08f), Tyre);
            }
            p.Add(cylinder, Vector3.Zero, new Vector3(0.1f, 0.72f, 0.1f), AlongX, Tyre);
            return p;
        }
        float outward = 0f;
        p.Add(cylinder, Vector3.Zero, new Vector3(d, width * 0.5f, d), AlongX, Tyre);
        Color hub = kind == "bus" ? Color.FromHex("#C9CED6") : Color.FromHex("#D8DCE2");
        foreach (float side in (float[])[-1f, 1f])
        {
            p.Add(cylinder, new Vector3(side * ((width * 0.5f) + 0.005f + outward), 0f, 0f), new Vector3(d * 0.58f, 0.008f, d * 0.58f), AlongX, hub);
            // Two bars across the hub cap, so the turning shows close up.
            if (far) continue;
            p.Add(Mesh.Box, new Vector3(side * ((width * 0.5f) + 0.015f), 0f, 0f), new Vector3(0.02f, d * 0.5f, 0.05f), PersonBuilder.Shade(hub, 0.6f));
            p.Add(Mesh.Box, new Vector3(side * ((width * 0.5f) + 0.015f), 0f, 0f), new Vector3(0.02f, 0.05f, d * 0.5f), PersonBuilder.Shade(hub, 0.6f));
        }
        return p;
    }
}
