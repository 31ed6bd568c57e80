using Orchard.Engine;
using Orchard.Engine.Animation;

namespace Orchard.Progress;

/// <summary>Holds a decorative animation still while the game runs slower or faster than normal (slow motion).</summary>
public class AnimationWithTimeScale : Behaviour
{
    public Animator? animObject;

    protected override void OnStart() => animObject = GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (animObject != null) animObject.Enabled = Time.TimeScale == 1f;
    }
}
