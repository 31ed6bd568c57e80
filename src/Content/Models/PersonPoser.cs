using Orchard.Engine.Animation;

namespace Orchard.Content.Models;

/// <summary>
/// Turns a person's animator pose into joint rotations: it works out the pose of the current state at its phase,
/// and while a transition blends, the pose of the state it leaves, and mixes the two by the blend weight.
/// </summary>
/// <remarks>
/// The same state, phase and weight always give the same pose. Joints only turn (and the hips, shoulders and the
/// whole figure shift), so limbs stay joined at the rest distances. Called every frame by the animator after its
/// time has advanced; allocates nothing.
/// </remarks>
public sealed class PersonPoser : IAnimationPoser
{
    private readonly PersonRig _rig;
    private readonly PersonPose _current = new();
    private readonly PersonPose _previous = new();
    private readonly PersonPose _blended = new();

    internal PersonPoser(PersonRig rig) => _rig = rig;

    /// <summary>Holds the left hand out with an apple resting on it (where the level layout expects a held apple), whatever the state.</summary>
    public bool HoldLeft { get; set; }

    /// <summary>The same for the right hand.</summary>
    public bool HoldRight { get; set; }

    /// <summary>The pose last written to the joints.</summary>
    public PersonPose LastPose => _blended;

    /// <summary>Holds an apple out on the hand that an apple pose word names ("leftHand", "rightHand"); other words change nothing.</summary>
    public void HoldFor(string applePose)
    {
        if (applePose == "leftHand") HoldLeft = true;
        else if (applePose == "rightHand") HoldRight = true;
    }

    public void ApplyPose(Animator animator, in AnimationPose pose)
    {
        PersonPoses.Evaluate(pose.State.Name, pose.Phase, HoldLeft, HoldRight, _current);
        if (pose.IsBlending && pose.Previous is { } previous)
        {
            PersonPoses.Evaluate(previous.Name, pose.PreviousPhase, HoldLeft, HoldRight, _previous);
            _blended.Blend(_previous, _current, pose.Weight);
        }
        else
        {
            _blended.CopyFrom(_current);
        }
        _rig.Apply(_blended);
    }

    /// <summary>Poses the person in <paramref name="state"/> at <paramref name="phase"/> with no animator (a still figure, a test).</summary>
    public void Pose(string state, float phase)
    {
        PersonPoses.Evaluate(state, phase, HoldLeft, HoldRight, _blended);
        _rig.Apply(_blended);
    }

    /// <summary>Fills <paramref name="into"/> with the pose of <paramref name="state"/> at <paramref name="phase"/> without touching the person.</summary>
    public void Evaluate(string state, float phase, PersonPose into) => PersonPoses.Evaluate(state, phase, HoldLeft, HoldRight, into);
}
