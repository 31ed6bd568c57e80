/*
 * Turns one level's data into scene objects under a given root. Build runs the steps in a fixed
 * order: the ground and fixed things come first, then the vehicles, which are remembered by id,
 * then the people, who may be attached to one of those vehicles. Person places the figure before
 * building it, gives it a walk or a path, and seats its apples from the built figure's seats.
 * People and Apples collect what was made, and the constructor itself builds nothing.
 */
using System.Numerics;
using Orchard.Content.Levels;
using Orchard.Content.Models;
using Orchard.Engine;
using Orchard.Engine.Animation;
using Orchard.Engine.Audio;
using Orchard.Engine.Paths;
using Orchard.Engine.Physics;
using Orchard.Game;

namespace Orchard.Content.Scenes;

/// <summary>
/// Fills a level's content object from its file: ground, scenery, walls, stop zones, vehicles, people with their
/// apples, runners and spinners. Positions in the files are relative to the level object, which sits at the origin.
/// </summary>
public sealed class LevelContentBuilder
{
    /// <summary>Layer of the walkers' movers: they ignore the scenery, the people and the arrows (see <see cref="InGameScene.SetUpLayers"/>).</summary>
    public const int WalkerLayer = 9;

    private readonly LevelData _level;
    private readonly AudioClip? _splash;
    private readonly AudioClip? _death;
    /// <summary>
    /// Built vehicles by their id in the file, filled by Build and read by Person. When two share
    /// an id both are built, but riders go on the later one.
    /// </summary>
    private readonly Dictionary<string, CarController> _vehicles = new(StringComparer.Ordinal);

    public LevelContentBuilder(LevelData level, AudioClip? splash = null, AudioClip? death = null)
    {
        _level = level;
        _splash = splash;
        _death = death;
    }

    /// <summary>
    /// Both lists are empty until Build runs, and keep the file's order: people as listed, and
    /// apples person by person.
    /// </summary>
    public List<AiCharacter> People { get; } = new();
    public List<Apple> Apples { get; } = new();

    public void Build(SceneObject root)
    {
        Ground(root);
        SceneObject scenery = root.CreateChild("Scenery");
        for (int i = 0; i < _level.Scenery.Count; i++) SceneryFigure.Build(scenery, _level.Scenery[i], i);
        foreach (WallData wall in _level.Walls) WallFigure.Build(root, wall);
        foreach (StopZoneData zone in _level.StopZones) StopZone(root, zone);
        // Vehicles must stand before the people are built, because Person looks its ride up here;
        // an id with no vehicle throws and ends the build.
        foreach (VehicleData v in _level.Vehicles) _vehicles[v.Id] = VehicleFigure.Build(root, v);
        // The seed depends only on level and place in the list, so a person looks the same on
        // every build: the third person of level 4 gets 402. Reordering people in a file changes
        // their looks.
        for (int i = 0; i < _level.People.Count; i++) Person(root, _level.People[i], (ulong)((_level.Number * 100) + i));
        for (int i = 0; i < _level.Runners.Count; i++) RunnerFigure.Build(root, _level.Runners[i], (_level.Number * 10) + i);
        foreach (SpinnerData s in _level.Spinners) SpinnerFigure.Build(root, s);
    }

    /// <summary>The environment's ground, sky and sun, and a solid floor tagged "wall" for arrows to stick in.</summary>
    private void Ground(SceneObject root)
    {
        EnvironmentBuilder.BuildInto(root.CreateChild("Environment"), _level.Environment);
        SceneObject ground = root.CreateChild("Floor");
        ground.Tag = "wall";
        ground.Transform.LocalPosition = EnvironmentBuilder.GroundCentre;
        float side = EnvironmentBuilder.GroundHalfSize * 2f;
        // The box is 1 thick and its centre lies 0.5 down, so its top face is level with the floor
        // object's own position.
        ground.AddComponent(new BoxCollider { Size = new Vector3(side, 1f, side), Center = new Vector3(0f, -0.5f, 0f) });
    }

    private static void StopZone(SceneObject root, StopZoneData zone)
    {
        SceneObject obj = root.CreateChild("StopZone");
        obj.Transform.LocalPosition = zone.Position;
        // Raising the centre by half the height makes the zone's position the middle of its base:
        // a zone 2 high reaches from 0 to 2 above it. As a trigger it reports contact without
        // blocking.
        obj.AddComponent(new BoxCollider { Size = zone.Size, Center = new Vector3(0f, zone.Size.Y / 2f, 0f), IsTrigger = true });
    }

