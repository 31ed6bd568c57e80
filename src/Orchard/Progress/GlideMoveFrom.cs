using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Tweens;

namespace Orchard.Progress;

/// <summary>Glides its object in from one side to where it stands, with an elastic ease, before its first frame.</summary>
public class GlideMoveFrom : Behaviour
{
    public moveFromDirection moveFromDir;

    /// <summary>World units the object starts away from its place, sideways and up or down.</summary>
    public float valx;
    public float valy;

    public float time;
    public float delay;

    protected override void OnStart() => SetTween();

    public void SetTween()
    {
        Vector3 p = Transform.Position;
        TweenTarget from;
        switch (moveFromDir)
        {
            case moveFromDirection.fromLeft: from = TweenTarget.Axes(x: p.X - valx); break;
            case moveFromDirection.fromRight: from = TweenTarget.Axes(x: p.X + valx); break;
            case moveFromDirection.fromTop: from = TweenTarget.Axes(y: p.Y + valy); break;
            case moveFromDirection.fromDown: from = TweenTarget.Axes(y: p.Y - valy); break;
            default: return;
        }
        Tween.MoveFrom(Object, from, time, EaseType.EaseOutElastic, delay);
    }
}
