/*
 * Turns a word into a character that is already running: a seeded person in jogging clothes, a dog
 * in one of four coats, or a chicken. The person comes from PersonBuilder with its own rig and
 * animator. The two animals are assembled here as a body with a head, legs and, for the dog, a
 * tail hung under it; their transforms then go to a CritterPoser, which Animate attaches last.
 * Parts are drawn under string keys, so a key has to name whatever changes a part's colour or
 * shape.
 */
using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Rendering;

namespace Orchard.Content.Models;

public static partial class SceneryBuilder
{
    /// <summary>The runner words this builder makes.</summary>
    public static IReadOnlyCollection<string> RunnerKinds { get; } = ["runner", "dog", "chicken"];

    /// <summary>
    /// A runner among the roots of <paramref name="scene"/>, facing +Z with its animator already running: a jogger
    /// (a person, with its <see cref="PersonRig"/>), a dog or a chicken (with a <see cref="CritterPoser"/>; children
    /// "Body", "Head", "Tail" and the legs).
    /// </summary>
    /// <exception cref="ArgumentException">Not a runner word.</exception>
    public static SceneObject Runner(Scene scene, string kind, int variant = 0) => RunnerInto(scene.CreateObject(kind), kind, variant);

    /// <exception cref="ArgumentException">Not a runner word.</exception>
    public static SceneObject RunnerInto(SceneObject root, string kind, int variant = 0)
    {
        switch (kind)
        {
            case "runner":
                {
                    // The seed depends on variant alone (variant 0 gives 101). The with expression
                    // then overrides what was rolled, so the jogger has no skirt or long sleeves
                    // and wears pale shoes whatever the seed.
                    PersonLook look = PersonLook.Random(new GameRandom((ulong)(variant + 101))) with { Skirt = false, LongSleeves = false, Shoes = Color.FromHex("#EFEFEF") };
                    PersonRig rig = PersonBuilder.BuildInto(root, look);
                    // The ! asserts that BuildInto has given the rig an animator; this line would
                    // throw without one.
                    rig.Animator!.Play(PersonAnimations.Run);
                    return root;
                }
            case "dog":
                Dog(root, variant);
                return root;
            case "chicken":
                Chicken(root, variant);
                return root;
            default:
                // The switch does not read RunnerKinds, so a new kind needs both a case here and
                // an entry there.
                throw new ArgumentException($"'{kind}' is not a runner; use {string.Join(", ", RunnerKinds)}.", nameof(kind));
        }
    }

    private static readonly Color[] DogCoats = [Color.FromHex("#B5814A"), Color.FromHex("#3A3230"), Color.FromHex("#E8D2A6"), Color.FromHex("#8A5A3A")];

