using System.Numerics;
using Orchard.Engine;

namespace Orchard.Game;

/// <summary>
/// Turns an object on the spot by fixed degrees per frame about its own axes. With <see cref="isObject"/>
/// it turns only at normal speed, so scenery holds still while time is slowed.
/// </summary>
public class ObjectRotation : Behaviour
{
    public float xAngle;
    public float yAngle;
    public float zAngle;
    public bool isObject;

    protected override void OnFrame()
    {
        if (isObject && Time.TimeScale != 1f) return;
        Transform.Rotate(new Vector3(xAngle, yAngle, zAngle));
    }
}
