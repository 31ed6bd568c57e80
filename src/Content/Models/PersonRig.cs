using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;

namespace Orchard.Content.Models;

/// <summary>
/// The parts of a person built by <see cref="PersonBuilder"/>, on the person's root: the joints an animator poses,
/// the head (tagged "head", where the head's collider goes), the points apples sit on, and the poser.
/// </summary>
/// <remarks>
/// The children, by name: Rig → Hips → { Body → { Neck → Head → ApplePoseHead, ArmL → ForearmL → HandL →
/// ApplePoseHandL, ArmR → ForearmR → HandR → ApplePoseHandR, ApplePoseShoulderL, ApplePoseShoulderR }, LegL → ShinL,
/// LegR → ShinR }. Find them with <c>Transform.Find</c> or through the properties here.
/// </remarks>
public sealed class PersonRig : Component
{
    private readonly Transform[] _joints;
    private readonly Vector3[] _rest = new Vector3[PersonPose.JointCount];

    internal PersonRig(PersonLook look, Transform[] joints, Transform handL, Transform handR, Transform appleHead,
        Transform appleHandL, Transform appleHandR, Transform appleShoulderL, Transform appleShoulderR)
    {
        Look = look;
        _joints = joints;
        for (int i = 0; i < joints.Length; i++) _rest[i] = joints[i].LocalPosition;
        HandL = handL;
        HandR = handR;
        ApplePoseHead = appleHead;
        ApplePoseHandL = appleHandL;
        ApplePoseHandR = appleHandR;
        ApplePoseShoulderL = appleShoulderL;
        ApplePoseShoulderR = appleShoulderR;
        Poser = new PersonPoser(this);
    }

    public PersonLook Look { get; }

    /// <summary>Sets the joints from an animator's pose every frame; <see cref="PersonPoser.HoldLeft"/> and <see cref="PersonPoser.HoldRight"/> hold apples out.</summary>
    public PersonPoser Poser { get; }

    /// <summary>The person's animator, when it was built with one.</summary>
    public Animator? Animator { get; internal set; }

    public Transform Joint(PersonJoint joint) => _joints[(int)joint];

    /// <summary>Where the joint sits in its parent when not posed.</summary>
    public Vector3 RestPosition(PersonJoint joint) => _rest[(int)joint];

    public Transform Head => Joint(PersonJoint.Head);
    public Transform Body => Joint(PersonJoint.Body);
    public Transform Hips => Joint(PersonJoint.Hips);
    public Transform HandL { get; }
    public Transform HandR { get; }
    public Transform ApplePoseHead { get; }
    public Transform ApplePoseHandL { get; }
    public Transform ApplePoseHandR { get; }
    public Transform ApplePoseShoulderL { get; }
    public Transform ApplePoseShoulderR { get; }

    /// <summary>The point for a level's apple pose word ("head", "leftHand", "rightHand", "leftShoulder", "rightShoulder").</summary>
    /// <exception cref="ArgumentException">Not one of those words.</exception>
    public Transform ApplePose(string pose) => pose switch
    {
        "head" => ApplePoseHead,
        "leftHand" => ApplePoseHandL,
        "rightHand" => ApplePoseHandR,
        "leftShoulder" => ApplePoseShoulderL,
        "rightShoulder" => ApplePoseShoulderR,
        _ => throw new ArgumentException($"'{pose}' is not an apple pose; use head, leftHand, rightHand, leftShoulder or rightShoulder.", nameof(pose)),
    };

    /// <summary>Writes a pose into the joints' local rotations and positions.</summary>
    public void Apply(PersonPose pose)
    {
        for (int i = 0; i < _joints.Length; i++)
        {
            Transform t = _joints[i];
            var joint = (PersonJoint)i;
            t.LocalPosition = _rest[i] + pose.Offset(joint);
            t.LocalRotation = pose.Rotation(joint);
        }
        // A held apple rests on top of the hand whichever way the forearm points.
        Vector3 up = Transform.Up * PersonProportions.AppleAboveHand;
        ApplePoseHandL.Position = HandL.Position + up;
        ApplePoseHandR.Position = HandR.Position + up;
    }
}
