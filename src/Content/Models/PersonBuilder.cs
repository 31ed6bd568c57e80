using System.Collections.Concurrent;
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Rendering;
using static Orchard.Content.Models.PersonProportions;

namespace Orchard.Content.Models;

/// <summary>
/// Builds people from primitives: a round head with a face and hair, a torso, jointed arms and legs, in the sizes of
/// <see cref="BodyMetrics"/>. The root is the point between the feet, facing +Z. Each rigid segment draws as one
/// merged mesh, shared by everyone who looks the same.
/// </summary>
/// <remarks>
/// The head object is tagged "head" and centred on the head, so a sphere collider of radius
/// <see cref="BodyMetrics.HeadRadius"/> fits it with no offset; the body object ("Body", tagged "body") pivots at
/// the waist, <see cref="WaistAboveHips"/> above the hips. See <see cref="PersonRig"/> for the named children.
/// </remarks>
public static partial class PersonBuilder
{
    public const string HeadTag = "head";
    public const string BodyTag = "body";

    /// <summary>A new person in the world's active scene, or under <paramref name="parent"/>.</summary>
    public static PersonRig Build(World world, PersonLook look, Transform? parent = null, string name = "Person", bool animated = true) =>
        BuildInto(world.CreateObject(name, parent), look, animated);

    /// <summary>A new person among the roots of <paramref name="scene"/> (a scene being loaded, say).</summary>
    public static PersonRig Build(Scene scene, PersonLook look, string name = "Person", bool animated = true) =>
        BuildInto(scene.CreateObject(name), look, animated);

    /// <summary>The mesh keys of one look, each made once: everyone who looks the same shares the texts.</summary>
    private sealed class LookKeys(PersonLook look)
    {
        public readonly string Hips = $"person:hips:{Parts.Key(look.Legs)}:{look.Skirt}";
        public readonly string Body = $"person:body:{Parts.Key(look.Shirt)}:{Parts.Key(look.Skin)}";
        public readonly string Head = HeadKey(look);
        public readonly string Arm = $"person:arm:{Parts.Key(look.Shirt)}";
        public readonly string Forearm = $"person:forearm:{Parts.Key(look.LongSleeves ? look.Shirt : look.Skin)}:{Parts.Key(look.Skin)}";
        public readonly string Thigh = $"person:thigh:{Parts.Key(look.Skirt ? look.Skin : look.Legs)}";
        public readonly string Shin = $"person:shin:{Parts.Key(look.Skirt ? look.Skin : look.Legs)}:{Parts.Key(look.Shoes)}";
    }

    /// <summary>Keys by look (its value): as many as there are different looks, the same bound as the meshes they name.</summary>
    private static readonly ConcurrentDictionary<PersonLook, LookKeys> KeysOf = new();

