using System.Numerics;
using Orchard.Engine;

namespace Orchard.Content.Levels;

/// <summary>One level as its file describes it, already validated.</summary>
public sealed record LevelData(
    int Number,
    string Name,
    string Environment,
    int TotalTarget,
    int TotalArrows,
    Placement Player,
    IReadOnlyList<SceneryItem> Scenery,
    IReadOnlyList<WallData> Walls,
    IReadOnlyList<PersonData> People,
    IReadOnlyList<VehicleData> Vehicles,
    IReadOnlyList<StopZoneData> StopZones,
    IReadOnlyList<RunnerData> Runners,
    IReadOnlyList<SpinnerData> Spinners)
{
    /// <summary>Apples placed in the level (at least <see cref="TotalTarget"/>).</summary>
    public int AppleCount => People.Sum(p => p.Apples.Count);
}

/// <summary>A position and a heading (degrees about +Y; 0 looks along +Z).</summary>
public readonly record struct Placement(Vector3 Position, float Yaw);

public sealed record SceneryItem(string Kind, Placement At, Vector3 Scale, Color? Color);

public sealed record WallData(Placement At, Vector3 Size, Color? Color, string Look);

public sealed record AppleData(string Pose, int Reward);

public sealed record OutfitData(Color? Shirt, Color? Pants, Color? Skin, Color? Hair);

/// <summary>A waypoint walk: the walker goes from point to point, waits, and settles at the end unless it loops.</summary>
public sealed record WalkData(IReadOnlyList<Vector3> Waypoints, float Speed, bool Loop, float Pause, float FinalYaw, Vector3? Seat, int Idle);

/// <summary>An authored path followed at a speed.</summary>
public sealed record PathData(IReadOnlyList<Vector3> Points, float Speed, string Loop, bool Smooth);

public sealed record PersonData(
    string Name,
    Placement At,
    string Pose,
    bool Ai,
    IReadOnlyList<AppleData> Apples,
    OutfitData Outfit,
    WalkData? Walk,
    PathData? Path,
    string? Ride,
    Vector3 RideOffset);

public sealed record VehicleData(string Id, string Kind, Color? Color, PathData Path);

public sealed record StopZoneData(Vector3 Position, Vector3 Size);

public sealed record RunnerData(string Kind, Placement At, float Speed, float Acceleration);

public sealed record SpinnerData(string Kind, Placement At, Vector3 Angles, bool OnlyAtNormalSpeed);
