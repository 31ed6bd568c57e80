using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;

namespace Orchard.Content.Models;

/// <summary>
/// Poses a dog or a chicken: its legs swing (a dog's in diagonal pairs, a chicken's in turn), its body bobs, its
/// head nods and its tail wags, from the animator's state and phase alone.
/// </summary>
public sealed class CritterPoser : IAnimationPoser
{
    private readonly Transform _body;
    private readonly Transform _head;
    private readonly Transform? _tail;
    private readonly (Transform Leg, float Phase)[] _legs;
    private readonly Vector3 _bodyRest;
    private readonly float _stride;
    private readonly float _bob;

    internal CritterPoser(Transform body, Transform head, Transform? tail, (Transform Leg, float Phase)[] legs, float stride, float bob)
    {
        _body = body;
        _head = head;
        _tail = tail;
        _legs = legs;
        _bodyRest = body.LocalPosition;
        _stride = stride;
        _bob = bob;
    }

    public void ApplyPose(Animator animator, in AnimationPose pose)
    {
        float run = pose.State.Name == CritterAnimations.Run ? 1f : 0f;
        if (pose.IsBlending && pose.Previous != null)
        {
            float before = pose.Previous.Name == CritterAnimations.Run ? 1f : 0f;
            run = before + ((run - before) * pose.Weight);
        }
        Pose(pose.Phase, run);
    }

    /// <summary>Poses the critter at <paramref name="phase"/> of a cycle, <paramref name="running"/> from 0 (standing) to 1.</summary>
    public void Pose(float phase, float running)
    {
        float s = MathF.Sin(MathF.Tau * phase);
        foreach (var (leg, offset) in _legs)
        {
            float swing = MathF.Sin(MathF.Tau * (phase + offset)) * _stride * running;
            leg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing * MathF.PI / 180f);
        }
        float bounce = MathF.Abs(MathF.Sin(MathF.Tau * phase)) * _bob * running;
        _body.LocalPosition = _bodyRest + new Vector3(0f, bounce, 0f);
        _body.LocalRotation = Rotation.Euler(3f * s * running, 0f, 0f);
        float idle = 1f - running;
        _head.LocalRotation = Rotation.Euler((8f * MathF.Sin(MathF.Tau * 2f * phase) * running) + (6f * idle * MathF.Sin(MathF.Tau * phase)), 15f * idle * MathF.Sin(MathF.Tau * phase), 0f);
        if (_tail != null) _tail.LocalRotation = Rotation.Euler(0f, 25f * MathF.Sin(MathF.Tau * 2f * phase), 0f);
    }
}
