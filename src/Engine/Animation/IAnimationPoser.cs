namespace Orchard.Engine.Animation;

/// <summary>
/// Content code that turns an animator's pose into transforms: a character made of primitives
/// implements this to set its limbs' local rotations and positions from the state, its phase and
/// the blend with the previous state.
/// </summary>
/// <remarks>Called every frame from the animator's after-every-frame hook, once its time has advanced.</remarks>
public interface IAnimationPoser
{
    void ApplyPose(Animator animator, in AnimationPose pose);
}