    /// <summary>
    /// Builds a person into <paramref name="root"/> (a prefab's root, say). With <paramref name="animated"/> the root
    /// also gets an <see cref="Animator"/> playing <see cref="PersonAnimations.Graph"/> through the rig's poser.
    /// </summary>
    public static PersonRig BuildInto(SceneObject root, PersonLook look, bool animated = true)
    {
        ArgumentNullException.ThrowIfNull(look);
        var joints = new Transform[PersonPose.JointCount];
        SceneObject rig = Parts.Child(root, "Rig", Vector3.Zero);
        // Where the person stands: a soft shadow at the feet keeps them on the ground.
        root.AddComponent(new ContactShadow { Size = new Vector2(1.3f, 1.3f), Strength = 0.6f });
        SceneObject hips = Parts.Child(rig, "Hips", new Vector3(0f, HipHeight, 0f));
        SceneObject body = Parts.Child(hips, "Body", new Vector3(0f, WaistAboveHips, 0f));
        body.Tag = BodyTag;
        SceneObject neck = Parts.Child(body, "Neck", new Vector3(0f, NeckHeight, 0f));
        SceneObject head = Parts.Child(neck, "Head", new Vector3(0f, HeadAboveNeck, 0f));
        head.Tag = HeadTag;
        joints[(int)PersonJoint.Rig] = rig.Transform;
        joints[(int)PersonJoint.Hips] = hips.Transform;
        joints[(int)PersonJoint.Body] = body.Transform;
        joints[(int)PersonJoint.Neck] = neck.Transform;
        joints[(int)PersonJoint.Head] = head.Transform;

        LookKeys keys = KeysOf.GetOrAdd(look, static l => new LookKeys(l));
        Parts.DrawParts(hips, keys.Hips, look, static (l, d) => HipsParts(l, d));
        Parts.DrawParts(body, keys.Body, look, static (l, d) => TorsoParts(l, d));
        Parts.DrawParts(head, keys.Head, look, static (l, d) => HeadParts(l, d));
        SceneObject appleHead = Parts.Child(head, "ApplePoseHead", new Vector3(0f, BodyMetrics.AppleAboveHead, 0f));

        var hands = new Transform[2];
        var appleHands = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            SceneObject arm = Parts.Child(body, (i == 0 ? "ArmL" : "ArmR"), new Vector3(side * ShoulderX, ShoulderHeight, 0f));
            Parts.DrawParts(arm, keys.Arm, look, static (l, d) => UpperArmParts(l, d), StandInSizes.Slender);
            SceneObject forearm = Parts.Child(arm, (i == 0 ? "ForearmL" : "ForearmR"), new Vector3(0f, -UpperArmLength, 0f));
            Parts.DrawParts(forearm, keys.Forearm, look, static (l, d) => ForearmParts(l, d), StandInSizes.Slender);
            SceneObject hand = Parts.Child(forearm, (i == 0 ? "HandL" : "HandR"), new Vector3(0f, -ForearmLength, 0f));
            appleHands[i] = Parts.Child(hand, (i == 0 ? "ApplePoseHandL" : "ApplePoseHandR"), new Vector3(0f, AppleAboveHand, 0f)).Transform;
            hands[i] = hand.Transform;
            joints[(int)(i == 0 ? PersonJoint.ArmL : PersonJoint.ArmR)] = arm.Transform;
            joints[(int)(i == 0 ? PersonJoint.ForearmL : PersonJoint.ForearmR)] = forearm.Transform;

            SceneObject leg = Parts.Child(hips, (i == 0 ? "LegL" : "LegR"), new Vector3(side * HipX, 0f, 0f));
            Color thigh = look.Skirt ? look.Skin : look.Legs;
            Parts.DrawParts(leg, keys.Thigh, thigh, static (c, d) => ThighParts(c, d), StandInSizes.Slender);
            SceneObject shin = Parts.Child(leg, (i == 0 ? "ShinL" : "ShinR"), new Vector3(0f, -ThighLength, 0f));
            Parts.DrawParts(shin, keys.Shin, (thigh, look.Shoes), static (c, d) => ShinParts(c.thigh, c.Shoes, d), StandInSizes.Slender);
            joints[(int)(i == 0 ? PersonJoint.LegL : PersonJoint.LegR)] = leg.Transform;
            joints[(int)(i == 0 ? PersonJoint.ShinL : PersonJoint.ShinR)] = shin.Transform;
        }
        SceneObject shoulderL = Parts.Child(body, "ApplePoseShoulderL", new Vector3(-ShoulderAppleX, ShoulderAppleHeight, 0f));
        SceneObject shoulderR = Parts.Child(body, "ApplePoseShoulderR", new Vector3(ShoulderAppleX, ShoulderAppleHeight, 0f));

        PersonRig personRig = root.AddComponent(new PersonRig(look, joints, hands[0], hands[1], appleHead.Transform,
            appleHands[0], appleHands[1], shoulderL.Transform, shoulderR.Transform));
        if (animated)
        {
            personRig.Animator = root.AddComponent(new Animator(PersonAnimations.Graph) { Poser = personRig.Poser });
        }
        personRig.Poser.Pose(PersonAnimations.Idle, 0f);
        return personRig;
    }
}
