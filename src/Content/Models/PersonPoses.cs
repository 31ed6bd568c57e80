using System.Numerics;
using Orchard.Content.Levels;
using static Orchard.Content.Models.PersonProportions;

namespace Orchard.Content.Models;

/// <summary>
/// The people's poses as functions of the state and where in it the animation is. Everything is worked out from
/// the rest proportions, never from the transforms, so a pose is the same for the same inputs and blends cleanly.
/// </summary>
/// <remarks>
/// Angles are degrees. A limb's flexion swings it forward (+Z), its abduction out to its own side; a knee's bend
/// takes the foot back, an elbow's the hand forward. A body's positive pitch leans it forward.
/// </remarks>
internal static class PersonPoses
{
    /// <summary>Where a held apple's centre sits (person frame, right hand; the left mirrors x) in each kind of pose.</summary>
    internal static readonly Vector3 HeldAtRest = new(0.4f, 0.95f, 0.15f);
    internal static readonly Vector3 HeldArmsOut = new(0.75f, 1.52f, 0f);
    internal static readonly Vector3 HeldHanging = new(0.25f, 2.15f, 0f);
    internal static readonly Vector3 HeldSitting = new(0.3f, 0.65f, 0.35f);

    private const float HangingShoulderLift = 0.08f;

    /// <summary>Fills <paramref name="pose"/> for <paramref name="state"/> at <paramref name="phase"/> (0 … 1 through one cycle, or through a one-off state).</summary>
    public static void Evaluate(string state, float phase, bool holdLeft, bool holdRight, PersonPose pose)
    {
        pose.Reset();
        float p = phase;
        Vector3 held = HeldAtRest;
        switch (state)
        {
            case PersonAnimations.TPose:
                Standing(pose, p, armsOut: 88f, sway: 0.4f);
                held = HeldArmsOut;
                break;
            case PersonAnimations.Walk:
                Gait(pose, p, leg: 24f, knee: 38f, arm: 22f, elbow: 14f, bob: 0.067f, lean: 2f);
                break;
            case PersonAnimations.Run:
                Gait(pose, p, leg: 40f, knee: 78f, arm: 36f, elbow: 80f, bob: 0.08f, lean: 10f);
                break;
            case PersonAnimations.SlowWalk:
                Gait(pose, p, leg: 14f, knee: 20f, arm: 9f, elbow: 10f, bob: 0.02f, lean: 4f);
                pose.Set(PersonJoint.Neck, Euler(8f, 0f, 0f));
                break;
            case PersonAnimations.Sitting:
                Sitting(pose, p, swing: 0f);
                held = HeldSitting;
                break;
            case PersonAnimations.SitIdle:
                Sitting(pose, p, swing: 14f);
                pose.Set(PersonJoint.Neck, Euler(2f * S(p), 12f * S(p), 5f * S(p, 2f)));
                held = HeldSitting;
                break;
            case PersonAnimations.Teeter:
                Teeter(pose, p);
                held = HeldArmsOut;
                break;
            case PersonAnimations.Hanging:
                Hanging(pose, p);
                held = HeldHanging;
                break;
            case PersonAnimations.Death:
                Death(pose, p);
                return; // whatever was held has been dropped
            case PersonAnimations.Fear:
                Fear(pose, p);
                break;
            case PersonAnimations.HeadNod:
                Standing(pose, p, armsOut: 7f, sway: 0.6f);
                pose.Set(PersonJoint.Neck, Euler(17f * (0.5f - (0.5f * C(p, 2f))), 0f, 0f));
                break;
            case PersonAnimations.LookArround:
                Standing(pose, p, armsOut: 7f, sway: 0.6f);
                pose.Set(PersonJoint.Neck, Euler(0f, 55f * S(p), 0f));
                pose.Set(PersonJoint.Body, Euler(1f * S(p, 2f), 10f * S(p), 0f));
                break;
            default:
                Standing(pose, p, armsOut: 7f, sway: 1f);
                break;
        }
        if (state == PersonAnimations.Hanging)
        {
            Reach(pose, -1f, Mirror(HeldHanging) - new Vector3(0f, AppleAboveHand, 0f));
            Reach(pose, 1f, HeldHanging - new Vector3(0f, AppleAboveHand, 0f));
            return;
        }
        if (holdLeft) Reach(pose, -1f, Mirror(held) - new Vector3(0f, AppleAboveHand, 0f));
        if (holdRight) Reach(pose, 1f, held - new Vector3(0f, AppleAboveHand, 0f));
    }

