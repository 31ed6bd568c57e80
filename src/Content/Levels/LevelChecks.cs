using System.Globalization;
using System.Numerics;

namespace Orchard.Content.Levels;

/// <summary>
/// Layout checks for a loaded level: enough arrows, nobody behind the archer, nobody inside a solid or in a
/// road, and enough apples in plain sight of the archer's eye. A line of fire is the straight segment from the eye to the apple centre (over
/// these distances the arrow's drop only lifts the aim a little); it must keep <see cref="PersonClearance"/>
/// from everyone's head and body and must not cross a wall, a solid piece of scenery or a spinner. A moving
/// carrier is judged where its route starts: the first waypoint, the start of its path, or the start of its
/// vehicle's path plus the ride offset.
/// </summary>
public static partial class LevelChecks
{
    /// <summary>Closest a line of fire may pass to the head or body of anyone but the apple's carrier.</summary>
    public const float PersonClearance = 0.35f;

    /// <summary>
    /// Closest the line may pass to the carrier itself before it reaches the apple's near surface. An apple on
    /// a head is only a few centimetres above it, so the carrier cannot get the full clearance; this margin
    /// still catches an apple hidden behind its carrier's head or body.
    /// </summary>
    public const float CarrierClearance = 0.05f;

    /// <summary>Walls, scenery and spinners are grown by this much before the line is tested against them.</summary>
    public const float SolidMargin = 0.1f;

    public const float MaxShotDistance = 60f;

    /// <summary>Everyone, along all of their route, stays at least this far in front of the archer.</summary>
    public const float MinDistanceAhead = 2f;

    /// <summary>Arrows to spare beyond the target count; one more when a carrier moves.</summary>
    public const int SpareArrows = 2;

    public const int SpareArrowsForMovingTargets = 3;

    /// <summary>Every problem of the level, each naming the level and what is wrong; empty when the level is fair.</summary>
    public static IReadOnlyList<string> Problems(LevelData level)
    {
        var problems = new List<string>();
        string label = $"level {level.Number:00} '{level.Name}'";

        bool moving = level.People.Any(p => p.Apples.Count > 0 && IsMoving(p));
        int spare = moving ? SpareArrowsForMovingTargets : SpareArrows;
        if (level.TotalArrows < level.TotalTarget + spare)
        {
            problems.Add($"{label}: {level.TotalArrows} arrows for {level.TotalTarget} targets; at least {level.TotalTarget + spare} are needed{(moving ? " with moving targets" : "")}");
        }

        Vector3 forward = Forward(level.Player.Yaw);
        for (int i = 0; i < level.People.Count; i++)
        {
            PersonData p = level.People[i];
            foreach (Vector3 point in RoutePoints(level, p))
            {
                float ahead = Vector3.Dot(point - level.Player.Position, forward);
                if (ahead < MinDistanceAhead)
                {
                    problems.Add($"{label}: people[{i}] '{p.Name}' at {Format(point)} is {ahead.ToString("0.0", CultureInfo.InvariantCulture)} m ahead of the archer (behind or beside them)");
                    break;
                }
            }
        }

        problems.AddRange(InTheWay(level).Select(p => $"{label}: {p}"));

        IReadOnlyList<AppleSight> sights = Sights(level);
        foreach (AppleSight s in sights.Where(s => s.Distance > MaxShotDistance))
        {
            problems.Add($"{label}: {s.Label} is {s.Distance.ToString("0.0", CultureInfo.InvariantCulture)} m away; at most {MaxShotDistance} m");
        }
        int clear = sights.Count(s => s.IsClear);
        if (clear < level.TotalTarget)
        {
            problems.Add($"{label}: only {clear} of {level.TotalTarget} required apples can be hit");
            foreach (AppleSight s in sights.Where(s => !s.IsClear))
            {
                problems.Add($"{label}: {s.Label}{(s.Moving ? " (at its route start)" : "")} is blocked by {string.Join("; ", s.Blockers)}");
            }
        }
        return problems;
    }

