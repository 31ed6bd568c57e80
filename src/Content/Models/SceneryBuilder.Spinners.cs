/*
 * Builds scenery with one turning part, chosen by a word. SpinnerInto looks the word up in a table
 * of builder methods; the builder fills two part sets, one for the stand and one for the rotor,
 * and returns the hub. Each set is combined into a single mesh held in the world's ModelCache,
 * while a static table remembers the mesh keys and the hub so that later calls can skip the
 * builder. The stand is drawn on the root and the rotor on a child placed at the hub, which the
 * caller is left to turn.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>
    /// A builder adds stand parts in the root's space and rotor parts relative to the hub, then
    /// returns the hub's position in the root's space. It takes no variant, so a word gives the
    /// same geometry each time and its meshes can be cached by word.
    /// </summary>
    private delegate Vector3 SpinnerPiece(PartSet stand, PartSet rotor);

    /// <summary>
    /// Matching is ordinal, so case counts: "fan" is found and "Fan" is not. One entry here adds a
    /// kind, as SpinnerKinds and the error text read the same keys.
    /// </summary>
    private static readonly Dictionary<string, SpinnerPiece> SpinnerPieces = new(StringComparer.Ordinal)
    {
        ["windmill"] = Windmill,
        ["sign"] = SpinningSign,
        ["carousel"] = Carousel,
        ["fan"] = Fan,
        ["weathervane"] = Weathervane,
    };

    /// <summary>The spinner words this builder makes.</summary>
    public static IReadOnlyCollection<string> SpinnerKinds => SpinnerPieces.Keys;

    /// <summary>
    /// A spinner among the roots of <paramref name="scene"/>: a static stand and a child "Rotor" for the game to turn
    /// (a windmill's sails and a fan's blades about their Z axis, a sign, a carousel and a weathervane about Y).
    /// </summary>
    /// <exception cref="ArgumentException">Not a spinner word.</exception>
    public static SceneObject Spinner(Scene scene, string kind) => SpinnerInto(scene.CreateObject(kind), kind);

    /// <summary>Each spinner's mesh keys and hub, found when its meshes are first built in this process.</summary>
    private static readonly ConcurrentDictionary<string, (string Stand, string Rotor, Vector3 Hub)> SpinnerMade = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">Not a spinner word.</exception>
    public static SceneObject SpinnerInto(SceneObject root, string kind)
    {
        // Checked first, so an unknown word throws before root is given a mesh or a child.
        if (!SpinnerPieces.TryGetValue(kind, out SpinnerPiece? build)) throw new ArgumentException($"'{kind}' is not a spinner; use {string.Join(", ", SpinnerPieces.Keys)}.", nameof(kind));
        // Meshes are looked up per world, while SpinnerMade is static. In a second world the keys
        // and hub are known but the meshes may be missing, and then the pieces are built again.
        ModelCache cache = ModelCache.Of(root.World);
        // The pieces are put together only when this world has not got the meshes yet: a level started again takes
        // them from the cache without building its parts first.
        if (!SpinnerMade.TryGetValue(kind, out var made) || !cache.TryMesh(made.Stand, out Mesh? standMesh) || !cache.TryMesh(made.Rotor, out Mesh? rotorMesh))
        {
            // Skipping this block means that all three lookups succeeded, so made and both meshes
            // are set on either path.
            var stand = new PartSet();
            var rotor = new PartSet();
            // Calling build is what fills stand and rotor, so it has to come before the Combine
            // calls below.
            made = ($"spinner:{kind}:stand", $"spinner:{kind}:rotor", build(stand, rotor));
            // A static lambda cannot capture locals, so the part set and its key travel in a
            // tuple; Item2 is the key.
            standMesh = cache.Mesh(made.Stand, (stand, made.Stand), static s => s.stand.Combine(s.Item2));
            rotorMesh = cache.Mesh(made.Rotor, (rotor, made.Rotor), static s => s.rotor.Combine(s.Item2));
            // Recorded only after both meshes have been made, so a builder that throws leaves no
            // entry. Overwriting an entry puts back equal values.
            SpinnerMade[kind] = made;
        }
        Parts.Draw(root, standMesh, cache.VertexColors);
        // Marked while the rotor is not yet a child: the stand stays put, but the rotor has to
        // remain free to turn.
        Parts.MarkStatic(root);
        // The child's origin is the hub, so turning it swings the mesh about the hub and not about
        // the foot of the stand.
        SceneObject turning = Parts.Child(root, "Rotor", made.Hub);
        Parts.Draw(turning, rotorMesh, cache.VertexColors);
        return root;
    }

    /// <summary>A windmill 12 m tall: a tapering tower with a cap, four lattice sails at its front on a hub 8 m up.</summary>
    private static Vector3 Windmill(PartSet stand, PartSet rotor)
    {
        Color walls = Color.FromHex("#F2EBDD");
        stand.Add(Shapes.Frustum(0.5f, 0.34f, 8, smooth: false), new Vector3(0f, 4f, 0f), new Vector3(2.8f, 8f, 2.8f), walls);
        stand.Add(Mesh.Box, new Vector3(0f, 0.15f, 0f), new Vector3(2.9f, 0.3f, 2.9f), Stone);
        stand.Add(Shapes.Frustum(0.55f, 0.08f, 8, smooth: false), new Vector3(0f, 8.7f, -0.1f), new Vector3(2.3f, 1.6f, 2.3f), Color.FromHex("#7A4A3A"));
        stand.Add(Mesh.Box, new Vector3(0f, 1.0f, 1.2f), new Vector3(0.9f, 1.9f, 0.3f), DarkWood);
        foreach (float y in (float[])[3.4f, 5.8f]) stand.Add(Mesh.Box, new Vector3(0f, y, 1.05f), new Vector3(0.6f, 0.8f, 0.2f), WindowGlass);
        // The axle's centre at 0.9 plus its scale of 0.45 gives 1.35, the Z of the hub returned
        // below. If one moves, the other must follow.
        stand.Add(Mesh.Cylinder, new Vector3(0f, 8.1f, 0.9f), new Vector3(0.3f, 0.45f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), DarkWood);
        rotor.Add(Mesh.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.15f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), DarkWood);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns, each offset by 0.3 radians (about 17 degrees) so that the sails do
            // not rest as an upright cross.
            Quaternion arm = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i * MathF.PI / 2f) + 0.3f);
            // Takes a point laid out on an upright sail to its place on this one; the turn is
            // about Z, so the depth stays 0.1.
            Vector3 Out(float x, float y) => Vector3.Transform(new Vector3(x, y, 0.1f), arm);
            // The spar runs from the hub out to 3.9, so its tip comes down to 8.1 - 3.9 = 4.2
            // above the root. The tower's radius there is about 1.16, and the spar's back, at 1.35
            // + 0.1 - 0.05 = 1.4, passes in front of it.
            rotor.Add(Mesh.Box, Out(0f, 1.95f), new Vector3(0.16f, 3.9f, 0.1f), arm, DarkWood);
            rotor.Add(Mesh.Box, Out(0.42f, 2.3f), new Vector3(0.7f, 2.9f, 0.03f), arm, Color.FromHex("#F4EEDC"));
            // The slats lie at 1.0, 1.65, 2.3, 2.95 and 3.6 from the hub, within the sail's span
            // of 0.85 to 3.75.
            for (int k = 0; k < 5; k++) rotor.Add(Mesh.Box, Out(0.42f, 1.0f + (k * 0.65f)), new Vector3(0.78f, 0.05f, 0.06f), arm, DarkWood);
            rotor.Add(Mesh.Box, Out(0.8f, 2.3f), new Vector3(0.05f, 2.9f, 0.06f), arm, DarkWood);
        }
        return new Vector3(0f, 8.1f, 1.35f);
    }

    /// <summary>A sign on a post that turns about the post: a double-sided board 1.5 m wide above 2.3 m.</summary>
    private static Vector3 SpinningSign(PartSet stand, PartSet rotor)
    {
        stand.Add(Mesh.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Color.FromHex("#8C9199"));
        stand.Add(Shapes.Frustum(0.5f, 0.3f, 8, smooth: true), new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.5f), Iron);
        rotor.Add(Mesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.1f, 0.1f, 0.1f), Iron);
        rotor.Add(Mesh.Box, new Vector3(0f, 0.65f, 0f), new Vector3(1.5f, 0.9f, 0.08f), Color.FromHex("#F8F6F0"));
        foreach (float side in (float[])[-1f, 1f])
        {
            // The fronts step outwards so that they do not share a plane and flicker: the white
            // board ends at 0.04, this panel at 0.045 + 0.005 = 0.05 and the bars at 0.052 + 0.005
            // = 0.057.
            rotor.Add(Mesh.Box, new Vector3(0f, 0.65f, side * 0.045f), new Vector3(1.38f, 0.78f, 0.01f), side > 0f ? Color.FromHex("#E5484D") : Color.FromHex("#3E7CE0"));
            rotor.Add(Shapes.LowSphere(12, 8), new Vector3(-0.4f, 0.65f, side * 0.05f), new Vector3(0.45f, 0.45f, 0.02f), AppleRed);
            rotor.Add(Mesh.Box, new Vector3(0.3f, 0.75f, side * 0.052f), new Vector3(0.6f, 0.1f, 0.01f), Color.FromHex("#F8F6F0"));
            rotor.Add(Mesh.Box, new Vector3(0.3f, 0.55f, side * 0.052f), new Vector3(0.6f, 0.1f, 0.01f), Color.FromHex("#F8F6F0"));
        }
        return new Vector3(0f, 2.3f, 0f);
    }

    /// <summary>A carousel 7 m across and 4 m tall: a centre pole and a turning platform of horses under a striped roof.</summary>
    private static Vector3 Carousel(PartSet stand, PartSet rotor)
    {
        stand.Add(Mesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(7f, 0.05f, 7f), Color.FromHex("#C9C2B2"));
        stand.Add(Mesh.Cylinder, new Vector3(0f, 1.9f, 0f), new Vector3(0.8f, 1.8f, 0.8f), Color.FromHex("#F2C230"));
        rotor.Add(Mesh.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(6.6f, 0.1f, 6.6f), Color.FromHex("#B23A48"));
        rotor.Add(Mesh.Cylinder, new Vector3(0f, 0.31f, 0f), new Vector3(6.4f, 0.01f, 6.4f), Color.FromHex("#E8D8B8"));
        Color[] stripes = [Color.FromHex("#E5484D"), Color.FromHex("#F8F6F0")];
        // Keep this even: with stripes[i % 2], an odd count would put two like stripes side by
        // side where the ring closes.
        const int segments = 12;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            // The roof: a cone of alternating stripes, with a scalloped rim.
            Quaternion turn = Yaw(a);
            // The right-hand factor applies first, so the slab is tilted in its own frame and then
            // turned into place. The tilt lowers its outer end to about 3.45 - 1.7 * sin(0.3) =
            // 2.95, at a radius of about 3.27, which is where the rim pieces hang.
            rotor.Add(Mesh.Box, Vector3.Transform(new Vector3(0f, 3.45f, 1.65f), turn), new Vector3(1.75f, 0.06f, 3.4f), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), stripes[i % 2]);
            rotor.Add(LowKnob, Vector3.Transform(new Vector3(0f, 2.92f, 3.3f), turn), new Vector3(1.6f, 0.35f, 0.1f), turn, stripes[i % 2]);
        }
        // The slabs' inner ends meet near the axis at a height of about 3.95; this cone reaches
        // 3.7 + 0.3 = 4.0 and covers them.
        rotor.Add(Shapes.Frustum(0.5f, 0f, 12, smooth: false), new Vector3(0f, 3.7f, 0f), new Vector3(1.2f, 0.6f, 1.2f), Color.FromHex("#F2C230"));
        Color[] coats = [Color.FromHex("#F8F6F0"), Color.FromHex("#C8955A"), Color.FromHex("#4A4A52"), Color.FromHex("#F2B631")];
        for (int i = 0; i < 8; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 8f;
            Quaternion turn = Yaw(a);
            var at = Vector3.Transform(new Vector3(0f, 0f, 2.5f), turn);
            rotor.Add(Mesh.Cylinder, at + new Vector3(0f, 1.6f, 0f), new Vector3(0.06f, 1.35f, 0.06f), Color.FromHex("#E8C050"));
            // Horses face along the ride (at right angles to the radius), bobbing at different heights.
            Horse(rotor, at + new Vector3(0f, 1.05f + (0.25f * (i % 2)), 0f), turn * Yaw(MathF.PI / 2f), coats[i % coats.Length]);
        }
        // With the hub at the root's origin, the rotor's heights above are measured from the root
        // itself.
        return Vector3.Zero;
    }

    /// <summary>
    /// Adds a horse to the given set, not as an object of its own, so it becomes part of the
    /// rotor's mesh and cannot move separately. The horse is laid out facing +Z about its body's
    /// centre.
    /// </summary>
    private static void Horse(PartSet p, Vector3 at, Quaternion facing, Color coat)
    {
        // Turns a point from the horse's own space by facing, then moves it to at. Parts with a
        // tilt multiply it on the right of facing, so that it too acts in the horse's space.
        Vector3 O(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z), facing);
        p.Add(Mesh.Capsule, O(0f, 0f, 0f), new Vector3(0.3f, 0.32f, 0.3f), facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), coat);
        p.Add(Mesh.Capsule, O(0f, 0.28f, 0.42f), new Vector3(0.16f, 0.2f, 0.18f), facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), coat);
        p.Add(Mesh.Box, O(0f, 0.42f, 0.58f), new Vector3(0.14f, 0.14f, 0.3f), facing, coat);
        p.Add(Mesh.Box, O(0f, 0.45f, 0.38f), new Vector3(0.05f, 0.3f, 0.2f), facing, Color.FromHex("#6E4A2A"));
        p.Add(Mesh.Box, O(0f, 0.18f, 0f), new Vector3(0.32f, 0.05f, 0.3f), facing, Color.FromHex("#B23A48"));
        foreach (float x in (float[])[-0.09f, 0.09f])
        {
            // The opposite tilts make a gallop: the front legs' lower ends reach forwards and the
            // hind legs' trail behind.
            foreach (float z in (float[])[-0.22f, 0.22f]) p.Add(Mesh.Box, O(x, -0.28f, z), new Vector3(0.06f, 0.36f, 0.06f), facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, z > 0f ? -0.6f : 0.5f), coat);
        }
        p.Add(Mesh.Box, O(0f, 0.05f, -0.38f), new Vector3(0.05f, 0.3f, 0.06f), facing * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), Color.FromHex("#6E4A2A"));
    }

    /// <summary>A fan 1.6 m across in a ring, its hub 0.8 m above the root, the blades turning about Z.</summary>
    private static Vector3 Fan(PartSet stand, PartSet rotor)
    {
        Color metal = Color.FromHex("#C9CED6");
        stand.Add(Shapes.Torus(0.74f, 0.05f, 28, 6), new Vector3(0f, 0.8f, 0f), Vector3.One, metal);
        stand.Add(Mesh.Cylinder, new Vector3(0f, 0.8f, -0.2f), new Vector3(0.3f, 0.1f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Iron);
        for (int i = 0; i < 4; i++)
        {
            // The extra eighth of a turn sets the spokes as a diagonal cross. They stand at Z
            // -0.2, a quarter of a metre behind the blades' hub at 0.05, which leaves the blades
            // room to turn.
            Quaternion spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i * MathF.PI / 2f) + (MathF.PI / 4f));
            stand.Add(Mesh.Box, new Vector3(0f, 0.8f, -0.2f) + Vector3.Transform(new Vector3(0f, 0.37f, 0f), spoke), new Vector3(0.03f, 0.74f, 0.03f), spoke, metal);
        }
        stand.Add(Mesh.Box, new Vector3(0f, 0.8f, -0.28f), new Vector3(0.2f, 0.2f, 0.1f), Iron);
        rotor.Add(Mesh.Cylinder, Vector3.Zero, new Vector3(0.18f, 0.06f, 0.18f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), Color.FromHex("#E5484D"));
        for (int i = 0; i < 3; i++)
        {
            Quaternion blade = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / 3f);
            // The blade is first pitched by 0.35 radians about its own length, then turned to its
            // third of the circle. Its centre at 0.38 plus half its length of 0.62 comes to 0.69,
            // the same as the ring's 0.74 - 0.05, so a longer blade needs a larger ring.
            rotor.Add(LowKnob, Vector3.Transform(new Vector3(0f, 0.38f, 0f), blade), new Vector3(0.24f, 0.62f, 0.03f), blade * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f), Color.FromHex("#3E7CE0"));
        }
        return new Vector3(0f, 0.8f, 0.05f);
    }

    /// <summary>A weathervane 1.2 m tall: a rod with the four points of the compass, and an arrow with a rooster that turns.</summary>
    private static Vector3 Weathervane(PartSet stand, PartSet rotor)
    {
        Color black = Color.FromHex("#2B2B2E");
        stand.Add(Mesh.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.04f, 0.5f, 0.04f), black);
        stand.Add(Shapes.Frustum(0.5f, 0.2f, 8, smooth: true), new Vector3(0f, 0.05f, 0f), new Vector3(0.2f, 0.1f, 0.2f), black);
        stand.Add(Mesh.Box, new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 0.02f, 0.02f), black);
        stand.Add(Mesh.Box, new Vector3(0f, 0.7f, 0f), new Vector3(0.02f, 0.02f, 0.6f), black);
        foreach (var at in new[] { new Vector3(0.32f, 0.7f, 0f), new Vector3(-0.32f, 0.7f, 0f), new Vector3(0f, 0.7f, 0.32f), new Vector3(0f, 0.7f, -0.32f) })
            stand.Add(LowKnob, at, new Vector3(0.05f), Color.FromHex("#E8C050"));
        rotor.Add(Mesh.Box, new Vector3(0f, 0f, 0f), new Vector3(0.02f, 0.02f, 0.66f), black);
        // 0.7071 is half the diagonal of a unit square, so the four-sided cone has base edges of
        // length 1 before scaling. The quarter turn points its tip along +Z, the arrow's heading
        // while the rotor is unturned.
        rotor.Add(Shapes.Frustum(0.7071f, 0f, 4, smooth: false), new Vector3(0f, 0f, 0.36f), new Vector3(0.1f, 0.12f, 0.03f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), black);
        rotor.Add(Mesh.Box, new Vector3(0f, 0f, -0.3f), new Vector3(0.01f, 0.16f, 0.13f), black);
        // The rooster on top of the arrow.
        rotor.Add(LowKnob, new Vector3(0f, 0.12f, 0f), new Vector3(0.02f, 0.14f, 0.2f), black);
        rotor.Add(LowKnob, new Vector3(0f, 0.24f, 0.08f), new Vector3(0.02f, 0.08f, 0.07f), black);
        rotor.Add(Mesh.Box, new Vector3(0f, 0.29f, 0.08f), new Vector3(0.01f, 0.04f, 0.05f), Color.FromHex("#D62828"));
        rotor.Add(LowKnob, new Vector3(0f, 0.18f, -0.1f), new Vector3(0.02f, 0.16f, 0.08f), black);
        // At 0.95 the arrow turns 0.25 above the compass arms, which are fixed at 0.7, and so
        // clears them.
        return new Vector3(0f, 0.95f, 0f);
    }
}