    private static void Standing(PersonPose pose, float p, float armsOut, float sway)
    {
        pose.Set(PersonJoint.Rig, Euler(0f, 0f, 0.6f * sway * S(p)));
        pose.Set(PersonJoint.Body, Euler(1.2f * S(p), 0f, 0f));
        pose.Set(PersonJoint.Neck, Euler(-1f * S(p), 3f * sway * S(p), 1.5f * sway * C(p)));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            pose.Set(Arm(side), Limb(side, armsOut + (1.2f * S(p)), 2f));
            pose.Set(Forearm(side), Bend(armsOut > 45f ? 3f : 10f));
            pose.Set(Leg(side), Limb(side, 2f, 0f));
            pose.Set(Shin(side), Knee(0f));
        }
    }

    /// <summary>Walking and running: legs swing opposite the arms, the swinging knee bends, the hips dip as the legs spread.</summary>
    private static void Gait(PersonPose pose, float p, float leg, float knee, float arm, float elbow, float bob, float lean)
    {
        float s = S(p), c = C(p);
        pose.SetOffset(PersonJoint.Hips, new Vector3(0f, -bob * s * s, 0f));
        pose.Set(PersonJoint.Hips, Euler(0f, 5f * s * (leg / 24f), 0f));
        pose.Set(PersonJoint.Body, Euler(lean, -7f * s * (leg / 24f), 0f));
        pose.Set(PersonJoint.Neck, Euler(-lean * 0.6f, 0f, 0f));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            float swing = i == 0 ? s : -s;
            float forward = i == 0 ? c : -c;
            pose.Set(Leg(side), Limb(side, 2f, leg * swing));
            pose.Set(Shin(side), Knee(4f + (knee * MathF.Max(0f, forward))));
            pose.Set(Arm(side), Limb(side, 7f, -arm * swing));
            pose.Set(Forearm(side), Bend(elbow + (0.6f * elbow * MathF.Max(0f, -swing))));
        }
    }

    private static void Sitting(PersonPose pose, float p, float swing)
    {
        pose.SetOffset(PersonJoint.Hips, new Vector3(0f, -BodyMetrics.SittingDrop, 0f));
        pose.Set(PersonJoint.Body, Euler(3f + (1f * S(p)), 0f, 0f));
        pose.Set(PersonJoint.Neck, Euler(-2f - (1f * S(p)), 0f, 0f));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            float kick = swing * (i == 0 ? S(p) : -S(p));
            pose.Set(Leg(side), Limb(side, 5f, 90f));
            pose.Set(Shin(side), Knee(90f + kick));
            pose.Set(Arm(side), Limb(side, 9f, 32f));
            pose.Set(Forearm(side), Bend(42f));
        }
    }

    /// <summary>Losing balance on a ledge: the figure wobbles about its feet while the arms windmill.</summary>
    private static void Teeter(PersonPose pose, float p)
    {
        pose.Set(PersonJoint.Rig, Euler(3.5f * S(p + 0.2f), 0f, (6f * S(p)) + (2.5f * S(p, 2f))));
        pose.SetOffset(PersonJoint.Hips, new Vector3(0.02f * S(p), 0f, 0f));
        pose.Set(PersonJoint.Body, Euler(5f, 0f, -5f * S(p)));
        pose.Set(PersonJoint.Neck, Euler(10f, 0f, -4f * S(p)));
        float lift = MathF.Max(0f, S(p));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            pose.Set(Arm(side), Limb(side, 95f + (40f * S(p)), 42f * C(p)));
            pose.Set(Forearm(side), Bend(15f));
            pose.Set(Leg(side), Limb(side, i == 0 ? 3f : 5f + (10f * lift), i == 0 ? 4f : 14f * lift));
            pose.Set(Shin(side), Knee(i == 0 ? 8f : 8f + (20f * lift)));
        }
    }

    /// <summary>Hanging from the hands: the arms reach up (set afterwards), the legs dangle and swing a little.</summary>
    private static void Hanging(PersonPose pose, float p)
    {
        pose.Set(PersonJoint.Body, Euler(-2f, 0f, 1.5f * S(p)));
        pose.Set(PersonJoint.Neck, Euler(-10f, 0f, 0f));
        pose.SetOffset(PersonJoint.ArmL, new Vector3(0f, HangingShoulderLift, 0f));
        pose.SetOffset(PersonJoint.ArmR, new Vector3(0f, HangingShoulderLift, 0f));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            pose.Set(Leg(side), Limb(side, 3f, 4f + (9f * S(p + (i * 0.1f)))));
            pose.Set(Shin(side), Knee(12f + (6f * S(p + 0.15f))));
        }
    }

    /// <summary>Knocked backwards by the hit, then falling faster and faster, to lie on the back.</summary>
    private static void Death(PersonPose pose, float t)
    {
        float u = Math.Clamp(t, 0f, 1f);
        float f = 0.5f * u * (1f + u);
        pose.Set(PersonJoint.Rig, Euler(-86f * f, 0f, 0f));
        pose.SetOffset(PersonJoint.Rig, new Vector3(0f, 0.12f * f, -0.02f * f));
        pose.Set(PersonJoint.Neck, Euler(-15f * f, 0f, 0f));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            pose.Set(Arm(side), Limb(side, 15f + (55f * f), -25f * f));
            pose.Set(Forearm(side), Bend(10f + (20f * f)));
            pose.Set(Leg(side), Limb(side, 4f + (6f * f), 12f * f));
            pose.Set(Shin(side), Knee(5f + (25f * f)));
        }
    }

    /// <summary>Hands up and trembling.</summary>
    private static void Fear(PersonPose pose, float p)
    {
        float shake = S(p, 3f);
        pose.Set(PersonJoint.Rig, Euler(0f, 0f, 1.2f * shake));
        pose.SetOffset(PersonJoint.Hips, new Vector3(0f, -0.025f, 0f));
        pose.Set(PersonJoint.Body, Euler(-6f, 0f, 1.2f * shake));
        pose.Set(PersonJoint.Neck, Euler(6f, 5f * shake, 0f));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1f : 1f;
            pose.Set(Arm(side), Limb(side, 140f + (3f * shake), 25f));
            pose.Set(Forearm(side), Bend(75f));
            pose.Set(Leg(side), Limb(side, 4f, 10f));
            pose.Set(Shin(side), Knee(14f));
        }
    }

    /// <summary>
    /// Turns the arm of <paramref name="side"/> so its hand's middle reaches <paramref name="hand"/> (person frame),
    /// the elbow bending out and back; a point out of reach is reached for as far as the arm goes.
    /// </summary>
    private static void Reach(PersonPose pose, float side, Vector3 hand)
    {
        // The arm hangs from the body: find the target in the body's frame as this pose places it.
        Matrix4x4 body = Local(pose, PersonJoint.Body, new Vector3(0f, WaistAboveHips, 0f))
            * Local(pose, PersonJoint.Hips, new Vector3(0f, HipHeight, 0f))
            * Local(pose, PersonJoint.Rig, Vector3.Zero);
        Matrix4x4.Invert(body, out Matrix4x4 toBody);
        Vector3 target = Vector3.Transform(hand, toBody);
        PersonJoint armJoint = Arm(side);
        Vector3 shoulder = new Vector3(side * ShoulderX, ShoulderHeight, 0f) + pose.Offset(armJoint);

        const float a = UpperArmLength, b = ForearmLength;
        Vector3 toTarget = target - shoulder;
        float d = Math.Clamp(toTarget.Length(), 0.05f, a + b - 0.002f);
        Vector3 dir = toTarget.LengthSquared() > 1e-10f ? Vector3.Normalize(toTarget) : -Vector3.UnitY;
        Vector3 pole = Vector3.Normalize(new Vector3(side * 0.5f, -0.35f, -1f));
        Vector3 across = pole - (dir * Vector3.Dot(pole, dir));
        across = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.UnitZ * -1f;
        float shoulderAngle = MathF.Acos(Math.Clamp(((a * a) + (d * d) - (b * b)) / (2f * a * d), -1f, 1f));
        Vector3 upper = (dir * MathF.Cos(shoulderAngle)) + (across * MathF.Sin(shoulderAngle));
        Vector3 elbow = shoulder + (upper * a);
        Vector3 fore = Vector3.Normalize(shoulder + (dir * d) - elbow);
        Vector3 bendToward = fore - (upper * Vector3.Dot(fore, upper));
        bendToward = bendToward.LengthSquared() > 1e-8f ? Vector3.Normalize(bendToward) : -across;
        pose.Set(armJoint, Orchard.Engine.Rotation.LookRotation(bendToward, -upper));
        float bend = MathF.Acos(Math.Clamp(Vector3.Dot(upper, fore), -1f, 1f));
        pose.Set(Forearm(side), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend));
    }

    private static Matrix4x4 Local(PersonPose pose, PersonJoint joint, Vector3 rest) =>
        Matrix4x4.CreateFromQuaternion(pose.Rotation(joint)) * Matrix4x4.CreateTranslation(rest + pose.Offset(joint));

    private static Vector3 Mirror(Vector3 v) => v with { X = -v.X };

    /// <summary>A limb turned forward by <paramref name="flexion"/>, then out to its side by <paramref name="abduction"/>.</summary>
    private static Quaternion Limb(float side, float abduction, float flexion) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * abduction * Deg) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -flexion * Deg);

    private static Quaternion Knee(float bend) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, bend * Deg);

    private static Quaternion Bend(float bend) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -bend * Deg);

    private static Quaternion Euler(float x, float y, float z) => Orchard.Engine.Rotation.Euler(x, y, z);

    private static PersonJoint Arm(float side) => side < 0f ? PersonJoint.ArmL : PersonJoint.ArmR;
    private static PersonJoint Forearm(float side) => side < 0f ? PersonJoint.ForearmL : PersonJoint.ForearmR;
    private static PersonJoint Leg(float side) => side < 0f ? PersonJoint.LegL : PersonJoint.LegR;
    private static PersonJoint Shin(float side) => side < 0f ? PersonJoint.ShinL : PersonJoint.ShinR;

    private const float Deg = MathF.PI / 180f;

    /// <summary>A wave of <paramref name="cycles"/> whole cycles per loop, so looping states join up.</summary>
    private static float S(float p, float cycles = 1f) => MathF.Sin(MathF.Tau * cycles * p);

    private static float C(float p, float cycles = 1f) => MathF.Cos(MathF.Tau * cycles * p);
}
