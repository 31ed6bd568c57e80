using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// A person carrying apples: holds its pose, keeps the apples on its head while it moves, stands
/// still mid-pose while slow motion lasts, and dies when an arrow hits it, throwing its apples off.
/// </summary>
public class AiCharacter : Behaviour
{
    public Animator? anim;
    public SceneObject? ragdollCharacter;

    /// <summary>The apple objects this person carries.</summary>
    public SceneObject?[] apples = [];

    /// <summary>For each apple, the point on the body where it sits.</summary>
    public Transform?[] applePose = [];

    public AudioSource? audio;
    public AudioClip? dieSound;
    public characterStatus charStatus;

    protected override void OnStart()
    {
        audio = Object.AddComponent<AudioSource>();
        anim = GetComponent<Animator>();
        string? trigger = charStatus switch
        {
            characterStatus.idle => "idle",
            characterStatus.tPose => "tpose",
            characterStatus.walk => "walk",
            characterStatus.sitting => "Sitting",
            characterStatus.slowWalk => "slowWalk",
            characterStatus.Teeter => "Teeter",
            characterStatus.hanging => "hanging",
            _ => null,
        };
        if (trigger != null) anim?.SetTrigger(trigger);
    }

    protected override void OnFrame()
    {
        if (anim == null) return;
        float scale = Time.TimeScale;
        if (scale < 1f && anim.Enabled)
        {
            anim.Enabled = false;
            GetComponent<PathFollower>()?.Pause();
        }
        else if (scale == 1f && !anim.Enabled)
        {
            anim.Enabled = true;
            GetComponent<PathFollower>()?.Resume();
        }
    }

    protected override void OnLateFrame()
    {
        if (apples.Length == 0 || charStatus == characterStatus.death) return;
        for (int i = 0; i < apples.Length; i++)
        {
            SceneObject? apple = apples[i];
            Transform? pose = i < applePose.Length ? applePose[i] : null;
            if (apple == null || apple.IsDestroyed || pose == null) continue;
            apple.Transform.Position = pose.Position;
        }
    }

    public void DieCharacter()
    {
        if (dieSound != null) audio?.PlayOneShot(dieSound);
        GetComponent<PathFollower>()?.Stop();
        charStatus = characterStatus.death;
        anim?.SetTrigger("death");

        Vector3 push = Transform.Forward * 200f;
        foreach (SceneObject? apple in apples)
        {
            if (apple == null || apple.IsDestroyed) continue;
            apple.GetComponent<Apple>()?.DisableRigidBodies();
            // A person killed a second time pushes the same body again rather than adding another.
            Rigidbody body = apple.GetComponent<Rigidbody>() ?? apple.AddComponent<Rigidbody>();
            body.Mass = 100f;
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddForce(push, ForceMode.Impulse);
        }
    }

    public void StopWalk()
    {
        anim?.SetTrigger("idle");
        GetComponent<PathFollower>()?.Stop();
    }

    public void ResumeWalk()
    {
        anim?.SetTrigger("walk");
        // StopWalk stops the follower rather than pausing it, so resuming alone would leave the
        // person walking on the spot: a stopped follower is set going again from where it stood.
        PathFollower? path = GetComponent<PathFollower>();
        if (path == null) return;
        if (path.State == PathFollowerState.Stopped && path.Path != null) path.Play();
        else path.Resume();
    }
}
