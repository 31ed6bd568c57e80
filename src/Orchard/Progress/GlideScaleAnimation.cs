using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;

namespace Orchard.Progress;

/// <summary>
/// With <see cref="loop"/>: pulses its object once a second from its first frame on (a button that
/// asks to be pressed). Without: pops its object in from nothing every time it is activated.
/// </summary>
public class GlideScaleAnimation : Behaviour
{
    public bool loop;
    public float time;
    public float delay;

    private Vector3 _scale;

    protected override void OnCreate() => _scale = Transform.LocalScale;

    protected override void OnStart()
    {
        if (loop) Tween.PunchScale(Object, new Vector3(0.5f, 0.5f, 0f), 1f, delay: 0.5f, loop: LoopType.Loop);
    }

    protected override void OnActivate()
    {
        if (loop) return;
        // A pop-in cut short by a deactivation would otherwise end at the size it had reached.
        Tween.Stop(Object);
        Transform.LocalScale = _scale;
        Tween.ScaleFrom(Object, TweenTarget.Axes(x: 0f, y: 0f), time, EaseType.EaseOutElastic, delay);
    }
}