    private static void Dog(SceneObject root, int variant)
    {
        // The remainder repeats the coats: variant 5 gives 5 % 4 = 1, the same as variant 1. C#
        // keeps the sign in a remainder, so variant is expected to be zero or more.
        Color coat = DogCoats[variant % DogCoats.Length];
        Color light = Color.Lerp(coat, Color.White, 0.6f);
        // The parts' variable colours follow from the coat, so its index is all the key needs;
        // variants 1 and 5 share "critter:dog:1".
        string key = $"critter:dog:{variant % DogCoats.Length}";
        // Head, tail and legs are children of this body, not of root, so moving the body carries
        // them along. Heights add up: 0.42 here, less 0.05 for the hip and 0.35 for the paw, puts
        // a paw's centre 0.02 above the root.
        SceneObject body = Parts.Child(root, "Body", new Vector3(0f, 0.42f, 0f));
        Parts.DrawParts(body, key + ":body", d => new PartSet()
            .Add(Detail.Capsule(d), Vector3.Zero, new Vector3(0.28f, 0.32f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), coat)
            .Add(Detail.LowSphere(d, 12, 8), new Vector3(0f, -0.02f, 0.2f), new Vector3(0.24f, 0.24f, 0.2f), light));
        SceneObject head = Parts.Child(body, "Head", new Vector3(0f, 0.16f, 0.34f));
        Parts.DrawParts(head, key + ":head", d =>
        {
            var p = new PartSet();
            p.Add(Detail.Sphere(d), Vector3.Zero, new Vector3(0.24f, 0.22f, 0.24f), coat);
            p.Add(Mesh.Box, new Vector3(0f, -0.04f, 0.14f), new Vector3(0.12f, 0.1f, 0.14f), light);
            p.Add(Detail.LowSphere(d, 8, 6), new Vector3(0f, -0.01f, 0.215f), new Vector3(0.05f, 0.04f, 0.04f), Color.FromHex("#1E1E22"));
            p.Add(Mesh.Box, new Vector3(0f, -0.085f, 0.16f), new Vector3(0.05f, 0.01f, 0.06f), Color.FromHex("#E86A7A"));
            foreach (float x in (float[])[-1f, 1f])
            {
                // x is the side, -1 or 1, and mirrors both offset and tilt: the ears' tops lean
                // inwards and their lower ends splay out.
                p.Add(Mesh.Box, new Vector3(x * 0.1f, 0.02f, 0f), new Vector3(0.05f, 0.16f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, x * 0.25f), Shade(coat, 0.75f));
                p.Add(Detail.LowSphere(d, 8, 6), new Vector3(x * 0.05f, 0.04f, 0.105f), new Vector3(0.035f), Color.FromHex("#1E1E22"));
            }
            return p;
        });
        SceneObject tail = Parts.Child(body, "Tail", new Vector3(0f, 0.06f, -0.3f));
        Parts.DrawParts(tail, key + ":tail", d => new PartSet().Segment(Detail.Capsule(d), Vector3.Zero, new Vector3(0f, 0.16f, -0.12f), 0.05f, coat), StandInSizes.Slender);
        var legs = new List<(Transform, float)>();
        (string Name, float X, float Z, float Phase)[] feet = [("LegFL", -0.08f, 0.2f, 0f), ("LegFR", 0.08f, 0.2f, 0.5f), ("LegBL", -0.08f, -0.2f, 0.5f), ("LegBR", 0.08f, -0.2f, 0f)];
        // The phases pair the legs diagonally, front left with back right and front right with
        // back left, as in a trot.
        foreach (var (name, x, z, phase) in feet)
        {
            SceneObject leg = Parts.Child(body, name, new Vector3(x, -0.05f, z));
            // The four legs differ only in where their transforms stand, so one key serves them
            // all. The shape hangs down from its origin, which makes the transform's pivot the
            // hip.
            Parts.DrawParts(leg, key + ":leg", d => new PartSet()
                .Add(Detail.Capsule(d), new Vector3(0f, -0.17f, 0f), new Vector3(0.075f, 0.18f, 0.075f), coat)
                .Add(Detail.LowSphere(d, 8, 6), new Vector3(0f, -0.35f, 0.02f), new Vector3(0.08f, 0.05f, 0.1f), light), StandInSizes.Slender);
            legs.Add((leg.Transform, phase));
        }
        Animate(root, new CritterPoser(body.Transform, head.Transform, tail.Transform, legs.ToArray(), stride: 38f, bob: 0.04f));
    }

