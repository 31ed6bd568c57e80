using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Paths;
using Orchard.Game;

namespace Orchard.Content.Autoplay;

/// <summary>
/// Where something that moves by itself will be over the frames of a <see cref="FlightForecast"/>: a person or a
/// vehicle on a path, a waypoint walker, a runner, or anything standing still. It works on the object that moves
/// (the root of what rides along) and answers for any point fixed to it.
/// </summary>
public sealed class MotionForecast
{
    private readonly Transform _root;
    private readonly Vector3[] _position;
    private readonly Quaternion[] _rotation;

    // The mover as it stood when the forecast was made: points are fixed to it as they stood then.
    private readonly Vector3 _startPosition;
    private readonly Quaternion _startRotation;

    private MotionForecast(Transform root, int frames)
    {
        _root = root;
        _startPosition = root.Position;
        _startRotation = root.Rotation;
        _position = new Vector3[frames];
        _rotation = new Quaternion[frames];
    }

    public bool Moves { get; private set; }

    /// <summary>
    /// Where the world point <paramref name="now"/>, fixed to the mover as it stood when the forecast was made, will be
    /// at the end of frame <paramref name="frame"/>.
    /// </summary>
    public Vector3 Follow(Vector3 now, int frame)
    {
        if (!Moves) return now;
        Vector3 local = Vector3.Transform(now - _startPosition, Quaternion.Inverse(_startRotation));
        return _position[frame] + Vector3.Transform(local, _rotation[frame]);
    }

    public Quaternion RotationAt(int frame) => Moves ? _rotation[frame] : _startRotation;

    /// <summary>The object that moves <paramref name="obj"/>: itself or the nearest ancestor that walks, follows a path or runs.</summary>
    public static Transform MoverOf(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t != null; t = t.Parent)
        {
            SceneObject o = t.Object;
            if (o.GetComponent<PathFollower>() != null || o.GetComponent<CharactersAi>() != null || o.GetComponent<Runner>() != null) return t;
        }
        return obj.Transform;
    }

    public static MotionForecast Of(Transform root, FlightForecast timeline)
    {
        var f = new MotionForecast(root, timeline.Frames);
        SceneObject o = root.Object;
        if (o.GetComponent<PathFollower>() is { } path && path.Path != null && path.IsActiveAndEnabled) f.FollowPath(path, o.GetComponent<AiCharacter>(), timeline);
        else if (o.GetComponent<CharactersAi>() is { } walker && walker.IsActiveAndEnabled) f.Walk(walker, timeline);
        else if (o.GetComponent<Runner>() is { } runner && runner.IsActiveAndEnabled) f.Run(runner, timeline);
        return f;
    }

    private void FollowPath(PathFollower path, AiCharacter? person, FlightForecast timeline)
    {
        bool alive = person == null || person.charStatus != characterStatus.death;
        if (!alive || path.State == PathFollowerState.Stopped) return;
        Moves = true;
        float travelled = 0f;
        float pause = path.State == PathFollowerState.Paused ? path.PauseTimeLeft : 0f;
        for (int i = 0; i < timeline.Frames; i++)
        {
            float dt = timeline.GameDelta(i);
            // A person on a path stands still while time runs slowed; a vehicle drives on.
            bool frozen = person != null && timeline.Slow(i);
            if (!frozen)
            {
                if (pause > 0f)
                {
                    float used = MathF.Min(pause, dt);
                    pause -= used;
                    dt -= used;
                }
                travelled += path.Speed * dt;
            }
            Vector3 at = path.LookAhead(travelled);
            Vector3 ahead = path.LookAhead(travelled + 0.05f) - at;
            _position[i] = at;
            _rotation[i] = path.Orientation == PathOrientation.None || ahead.LengthSquared() < 1e-8f
                ? (i > 0 ? _rotation[i - 1] : _root.Rotation)
                : Rotation.LookRotation(ahead with { Y = 0f });
        }
    }

    private void Walk(CharactersAi w, FlightForecast timeline)
    {
        if (w.waypoint.Length == 0) return;
        Moves = true;
        Vector3 p = _root.Position;
        Quaternion r = _root.Rotation;
        int current = w.currentWaypoint;
        float waitStart = w.curTime;
        float time = w.Time.Time;
        for (int i = 0; i < timeline.Frames; i++)
        {
            float dt = timeline.GameDelta(i);
            time += dt;
            if (current < w.waypoint.Length)
            {
                Vector3 target = w.waypoint[current].Position with { Y = p.Y };
                Vector3 offset = target - p;
                if (offset.Length() < 0.5f)
                {
                    if (waitStart == 0f) waitStart = time;
                    if (time - waitStart >= w.pauseDuration)
                    {
                        waitStart = 0f;
                        current++;
                    }
                }
                else
                {
                    r = Quaternion.Slerp(r, Rotation.LookRotation(offset), Mathf.Clamp01(dt * w.dampingLook));
                    p += Vector3.Normalize(offset) * w.patrolSpeed * dt;
                }
            }
            if (current >= w.waypoint.Length && w.loop) current = 0;
            if (current >= w.waypoint.Length && !w.loop)
            {
                r = Quaternion.Lerp(r, Rotation.Euler(0f, w.currentRotationAngle, 0f), Mathf.Clamp01(dt * 5f));
                if (w.setToSeatPositionValues) p = Vector3.Lerp(p, w.seatPosition, dt * 1.1f);
            }
            _position[i] = p;
            _rotation[i] = r;
        }
    }

    private void Run(Runner runner, FlightForecast timeline)
    {
        Moves = true;
        Vector3 p = _root.Position;
        float speed = runner.speed;
        for (int i = 0; i < timeline.Frames; i++)
        {
            if (speed < 1f) speed += runner.acceleration * timeline.GameDelta(i);
            p += Vector3.UnitZ * speed;
            _position[i] = p;
            _rotation[i] = _root.Rotation;
        }
    }
}
