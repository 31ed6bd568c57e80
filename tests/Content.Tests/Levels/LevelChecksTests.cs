/*
 * Builds small levels from JSON fragments and checks what LevelChecks says about them. Level wraps
 * the fragments in a complete file and parses it with the real loader, so a fixture must also obey
 * the file format. The Open and Blocked tables test the line from the archer to an apple through
 * Sights. The Unfair and Fair tables test the messages for a whole level through Problems. Many
 * rows come in near pairs, one just clear and one just blocked, so changing a margin or a body
 * size can move a row across the limit.
 */
using System.Text;
using Orchard.Content.Levels;

namespace Orchard.Content.Tests.Levels;

public class LevelChecksTests
{
    /// <summary>
    /// Ann stands 20 m straight ahead of the archer at the origin and is turned to face back. The
    /// empty apple object takes the loader's defaults, which put it on the head.
    /// </summary>
    private const string Target = """{ "name": "Ann", "position": [0, 0, 20], "yaw": 180, "apples": [ {} ] }""";

    /// <summary>
    /// The people text lands inside the array, so further persons are joined with commas. The extra
    /// text lands after the closed array and must therefore begin with its own comma. Nine arrows
    /// are enough for the one-target layouts, so the arrow rule stays quiet unless a test passes
    /// other numbers.
    /// </summary>
    private static LevelData Level(string people, string extra = "", int target = 1, int arrows = 9) =>
        LevelLoader.Parse("level-01.json", Encoding.UTF8.GetBytes($$"""
        {
          "level": 1, "name": "Fixture", "environment": "park", "totalTarget": {{target}}, "totalArrows": {{arrows}},
          "player": { "position": [0, 0, 0] },
          "people": [ {{people}} ] {{extra}}
        }
        """));

    /// <summary>
    /// Takes the first sight, which is the first apple of the first person listed; the carrier
    /// under test must therefore come before any bystander.
    /// </summary>
    private static AppleSight Sight(string people, string extra = "") => LevelChecks.Sights(Level(people, extra))[0];

    /// <summary>
    /// Layouts that come close to the line without touching it. In the wall gap, the walls are
    /// centred at -3 and 3 and are 5 m wide, so they end at -0.5 and 0.5 and leave half a metre on
    /// either side of the line at x = 0. The wall with yaw 90 has its 10 m length along the line
    /// and covers only x 0.85 to 1.15.
    /// </summary>
    public static TheoryData<string, string, string> Open() => new()
    {
        { "alone, apple on the head", Target, "" },
        { "sitting", """{ "name": "Ann", "position": [0, 0, 12], "pose": "sitting", "apples": [ {} ] }""", """, "scenery": [ { "kind": "bench", "position": [0, 0, 12.4] } ]""" },
        { "teetering on a wall top", """{ "name": "Ann", "position": [0, 2, 14], "pose": "teeter", "apples": [ {} ] }""", """, "walls": [ { "position": [0, 1, 14], "size": [4, 2, 0.4] } ]""" },
        { "bystander a step aside", Target + """, { "name": "Bob", "position": [1.2, 0, 10] }""", "" },
        { "hand held out towards the archer", """{ "name": "Ann", "position": [0, 0, 15], "yaw": 180, "pose": "tPose", "apples": [ { "pose": "rightHand" } ] }""", "" },
        { "flat road and rails between", Target, """, "scenery": [ { "kind": "road", "position": [0, 0, 10], "scale": 4 }, { "kind": "rails", "position": [0, 0, 14] } ]""" },
        { "low fence between", Target, """, "scenery": [ { "kind": "fence", "position": [0, 0, 10] } ]""" },
        { "through the gap of a wall", Target, """, "walls": [ { "position": [-3, 1.5, 10], "size": [5, 3, 0.3] }, { "position": [3, 1.5, 10], "size": [5, 3, 0.3] } ]""" },
        { "wall turned to run beside the line", Target, """, "walls": [ { "position": [1, 1, 10], "yaw": 90, "size": [10, 2, 0.3] } ]""" },
    };

    [Theory]
    [MemberData(nameof(Open))]
    public void OpenShotsHaveNoBlockers(string layout, string people, string extra)
    {
        AppleSight s = Sight(people, extra);
        // A failure prints the layout label and the blockers that were found.
        Assert.True(s.IsClear, $"{layout}: {string.Join("; ", s.Blockers)}");
    }

