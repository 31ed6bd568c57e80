using System.Numerics;
using Orchard.Engine.Tweens;

namespace Orchard.Engine.Paths;

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at <see cref="Speed"/> units per second of
/// scaled time, optionally turning it along the path, and raises an event at each waypoint it arrives
/// at and at the end of its travel.
/// </summary>
/// <remarks>
/// <para>It moves in its every-frame hook, or in every physics step when the object has an
/// <see cref="IKinematicBody"/> (then through the body, so it pushes what it meets). Deactivating the
/// object halts it where it is.</para>
/// <para>Travel is waypoint by waypoint: when a frame's movement passes several waypoints, each
/// one's event is raised with the object placed exactly on it, in order, and a handler that pauses,
/// stops or re-routes the follower ends the rest of that frame's movement. The "end of travel" is the
/// last waypoint going forwards and the first one going backwards (ping-pong); arriving there raises
/// <see cref="WaypointReached"/> and then <see cref="EndReached"/>. A loop's jump back to the other
/// end counts as arriving at that end's waypoint. Starting from a waypoint raises nothing for it.</para>
/// </remarks>
public sealed class PathFollower : Behaviour
{
    private const int MaxArrivalsPerTick = 10_000;

    private WaypointPath? _path;
    private float _speed = 1f;
    private float _distance;
    private int _direction = 1;
    private float _pauseLeft;
    private int _interruptions;
    private IKinematicBody? _body;

    public PathFollower() { }

    public PathFollower(WaypointPath path, float speed)
    {
        Path = path;
        Speed = speed;
    }

    /// <summary>The path; setting one puts the follower at its start, heading forwards (a moving follower carries on along the new path).</summary>
    public WaypointPath? Path
    {
        get => _path;
        set
        {
            _path = value;
            _distance = 0f;
            _direction = 1;
            _interruptions++;
            if (value == null) State = PathFollowerState.Stopped;
        }
    }

