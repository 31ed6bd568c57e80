using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Physics;

namespace Orchard.Game;

/// <summary>
/// A simple waypoint walker: walks to each point in turn, waits there, and either starts again or,
/// with <see cref="loop"/> off, plays its arrival and an idle animation and settles into its seat.
/// </summary>
public class CharactersAi : Behaviour
{
    public Transform[] waypoint = [];

    /// <summary>Units per second.</summary>
    public float patrolSpeed = 3f;

    public bool loop = true;

    /// <summary>Turning rate toward the next point.</summary>
    public float dampingLook = 6f;

    /// <summary>Seconds of game time to wait at each point.</summary>
    public float pauseDuration;

    /// <summary>Game time at which the wait at the current point began; 0 while not waiting.</summary>
    public float curTime;

    public int currentWaypoint;
    public CharacterMover? character;
    public Animator? characterAnimator;
    public bool isMoving;

    /// <summary>Heading in degrees to turn to after the patrol.</summary>
    public float currentRotationAngle;

    public bool setToSeatPositionValues;

    /// <summary>Local resting position after the patrol.</summary>
    public Vector3 seatPosition;

    /// <summary>Which idle animation plays after the patrol.</summary>
    public int randomNum;

    protected override void OnStart()
    {
        characterAnimator = GetComponent<Animator>();
        character = GetComponent<CharacterMover>();
        isMoving = true;
        Invoke(WalkCharacter, 0.1f);
    }

    public void WalkCharacter() => characterAnimator?.SetTrigger("Walk");

    protected override void OnFrame()
    {
        if (currentWaypoint < waypoint.Length) patrol();
        // A looping walker starts its next round in the frame it completes one, so it never counts
        // as done; only a walker without loop arrives.
        if (currentWaypoint >= waypoint.Length && loop) currentWaypoint = 0;

        if (currentWaypoint < waypoint.Length && isMoving) return;

        if (isMoving)
        {
            isMoving = false;
            Log.Debug("done patrol");
            characterAnimator?.SetTrigger("Enter");
            Invoke(StartAnimation, 2f);
        }

        float dt = Time.DeltaTime;
        Quaternion heading = Rotation.Euler(0f, currentRotationAngle, 0f);
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, heading, Mathf.Clamp01(dt * 5f));
        if (setToSeatPositionValues) Transform.LocalPosition = Mathf.Lerp(Transform.LocalPosition, seatPosition, dt * 1.1f);
    }

    public void patrol()
    {
        Vector3 own = Transform.Position;
        Vector3 target = waypoint[currentWaypoint].Position;
        target.Y = own.Y;
        Vector3 offset = target - own;

        if (offset.Length() < 0.5f)
        {
            if (curTime == 0f) curTime = Time.Time;
            if (Time.Time - curTime >= pauseDuration)
            {
                curTime = 0f;
                currentWaypoint++;
            }
            return;
        }

        float dt = Time.DeltaTime;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotation.LookRotation(offset), Mathf.Clamp01(dt * dampingLook));
        character?.Move(Vector3.Normalize(offset) * patrolSpeed * dt);
    }

    public void StartAnimation()
    {
        string trigger = randomNum switch
        {
            1 => "sitIdle",
            2 => "fear",
            3 => "headNod",
            _ => "lookArround",
        };
        characterAnimator?.SetTrigger(trigger);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("tramModel"))
        {
            // The person's holder rides with the tram from now on.
            Transform? holder = Transform.Parent;
            Transform? tram = other.Transform.Parent?.Parent;
            holder?.SetParent(tram);
        }
        else if (other.Object.Name == "charAnimStart")
        {
            Log.Debug("charAnimStart");
        }
    }
}