    /// <summary>
    /// The last column is the start of the expected blocker text. In the narrow gap, walls[1]
    /// begins at 2.55 - 2.5 = 0.05, so the line at x = 0 misses it but lies within the margin. The
    /// walker is judged from the first waypoint, not from the position at x = -6, whose line would
    /// pass the wall. The cart starts at x = 10 heading towards -X, so an offset of 4 m forward
    /// puts Ann at x = 6, z = 20; her line crosses z = 18 at x = 5.4, the centre of the wall.
    /// </summary>
    public static TheoryData<string, string, string, string> Blocked() => new()
    {
        { "someone on the line", Target + """, { "name": "Bob", "position": [0, 0, 10] }""", "", "people[1] 'Bob' (head" },
        { "someone just aside the line", Target + """, { "name": "Bob", "position": [0.3, 0, 10] }""", "", "people[1] 'Bob' (head" },
        { "a sitting person's body", """{ "name": "Ann", "position": [0, 0, 20], "pose": "sitting", "apples": [ {} ] }, { "name": "Bob", "position": [0, 0, 17], "pose": "idle" }""", "", "people[1] 'Bob' (body" },
        { "a wall", Target, """, "walls": [ { "position": [0, 1, 10], "size": [4, 2, 0.3], "look": "stone" } ]""", "walls[0] (stone)" },
        { "within the margin of a wall gap's edge", Target, """, "walls": [ { "position": [-2.7, 1.5, 10], "size": [5, 3, 0.3] }, { "position": [2.55, 1.5, 10], "size": [5, 3, 0.3] } ]""", "walls[1] (brick)" },
        { "a wall turned along the line", Target, """, "walls": [ { "position": [0, 1, 10], "yaw": 90, "size": [10, 2, 0.3] } ]""", "walls[0] (brick)" },
        { "a wall not turned", Target, """, "walls": [ { "position": [1, 1, 10], "size": [10, 2, 0.3] } ]""", "walls[0] (brick)" },
        { "a scaled-up bush", Target, """, "scenery": [ { "kind": "bush", "position": [0, 0, 10], "scale": 1.5 } ]""", "scenery[0] (bush)" },
        { "a house", Target, """, "scenery": [ { "kind": "road", "position": [0, 0, 5] }, { "kind": "house", "position": [2, 0, 12] } ]""", "scenery[1] (house)" },
        { "a windmill", Target, """, "spinners": [ { "kind": "windmill", "position": [0, 0, 16], "angles": [0, 0, 2] } ]""", "spinners[0] (windmill)" },
        { "the carrier's own head, hand behind it", """{ "name": "Ann", "position": [0, 0, 15], "yaw": 90, "pose": "tPose", "apples": [ { "pose": "leftHand" } ] }""", "", "its own carrier (head" },
        { "a walker's first waypoint behind a wall",
          """{ "name": "Ann", "position": [-6, 0, 20], "pose": "walk", "walk": { "waypoints": [[0, 0, 20], [6, 0, 20]] }, "apples": [ {} ] }""",
          """, "walls": [ { "position": [0, 1.5, 18], "size": [2, 3, 0.3] } ]""", "walls[0]" },
        { "a rider, offset turned with the vehicle",
          """{ "name": "Ann", "position": [0, 0, 0], "ride": "cart", "rideOffset": [0, 0.8, 4], "apples": [ {} ] }""",
          """, "vehicles": [ { "id": "cart", "kind": "cart", "path": { "points": [[10, 0, 20], [-10, 0, 20]], "speed": 2 } } ], "walls": [ { "position": [5.4, 2, 18], "size": [0.6, 4, 0.6] } ]""", "walls[0]" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void BlockedShotsNameWhatIsInTheWay(string layout, string people, string extra, string blocker)
    {
        AppleSight s = Sight(people, extra);
        Assert.False(s.IsClear, $"{layout}: expected a blocker");
        // One matching blocker is enough, since a layout may have several. Matching only the start
        // leaves the rest of the text free to change.
        Assert.Contains(s.Blockers, b => b.StartsWith(blocker, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fixes the apple centres as numbers, so a change to a pose or to a turn shows up here before
    /// it shifts the sight tests. Sights come in the order of people and then of their apples,
    /// which makes s[2] and s[3] both Cal's.
    /// </summary>
    [Fact]
    public void ApplesSitWhereTheirCarriersHoldThem()
    {
        var level = Level("""
            { "name": "Ann", "position": [2, 0, 10], "apples": [ { "pose": "head" } ] },
            { "name": "Bea", "position": [-2, 0, 10], "pose": "sitting", "apples": [ { "pose": "head" } ] },
            { "name": "Cal", "position": [0, 3, 30], "yaw": 180, "pose": "tPose", "apples": [ { "pose": "rightHand" }, { "pose": "leftShoulder" } ] },
            { "name": "Dot", "position": [0, 0, 0], "ride": "van", "rideOffset": [0, 1.5, -1], "apples": [ {} ] }
            """, """, "vehicles": [ { "id": "van", "kind": "van", "path": { "points": [[-20, 0, 25], [20, 0, 25]], "speed": 3 } } ]""");
        var s = LevelChecks.Sights(level);
        // The centre lies 1.86 m above the feet when standing; sitting lowers it by 0.45 m to
        // 1.41.
        AssertNear(new(2f, 1.86f, 10f), s[0].Centre);
        AssertNear(new(-2f, 1.41f, 10f), s[1].Centre);
        // Facing the archer, the right hand is on the archer's left and the left shoulder on the archer's right.
        AssertNear(new(-0.75f, 4.52f, 30f), s[2].Centre);
        AssertNear(new(0.2f, 4.58f, 30f), s[3].Centre);
        // The van heads along +X, so one metre back in the van is one metre towards -X.
        AssertNear(new(-21f, 3.36f, 25f), s[4].Centre);
        // The height of s[4] is the ride offset plus the standing height: 1.5 + 1.86 = 3.36. Dot
        // has neither walk nor path, so the ride alone makes the apple count as moving.
        Assert.True(s[4].Moving);
        Assert.False(s[0].Moving);
    }

    /// <summary>
    /// Allows one centimetre of distance in space, not per axis.
    /// </summary>
    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row breaks a rule and gives a part of the message that must name it. The numbers are
    /// the target and the arrows: one still target needs 3 arrows, a moving one 4. The stroller
    /// starts in front of the archer, so only a check of the waypoints finds z = -1. The bus has no
    /// loop setting and gets the closing leg from (10, 50) back to (-10, 30), which passes through
    /// the house at (0, 40).
    /// </summary>
    public static TheoryData<string, string, string, int, int, string> Unfair() => new()
    {
        { "too few arrows", Target, "", 1, 2, "2 arrows for 1 targets; at least 3" },
        { "too few arrows for a walker",
          """{ "name": "Ann", "position": [0, 0, 20], "walk": { "waypoints": [[0, 0, 20], [3, 0, 20]] }, "apples": [ {} ] }""", "", 1, 3, "at least 4 are needed with moving targets" },
        { "someone behind the archer", Target + """, { "name": "Bob", "position": [1, 0, -3] }""", "", 1, 3, "people[1] 'Bob' at [1, 0, -3] is -3.0 m ahead" },
        { "a walker that strolls behind the archer",
          Target + """, { "name": "Bob", "position": [3, 0, 6], "walk": { "waypoints": [[3, 0, 6], [3, 0, -1]] } }""", "", 1, 3, "people[1] 'Bob' at [3, 0, -1]" },
        { "an apple too far away", """{ "name": "Ann", "position": [0, 0, 70], "apples": [ {} ] }""", "", 1, 3, "people[0] 'Ann' head apple is 70.0 m away" },
        { "the only apple hidden", Target, """, "walls": [ { "position": [0, 1, 10], "size": [4, 2, 0.3] } ]""", 1, 3, "people[0] 'Ann' head apple is blocked by walls[0] (brick)" },
        { "two required, one hidden", Target + """, { "name": "Bob", "position": [8, 0, 20], "apples": [ {} ] }""",
          """, "walls": [ { "position": [0, 1, 10], "size": [4, 2, 0.3] } ]""", 2, 4, "only 1 of 2 required apples can be hit" },
        { "someone inside a house", Target + """, { "name": "Bob", "position": [6, 0, 21] }""", """, "scenery": [ { "kind": "house", "position": [5, 0, 20] } ]""", 1, 3,
          "people[1] 'Bob' at [6, 0, 21] stands inside scenery[0] (house)" },
        { "a car through a wall", Target, """, "walls": [ { "position": [12, 1, 10], "size": [0.3, 2, 4] } ], "vehicles": [ { "id": "car", "kind": "car", "path": { "points": [[-20, 0, 10], [20, 0, 10]], "speed": 5, "loop": "none" } } ]""", 1, 3,
          "vehicles[0] 'car' drives through walls[0] (brick)" },
        { "a loop closing through a house", Target, """, "scenery": [ { "kind": "house", "position": [0, 0, 40] } ], "vehicles": [ { "id": "bus", "kind": "bus", "path": { "points": [[-10, 0, 30], [10, 0, 30], [10, 0, 50]], "speed": 5 } } ]""", 1, 3,
          "vehicles[0] 'bus' drives through scenery[0] (house)" },
        { "someone standing in the road", Target + """, { "name": "Bob", "position": [6, 0, 12.5] }""", """, "vehicles": [ { "id": "car", "kind": "car", "path": { "points": [[-20, 0, 12], [20, 0, 12]], "speed": 5 } } ]""", 1, 3,
          "people[1] 'Bob' stands in the road of vehicles[0] 'car'" },
    };

    [Theory]
    [MemberData(nameof(Unfair))]
    public void UnfairLevelsAreReportedByName(string layout, string people, string extra, int target, int arrows, string problem)
    {
        var problems = LevelChecks.Problems(Level(people, extra, target, arrows));
        // The problem must carry the level's number and name in front, but other problems may
        // stand beside it.
        Assert.True(problems.Any(p => p.StartsWith("level 01 'Fixture': ", StringComparison.Ordinal) && p.Contains(problem, StringComparison.Ordinal)),
            $"{layout}: {string.Join(" | ", problems)}");
    }

    /// <summary>
    /// Guards against false alarms. The wall under Ann has its top at 1 + 2 / 2 = 2, exactly the
    /// height of her feet, and must not count as something she stands inside. Bob's walk from z = 8
    /// to 16 crosses the road at z = 12, which is allowed for a walker though not for someone
    /// standing there.
    /// </summary>
    public static TheoryData<string, string, string> Fair() => new()
    {
        { "teetering on a wall, sitting at a bench, hanging under a beam",
          """{ "name": "Ann", "position": [0, 2, 14], "pose": "teeter", "apples": [ {} ] }, { "name": "Bob", "position": [4, 0, 12], "pose": "sitting", "apples": [ {} ] }, { "name": "Cy", "position": [-4, 1, 15], "pose": "hanging", "apples": [ {} ] }""",
          """, "walls": [ { "position": [0, 1, 14], "size": [4, 2, 0.4] }, { "position": [-4, 3.3, 15], "size": [3, 0.2, 0.2] } ], "scenery": [ { "kind": "bench", "position": [4, 0, 12.45] } ]""" },
        { "a car passing a lamp and a walker crossing its road",
          Target + """, { "name": "Bob", "position": [4, 0, 8], "walk": { "waypoints": [[4, 0, 8], [4, 0, 16]] }, "apples": [ {} ] }""",
          """, "scenery": [ { "kind": "lamp", "position": [8, 0, 13.5] } ], "vehicles": [ { "id": "car", "kind": "car", "path": { "points": [[-20, 0, 12], [20, 0, 12], [20, 0, 40], [-20, 0, 40]], "speed": 5 } } ]""" },
    };

    [Theory]
    [MemberData(nameof(Fair))]
    public void FairLayoutsHaveNoProblems(string layout, string people, string extra)
    {
        var problems = LevelChecks.Problems(Level(people, extra, target: 1, arrows: 9));
        Assert.True(problems.Count == 0, $"{layout}: {string.Join(" | ", problems)}");
    }

    /// <summary>
    /// The same people and wall with two required apples are reported in the Unfair table; only the
    /// lower target makes this level fair.
    /// </summary>
    [Fact]
    public void AHiddenSpareAppleIsFineWhenEnoughOthersAreOpen()
    {
        var level = Level(Target + """, { "name": "Bob", "position": [8, 0, 20], "apples": [ {} ] }""",
            """, "walls": [ { "position": [0, 1, 10], "size": [4, 2, 0.3] } ]""", target: 1, arrows: 3);
        Assert.Empty(LevelChecks.Problems(level));
        // Ann's line runs into the wall, which spans x -2 to 2. Bob's line to x = 8, z = 20 is at
        // x = 4 when it reaches z = 10 and passes beside it.
        Assert.Equal([false, true], LevelChecks.Sights(level).Select(s => s.IsClear));
    }
}