    /// <summary>
    /// Things that stand where they cannot be: people inside a wall or a solid piece of scenery, vehicles whose
    /// road runs through one, and people standing still in a vehicle's road.
    /// </summary>
    private static IEnumerable<string> InTheWay(LevelData level)
    {
        var solids = Solids(level);
        for (int i = 0; i < level.People.Count; i++)
        {
            PersonData p = level.People[i];
            if (p.Ride != null) continue;
            float height = BodyMetrics.BodyTopStanding - (p.Pose == "sitting" ? BodyMetrics.SittingDrop : 0f);
            foreach (Vector3 feet in RoutePoints(level, p))
            {
                foreach (Solid s in solids.Where(s => s.Box.Holds(feet, 0f, height)))
                {
                    yield return $"people[{i}] '{p.Name}' at {Format(feet)} stands inside {s.Name}";
                }
            }
        }
        for (int v = 0; v < level.Vehicles.Count; v++)
        {
            VehicleData vehicle = level.Vehicles[v];
            (float halfWidth, float height) = VehicleBounds[vehicle.Kind];
            var road = Along(vehicle.Path).ToList();
            foreach (Solid s in solids)
            {
                foreach (Vector3 point in road)
                {
                    if (!s.Box.Holds(point, halfWidth, height)) continue;
                    yield return $"vehicles[{v}] '{vehicle.Id}' drives through {s.Name} at {Format(point)}";
                    break;
                }
            }
            for (int i = 0; i < level.People.Count; i++)
            {
                PersonData p = level.People[i];
                if (IsMoving(p)) continue;
                float reach = halfWidth + BodyMetrics.BodyRadius;
                if (road.Any(point => HorizontalDistance(point, p.At.Position) < reach && MathF.Abs(point.Y - p.At.Position.Y) < height))
                {
                    yield return $"people[{i}] '{p.Name}' stands in the road of vehicles[{v}] '{vehicle.Id}'";
                }
            }
        }
    }