    /// <summary>Units per second of scaled time; a change takes effect at once, even mid-segment.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Path speed must be a finite value of 0 or more.");
            _speed = value;
        }
    }

    public PathLoopMode Loop { get; set; }
    public PathOrientation Orientation { get; set; } = PathOrientation.None;

    /// <summary>Starts moving by itself before its first frame (when it has a path).</summary>
    public bool PlayOnStart { get; set; }

    public PathFollowerState State { get; private set; }

    /// <summary>+1 travelling from the first waypoint towards the last, −1 back (ping-pong).</summary>
    public int Direction => _direction;

    /// <summary>
    /// Arc length from the path's first point to the follower. Setting it moves the object there at
    /// once (clamped to the path) and ends the current frame's movement.
    /// </summary>
    public float Distance
    {
        get => _distance;
        set
        {
            WaypointPath path = RequirePath();
            _distance = Math.Clamp(value, 0f, path.Length);
            _interruptions++;
            Place(teleport: true);
        }
    }

    /// <summary>How far along the path, 0 at the first point and 1 at the last.</summary>
    public float Progress => _path == null ? 0f : _distance / _path.Length;

    /// <summary>Where on the path the follower is (its object may lag by a physics step when it has a body).</summary>
    public Vector3 PathPosition => RequirePath().PositionAt(_distance);

    /// <summary>Scaled seconds left of a timed pause; infinity for an open-ended one, 0 when not paused.</summary>
    public float PauseTimeLeft => State == PathFollowerState.Paused ? _pauseLeft : 0f;

    /// <summary>Arrived at waypoint (index).</summary>
    public event Action<int>? WaypointReached;

    /// <summary>Arrived at the end of travel (after that waypoint's <see cref="WaypointReached"/>).</summary>
    public event Action? EndReached;

    /// <summary>
    /// Starts moving from where the follower is and puts the object on the path there. Resumes a pause.
    /// A follower that stopped at the end of its travel (loop mode none) starts over from the other end.
    /// </summary>
    /// <exception cref="InvalidOperationException">No path.</exception>
    public void Play()
    {
        WaypointPath path = RequirePath();
        if (State == PathFollowerState.Moving) return;
        if (State == PathFollowerState.Stopped && AtEndOfTravel(path))
        {
            _distance = _direction > 0 ? 0f : path.Length;
        }
        State = PathFollowerState.Moving;
        _pauseLeft = 0f;
        _interruptions++;
        Place(teleport: true);
    }

    /// <summary>Halts until <see cref="Resume"/>.</summary>
    public void Pause() => PauseFor(float.PositiveInfinity);

    /// <summary>Halts for <paramref name="seconds"/> of scaled time, then moves on by itself (or earlier on <see cref="Resume"/>).</summary>
    public void Pause(float seconds)
    {
        if (seconds > 0f) PauseFor(seconds);
    }

    public void Resume()
    {
        if (State != PathFollowerState.Paused) return;
        State = PathFollowerState.Moving;
        _pauseLeft = 0f;
        _interruptions++;
    }

    /// <summary>
    /// Stops. By default in place, so <see cref="Play"/> carries on from there; with
    /// <paramref name="rewind"/> the follower goes back to the first point, heading forwards, and the
    /// object is put there at once.
    /// </summary>
    public void Stop(bool rewind = false)
    {
        State = PathFollowerState.Stopped;
        _pauseLeft = 0f;
        _interruptions++;
        if (rewind && _path != null)
        {
            _distance = 0f;
            _direction = 1;
            Place(teleport: true);
        }
    }

    /// <summary>
    /// The point <paramref name="distance"/> further along the way the follower is going, following
    /// its loop mode: clamped at the end of travel, wrapped round for a loop, folded back for
    /// ping-pong. A negative distance looks behind.
    /// </summary>
    public Vector3 LookAhead(float distance)
    {
        WaypointPath path = RequirePath();
        float d = _distance;
        int dir = distance < 0f ? -_direction : _direction;
        Travel(path, ref d, ref dir, MathF.Abs(distance), live: false);
        return path.PositionAt(d);
    }

    protected internal override void OnCreate() => _body = Object.GetComponent<IKinematicBody>();

    protected internal override void OnStart()
    {
        if (PlayOnStart && _path != null && State == PathFollowerState.Stopped) Play();
    }

    protected internal override void OnFrame()
    {
        if (_body == null) Tick(Time.DeltaTime);
    }

    protected internal override void OnPhysicsStep()
    {
        if (_body != null) Tick(Time.DeltaTime);
    }

    private void Tick(float dt)
    {
        if (_path == null) return;
        if (State == PathFollowerState.Paused)
        {
            if (float.IsPositiveInfinity(_pauseLeft)) return;
            _pauseLeft -= dt;
            if (_pauseLeft > 0f) return;
            // The part of the tick after the pause ran out is spent moving.
            dt = -_pauseLeft;
            _pauseLeft = 0f;
            State = PathFollowerState.Moving;
        }
        if (State != PathFollowerState.Moving) return;
        float d = _distance;
        int dir = _direction;
        Travel(_path, ref d, ref dir, _speed * dt, live: true);
        Place(teleport: false);
    }

    private void PauseFor(float seconds)
    {
        if (State == PathFollowerState.Stopped) return;
        State = PathFollowerState.Paused;
        _pauseLeft = seconds;
        _interruptions++;
    }

    private bool AtEndOfTravel(WaypointPath path) => _direction > 0 ? _distance >= path.Length : _distance <= 0f;

    /// <summary>
    /// Moves the cursor (<paramref name="d"/>, <paramref name="dir"/>) <paramref name="amount"/> along
    /// the path, waypoint by waypoint. Live, it also keeps the follower's own cursor in step, raises
    /// the events and gives up as soon as a handler interrupts.
    /// </summary>
    private void Travel(WaypointPath path, ref float d, ref int dir, float amount, bool live)
    {
        int last = path.WaypointCount - 1;
        for (int arrivals = 0; amount > 0f && arrivals < MaxArrivalsPerTick; arrivals++)
        {
            int next = NextWaypoint(path, d, dir);
            float room = MathF.Abs(path.DistanceOf(next) - d);
            if (amount < room)
            {
                d += dir * amount;
                break;
            }
            d = path.DistanceOf(next);
            amount -= room;
            if (live && !Arrive(d, dir, next, WaypointReached)) return;

            bool endOfTravel = dir > 0 ? next == last : next == 0;
            if (!endOfTravel) continue;
            if (live && !Arrive(d, dir, -1, null)) return;
            switch (Loop)
            {
                case PathLoopMode.None:
                    if (live) State = PathFollowerState.Stopped;
                    return;
                case PathLoopMode.Loop:
                    int other = dir > 0 ? 0 : last;
                    d = path.DistanceOf(other);
                    if (live)
                    {
                        // A jump, not a sweep across the scene: a body is put there, not moved there.
                        _distance = d;
                        Place(teleport: true);
                        if (!Arrive(d, dir, other, WaypointReached)) return;
                    }
                    break;
                case PathLoopMode.PingPong:
                    dir = -dir;
                    break;
            }
        }
        if (live)
        {
            _distance = d;
            _direction = dir;
        }
    }

    /// <summary>Syncs the cursor and raises one event (waypoint index, or −1 for the end); false when a handler interrupted.</summary>
    private bool Arrive(float d, int dir, int waypoint, Action<int>? handlers)
    {
        _distance = d;
        _direction = dir;
        int before = _interruptions;
        try
        {
            if (waypoint >= 0)
            {
                if (handlers == null) return true;
                Place(teleport: false);
                handlers(waypoint);
            }
            else
            {
                EndReached?.Invoke();
            }
        }
        catch (Exception e)
        {
            Log.Error($"{this} path event: {e}");
        }
        return before == _interruptions && State == PathFollowerState.Moving;
    }

    // The index of the first waypoint strictly ahead of d in the direction of travel.
    private static int NextWaypoint(WaypointPath path, float d, int dir)
    {
        int n = path.WaypointCount;
        if (dir > 0)
        {
            for (int i = 1; i < n; i++)
            {
                if (path.DistanceOf(i) > d) return i;
            }
            return n - 1;
        }
        for (int i = n - 2; i >= 0; i--)
        {
            if (path.DistanceOf(i) < d) return i;
        }
        return 0;
    }

    /// <summary>Puts the object at the cursor; through the body when it has one, unless it is a <paramref name="teleport"/>.</summary>
    private void Place(bool teleport)
    {
        if (_path == null) return;
        Vector3 position = _path.PositionAt(_distance);
        Quaternion? rotation = Orientation switch
        {
            PathOrientation.Tangent => Rotation.LookRotation(_path.TangentAt(_distance, _direction > 0) * _direction, Vector3.UnitY),
            PathOrientation.TangentYawOnly => YawOnly(_path.TangentAt(_distance, _direction > 0) * _direction),
            _ => null,
        };
        if (_body != null && !teleport)
        {
            _body.MovePosition(position);
            if (rotation is { } r) _body.MoveRotation(r);
            return;
        }
        Transform.Position = position;
        if (rotation is { } q) Transform.Rotation = q;
    }

    private Quaternion? YawOnly(Vector3 tangent)
    {
        var flat = new Vector3(tangent.X, 0f, tangent.Z);
        // Straight up or down: keep the heading it had.
        if (flat.LengthSquared() < 1e-8f) return null;
        return Rotation.LookRotation(flat, Vector3.UnitY);
    }

    private WaypointPath RequirePath() => _path ?? throw new InvalidOperationException($"{this} has no path.");
}
