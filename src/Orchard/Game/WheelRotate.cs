using Orchard.Engine;

namespace Orchard.Game;

/// <summary>A vehicle's wheel: turns 10 degrees about its own right axis every physics step unless <see cref="Stop"/> is set.</summary>
public class WheelRotate : Behaviour
{
    public bool Stop;

    protected override void OnPhysicsStep()
    {
        if (Stop) return;
        // About the axis through the wheel's own position, so only the orientation changes.
        Transform.Rotation = Rotation.AngleAxis(10f, Transform.Right) * Transform.Rotation;
    }
}