    private static void Chicken(SceneObject root, int variant)
    {
        // Variants with a remainder of 1 (1, 4, 7) are brown and others, such as 0, 2 and 3, are
        // white. The key below is made from the colour, so variants that look alike share it.
        Color feathers = variant % 3 == 1 ? Color.FromHex("#B5673A") : Color.FromHex("#F6F2E8");
        Color orange = Color.FromHex("#F2A030");
        Color red = Color.FromHex("#E0282E");
        string key = $"critter:chicken:{Parts.Key(feathers)}";
        SceneObject body = Parts.Child(root, "Body", new Vector3(0f, 0.3f, 0f));
        Parts.DrawParts(body, key + ":body", d =>
        {
            var p = new PartSet();
            p.Add(Detail.Sphere(d), Vector3.Zero, new Vector3(0.28f, 0.26f, 0.34f), feathers);
            foreach (float x in (float[])[-1f, 1f]) p.Add(Detail.LowSphere(d, 10, 7), new Vector3(x * 0.13f, 0.01f, -0.02f), new Vector3(0.05f, 0.16f, 0.24f), Shade(feathers, 0.9f));
            // The tail is part of the body's shape, leaning back by 0.7 radians (about 40
            // degrees). The chicken therefore has no "Tail" child, and the poser is given null for
            // it.
            p.Add(Shapes.Frustum(0.5f, 0.1f, 6, smooth: false), new Vector3(0f, 0.11f, -0.17f), new Vector3(0.16f, 0.22f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.7f), Shade(feathers, 0.85f));
            return p;
        });
        SceneObject head = Parts.Child(body, "Head", new Vector3(0f, 0.17f, 0.13f));
        Parts.DrawParts(head, key + ":head", d =>
        {
            var p = new PartSet();
            p.Add(Detail.Sphere(d), Vector3.Zero, new Vector3(0.14f), feathers);
            // The quarter turn about X carries the cone's tip from +Y to +Z, the way the chicken
            // faces.
            p.Add(Shapes.Frustum(0.5f, 0f, 6, smooth: false), new Vector3(0f, -0.01f, 0.09f), new Vector3(0.05f, 0.07f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), orange);
            for (int i = 0; i < 3; i++) p.Add(Detail.LowSphere(d, 8, 6), new Vector3(0f, 0.075f, 0.03f - (i * 0.035f)), new Vector3(0.025f, 0.05f, 0.04f), red);
            p.Add(Detail.LowSphere(d, 8, 6), new Vector3(0f, -0.05f, 0.06f), new Vector3(0.025f, 0.045f, 0.025f), red);
            foreach (float x in (float[])[-1f, 1f]) p.Add(Detail.LowSphere(d, 8, 6), new Vector3(x * 0.055f, 0.02f, 0.04f), new Vector3(0.022f), Color.FromHex("#1E1E22"));
            return p;
        });
        var legs = new List<(Transform, float)>();
        foreach (var (name, x, phase) in new[] { ("LegL", -0.06f, 0f), ("LegR", 0.06f, 0.5f) })
        {
            SceneObject leg = Parts.Child(body, name, new Vector3(x, -0.1f, 0f));
            // Legs are orange whatever the feathers, so this key leaves the colour out.
            Parts.DrawParts(leg, "critter:chicken:leg", d =>
            {
                var p = new PartSet().Segment(Detail.Cylinder(d), Vector3.Zero, new Vector3(0f, -0.2f, 0f), 0.025f, orange);
                // One angle both places a toe and turns its long side, so the three fan out from
                // the leg. Their height is 0.3 - 0.1 - 0.195 = 0.005 above the root.
                foreach (float a in (float[])[-0.5f, 0f, 0.5f]) p.Add(Mesh.Box, new Vector3(MathF.Sin(a) * 0.04f, -0.195f, MathF.Cos(a) * 0.04f), new Vector3(0.015f, 0.01f, 0.08f), Yaw(a), orange);
                return p;
            }, StandInSizes.Slender);
            legs.Add((leg.Transform, phase));
        }
        Animate(root, new CritterPoser(body.Transform, head.Transform, null, legs.ToArray(), stride: 32f, bob: 0.03f));
    }

    /// <summary>
    /// Call this last, since the poser works on the transforms of the finished parts.
    /// </summary>
    private static void Animate(SceneObject root, CritterPoser poser)
    {
        // Sets a first pose by hand, so the limbs do not wait in their modelled position for the
        // animator's first update.
        poser.Pose(0f, 1f);
        root.AddComponent(new Animator(CritterAnimations.Graph) { Poser = poser });
    }
}
