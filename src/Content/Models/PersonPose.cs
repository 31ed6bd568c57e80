using System.Numerics;

namespace Orchard.Content.Models;

/// <summary>
/// One pose of a person: for every joint a local rotation and an offset from its rest position. Poses are
/// filled in place and blended into one another, so posing a crowd every frame allocates nothing.
/// </summary>
public sealed class PersonPose
{
    public const int JointCount = (int)PersonJoint.ShinR + 1;

    private readonly Quaternion[] _rotations = new Quaternion[JointCount];
    private readonly Vector3[] _offsets = new Vector3[JointCount];

    public PersonPose() => Reset();

    public Quaternion Rotation(PersonJoint joint) => _rotations[(int)joint];

    public Vector3 Offset(PersonJoint joint) => _offsets[(int)joint];

    public void Set(PersonJoint joint, Quaternion rotation) => _rotations[(int)joint] = rotation;

    public void SetOffset(PersonJoint joint, Vector3 offset) => _offsets[(int)joint] = offset;

    /// <summary>Back to the rest pose: standing straight, arms down.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        Array.Clear(_offsets);
    }

    /// <summary>This pose becomes <paramref name="from"/> blended towards <paramref name="to"/> by <paramref name="weight"/> (0 … 1).</summary>
    public void Blend(PersonPose from, PersonPose to, float weight)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        for (int i = 0; i < JointCount; i++)
        {
            _rotations[i] = Quaternion.Slerp(from._rotations[i], to._rotations[i], w);
            _offsets[i] = Vector3.Lerp(from._offsets[i], to._offsets[i], w);
        }
    }

    public void CopyFrom(PersonPose other)
    {
        Array.Copy(other._rotations, _rotations, JointCount);
        Array.Copy(other._offsets, _offsets, JointCount);
    }
}