    /// <summary>Points every quarter metre along a path, closing the loop when it loops.</summary>
    private static IEnumerable<Vector3> Along(PathData path)
    {
        IReadOnlyList<Vector3> p = path.Points;
        int legs = path.Loop == "loop" ? p.Count : p.Count - 1;
        for (int i = 0; i < legs; i++)
        {
            Vector3 a = p[i], b = p[(i + 1) % p.Count];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.25f));
            for (int k = 0; k < steps; k++) yield return Vector3.Lerp(a, b, k / (float)steps);
        }
        yield return path.Loop == "loop" ? p[0] : p[^1];
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The line of fire to every apple of the level, in file order.</summary>
    public static IReadOnlyList<AppleSight> Sights(LevelData level)
    {
        Vector3 eye = level.Player.Position + new Vector3(0f, BodyMetrics.ArcherEyeHeight, 0f);
        var bodies = level.People.Select(p => BodyAt(StanceOf(level, p), p.Pose)).ToArray();
        var solids = Solids(level);
        var sights = new List<AppleSight>();

        for (int i = 0; i < level.People.Count; i++)
        {
            PersonData p = level.People[i];
            Stance stance = StanceOf(level, p);
            for (int a = 0; a < p.Apples.Count; a++)
            {
                Vector3 centre = stance.Feet + Rotate(AppleOffset(p.Pose, p.Apples[a].Pose), stance.Yaw);
                Vector3 toApple = centre - eye;
                float distance = toApple.Length();
                Vector3 entry = distance > BodyMetrics.AppleRadius ? centre - toApple / distance * BodyMetrics.AppleRadius : eye;
                var blockers = new List<string>();

                for (int j = 0; j < level.People.Count; j++)
                {
                    bool carrier = j == i;
                    Vector3 end = carrier ? entry : centre;
                    float need = carrier ? CarrierClearance : PersonClearance;
                    string who = carrier ? "its own carrier" : $"people[{j}] '{level.People[j].Name}'";
                    Body b = bodies[j];
                    float head = SegmentPointDistance(eye, end, b.Head) - BodyMetrics.HeadRadius;
                    if (head < need) blockers.Add($"{who} (head {Metres(head)} from the line)");
                    float body = SegmentSegmentDistance(eye, end, b.Hip, b.Chest) - BodyMetrics.BodyRadius;
                    if (body < need) blockers.Add($"{who} (body {Metres(body)} from the line)");
                }
                foreach (Solid s in solids)
                {
                    if (s.Box.Crosses(eye, centre, SolidMargin)) blockers.Add(s.Name);
                }
                sights.Add(new AppleSight(i, p.Name, a, p.Apples[a].Pose, centre, IsMoving(p), distance, blockers));
            }
        }
        return sights;
    }

    /// <summary>
    /// Where an apple sits in its carrier's own frame (x right, y up from the feet, z forward). Arms out
    /// (T-pose, teetering) hold it at shoulder height at arm's length, a hanging person's hands are above the
    /// head, a sitting person's rest on the knees, anyone else holds it a little out from the hip.
    /// </summary>
    public static Vector3 AppleOffset(string personPose, string applePose)
    {
        bool sitting = personPose == "sitting";
        float drop = sitting ? BodyMetrics.SittingDrop : 0f;
        float side = applePose.StartsWith("left", StringComparison.Ordinal) ? -1f : 1f;
        switch (applePose)
        {
            case "head":
                return new Vector3(0f, BodyMetrics.HeadCentreStanding + BodyMetrics.AppleAboveHead - drop, 0f);
            case "leftShoulder" or "rightShoulder":
                return new Vector3(side * ShoulderApple.X, ShoulderApple.Y - drop, ShoulderApple.Z);
        }
        Vector3 hand = personPose switch
        {
            "tPose" or "teeter" => ArmsOutHand,
            "hanging" => HangingHand,
            "sitting" => SittingHand,
            _ => RestingHand,
        };
        return hand with { X = side * hand.X };
    }

    private static readonly Vector3 ShoulderApple = new(0.2f, BodyMetrics.BodyTopStanding + BodyMetrics.AppleRadius, 0f);
    private static readonly Vector3 ArmsOutHand = new(0.75f, 1.52f, 0f);
    private static readonly Vector3 HangingHand = new(0.25f, 2.15f, 0f);
    private static readonly Vector3 SittingHand = new(0.3f, 0.65f, 0.35f);
    private static readonly Vector3 RestingHand = new(0.4f, 0.95f, 0.15f);

    private static bool IsMoving(PersonData p) => p.Walk != null || p.Path != null || p.Ride != null;

    private readonly record struct Stance(Vector3 Feet, float Yaw);

    private readonly record struct Body(Vector3 Head, Vector3 Hip, Vector3 Chest);

    private static Body BodyAt(Stance s, string pose)
    {
        float drop = pose == "sitting" ? BodyMetrics.SittingDrop : 0f;
        return new Body(
            s.Feet + new Vector3(0f, BodyMetrics.HeadCentreStanding - drop, 0f),
            s.Feet + new Vector3(0f, BodyMetrics.BodyRadius, 0f),
            s.Feet + new Vector3(0f, BodyMetrics.BodyTopStanding - drop - BodyMetrics.BodyRadius, 0f));
    }

    /// <summary>
    /// Where the person is judged: where it stands, or where its route starts, facing along it. A rider's
    /// offset and yaw are in its vehicle's frame.
    /// </summary>
    private static Stance StanceOf(LevelData level, PersonData p)
    {
        if (p.Walk is { } walk)
        {
            IReadOnlyList<Vector3> w = walk.Waypoints;
            return new Stance(w[0], w.Count > 1 ? YawAlong(w[1] - w[0]) : walk.FinalYaw);
        }
        if (p.Path is { } path) return new Stance(path.Points[0], YawAlong(path.Points[1] - path.Points[0]));
        if (p.Ride is { } ride)
        {
            IReadOnlyList<Vector3> v = Vehicle(level, ride).Path.Points;
            float heading = YawAlong(v[1] - v[0]);
            return new Stance(v[0] + Rotate(p.RideOffset, heading), heading + p.At.Yaw);
        }
        return new Stance(p.At.Position, p.At.Yaw);
    }

    private static IEnumerable<Vector3> RoutePoints(LevelData level, PersonData p)
    {
        if (p.Walk != null) return p.Walk.Waypoints.Prepend(p.At.Position);
        if (p.Path != null) return p.Path.Points;
        if (p.Ride == null) return [p.At.Position];
        IReadOnlyList<Vector3> v = Vehicle(level, p.Ride).Path.Points;
        return v.Select((point, i) => point + Rotate(p.RideOffset, YawAlong(i + 1 < v.Count ? v[i + 1] - point : point - v[i - 1])));
    }

    private static VehicleData Vehicle(LevelData level, string id) => level.Vehicles.First(v => v.Id == id);

    private static string Metres(float d) => $"{d.ToString("0.00", CultureInfo.InvariantCulture)} m";

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"[{v.X:0.#}, {v.Y:0.#}, {v.Z:0.#}]");
}