    private void Person(SceneObject root, PersonData p, ulong lookSeed)
    {
        SceneObject person;
        // A rider is a child of the vehicle and so moves with it. Its place is the ride offset;
        // only the yaw of At is used.
        if (p.Ride is { } ride)
        {
            person = _vehicles[ride].Object.CreateChild("Person " + p.Name);
            person.Transform.LocalPosition = p.RideOffset;
            person.Transform.LocalRotation = Rotation.Euler(0f, p.At.Yaw, 0f);
        }
        else
        {
            person = root.CreateChild("Person " + p.Name);
            // A path overrides the placement of At: the person starts on the first point and faces
            // the second, so a path needs at least two points.
            Vector3 start = p.Path?.Points[0] ?? p.At.Position;
            person.Transform.LocalPosition = start;
            person.Transform.LocalRotation = p.Path is { } path ? Rotation.LookRotation(path.Points[1] - path.Points[0]) : Rotation.Euler(0f, p.At.Yaw, 0f);
        }

        // An Ai person gets the single box below in place of the separate head and body colliders.
        PersonFigure.Parts parts = PersonFigure.Build(person, p, lookSeed, colliders: !p.Ai);
        if (p.Ai)
        {
            person.Tag = "Ai";
            person.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.8f, 0.4f), Center = new Vector3(0f, 0.9f, 0f) });
        }

        // Walk wins when a person has both a walk and a path; no path follower is added then.
        if (p.Walk is { } walk) Walker(root, person, walk);
        else if (p.Path is { } path)
        {
            person.AddComponent(new PathFollower(new WaypointPath(path.Points, path.Smooth), path.Speed)
            {
                Loop = VehicleFigure.LoopMode(path.Loop),
                Orientation = PathOrientation.TangentYawOnly,
                PlayOnStart = true,
            });
        }

        var apples = new SceneObject?[p.Apples.Count];
        for (int i = 0; i < apples.Length; i++)
        {
            // Seats were made in the order of the person's apples, so one index serves both. The
            // apple hangs under the root, not the person, and is put where the seat is now, which
            // is why the person had to be placed first.
            Apple apple = AppleFigure.Build(root, parts.AppleSeats[i].Position, p.Apples[i].Reward, _splash);
            Apples.Add(apple);
            apples[i] = apple.Object;
        }
        People.Add(person.AddComponent(new AiCharacter
        {
            charStatus = Status(p.Pose),
            apples = apples,
            applePose = parts.AppleSeats,
            dieSound = _death,
        }));
    }

    private static void Walker(SceneObject root, SceneObject person, WalkData walk)
    {
        var points = new Transform[walk.Waypoints.Count];
        for (int i = 0; i < points.Length; i++)
        {
            // The points are children of the root, not of the walker, so they stay put while it
            // moves.
            SceneObject point = root.CreateChild("Waypoint");
            point.Transform.LocalPosition = walk.Waypoints[i];
            points[i] = point.Transform;
        }
        person.Layer = WalkerLayer;
        person.AddComponent(new CharacterMover { Radius = 0.2f, Height = 1.2f, Center = new Vector3(0f, 0.7f, 0f) });
        // A missing seat becomes a false flag with a zero position; the flag is what tells it from
        // a real seat at zero.
        person.AddComponent(new CharactersAi
        {
            waypoint = points,
            patrolSpeed = walk.Speed,
            loop = walk.Loop,
            pauseDuration = walk.Pause,
            currentRotationAngle = walk.FinalYaw,
            setToSeatPositionValues = walk.Seat != null,
            seatPosition = walk.Seat ?? Vector3.Zero,
            randomNum = walk.Idle,
        });
    }

    /// <summary>
    /// Names must match exactly; "idle" and every unlisted name, such as "Teeter" with a capital,
    /// give idle.
    /// </summary>
    public static characterStatus Status(string pose) => pose switch
    {
        "tPose" => characterStatus.tPose,
        "walk" => characterStatus.walk,
        "run" => characterStatus.run,
        "sitting" => characterStatus.sitting,
        "slowWalk" => characterStatus.slowWalk,
        "teeter" => characterStatus.Teeter,
        "hanging" => characterStatus.hanging,
        _ => characterStatus.idle,
    };
}
