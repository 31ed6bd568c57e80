using Orchard.Engine;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// A vehicle on a path: it looks 3 units ahead every frame and falls in behind a vehicle it sees, and
/// it waits in stop zones. Its first four wheels stand still whenever it is held up.
/// </summary>
public class CarController : Behaviour
{
    /// <summary>Everything but layer 8, which holds what the look-ahead must not see.</summary>
    private const int LookAheadLayers = ~(1 << 8);

    public PathFollower? Mover;
    public WheelRotate[] wheels = Array.Empty<WheelRotate>();
    public SceneObject? rayCastPoint1;

    protected override void OnStart() => Mover = GetComponent<PathFollower>();

    protected override void OnFrame()
    {
        if (Mover == null || rayCastPoint1 == null) return;
        if (World.Physics.Raycast(rayCastPoint1.Transform.Position, Transform.Forward, out RaycastHit hit, 3f, LookAheadLayers))
        {
            if (hit.Collider.CompareTag("AiCar") && hit.Object.GetComponentInParent<PathFollower>() is { } ahead)
            {
                // Keeps this speed after the way clears. A follower cannot drive backwards, so a vehicle
                // behind one slower than 1 stops instead.
                Mover.Speed = MathF.Max(0f, ahead.Speed - 1f);
            }
            SetWheelsStopped(true);
        }
        else
        {
            Mover.Resume();
            SetWheelsStopped(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Log.DebugEnabled) Log.Debug("Trigger" + other.Object.Name);
        Mover?.Pause();
        SetWheelsStopped(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Log.DebugEnabled) Log.Debug("Trigger" + other.Object.Name);
        Mover?.Resume();
        SetWheelsStopped(false);
    }

    private void SetWheelsStopped(bool stop)
    {
        for (int i = 0; i < 4 && i < wheels.Length; i++)
        {
            if (wheels[i] != null) wheels[i].Stop = stop;
        }
    }
}
