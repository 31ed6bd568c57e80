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

        Parts.DrawParts(hips, $"person:hips:{Parts.Key(look.Legs)}:{look.Skirt}", () => HipsParts(look));
        Parts.DrawParts(body, $"person:body:{Parts.Key(look.Shirt)}:{Parts.Key(look.Skin)}", () => TorsoParts(look));
        Parts.DrawParts(head, HeadKey(look), () => HeadParts(look));
        SceneObject appleHead = Parts.Child(head, "ApplePoseHead", new Vector3(0f, BodyMetrics.AppleAboveHead, 0f));

        var hands = new Transform[2];
        var appleHands = new Transform[2];
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            string s = i == 0 ? "L" : "R";
            SceneObject arm = Parts.Child(body, "Arm" + s, new Vector3(side * ShoulderX, ShoulderHeight, 0f));
            Parts.DrawParts(arm, $"person:arm:{Parts.Key(look.Shirt)}", () => UpperArmParts(look));
            SceneObject forearm = Parts.Child(arm, "Forearm" + s, new Vector3(0f, -UpperArmLength, 0f));
            Parts.DrawParts(forearm, $"person:forearm:{Parts.Key(look.LongSleeves ? look.Shirt : look.Skin)}:{Parts.Key(look.Skin)}", () => ForearmParts(look));
            SceneObject hand = Parts.Child(forearm, "Hand" + s, new Vector3(0f, -ForearmLength, 0f));
            appleHands[i] = Parts.Child(hand, "ApplePoseHand" + s, new Vector3(0f, AppleAboveHand, 0f)).Transform;
            hands[i] = hand.Transform;
            joints[(int)(i == 0 ? PersonJoint.ArmL : PersonJoint.ArmR)] = arm.Transform;
            joints[(int)(i == 0 ? PersonJoint.ForearmL : PersonJoint.ForearmR)] = forearm.Transform;

            SceneObject leg = Parts.Child(hips, "Leg" + s, new Vector3(side * HipX, 0f, 0f));
            Color thigh = look.Skirt ? look.Skin : look.Legs;
            Parts.DrawParts(leg, $"person:thigh:{Parts.Key(thigh)}", () => ThighParts(thigh));
            SceneObject shin = Parts.Child(leg, "Shin" + s, new Vector3(0f, -ThighLength, 0f));
            Parts.DrawParts(shin, $"person:shin:{Parts.Key(thigh)}:{Parts.Key(look.Shoes)}", () => ShinParts(thigh, look.Shoes));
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
