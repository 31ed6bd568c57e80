using Orchard.Engine;
using Orchard.Engine.Tweens;

namespace Orchard.Progress;

/// <summary>A demonstration of <see cref="GlideMoveFrom"/>: every press of the primary pointer replays the glides that are at rest.</summary>
public class Test1 : Behaviour
{
    public SceneObject?[] glideObjects = [];

    protected override void OnFrame()
    {
        if (!Input.GetPointerDown(0)) return;
        foreach (SceneObject? o in glideObjects)
        {
            if (o == null || Tween.Count(o) > 0) continue;
            o.GetComponent<GlideMoveFrom>()?.SetTween();
        }
    }
}
