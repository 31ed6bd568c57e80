/*
 * Tests how LevelLoader turns bytes into a level and how it refuses bad input with a
 * LevelFormatException that carries file, field and reason. Most cases start from the Valid text
 * and damage one spot, as a JSON tree through Mutate, as text, or as bytes through Replace. The
 * file tests work in temporary folders, which they delete in a finally block. They cover special
 * files, size limits, the match between file name and level number, and the reuse of a level
 * already read.
 */
using System.Text;
using System.Text.Json.Nodes;
using Orchard.Content.Levels;

namespace Orchard.Content.Tests.Levels;

public class LevelLoaderTests
{
    private const string Valid = """
    {
      "level": 3, "name": "Two Friends", "environment": "orchard",
      "totalTarget": 2, "totalArrows": 4,
      "player": { "position": [0, 0, 0], "yaw": 0 },
      "scenery": [ { "kind": "appleTree", "position": [4, 0, 20], "scale": 1.2 } ],
      "walls": [ { "position": [0, 1, 30], "size": [10, 2, 0.3], "look": "stone" } ],
      "vehicles": [ { "id": "cart1", "kind": "cart", "path": { "points": [[-10, 0, 25], [10, 0, 25]], "speed": 2 } } ],
      "people": [
        { "name": "Ann", "position": [-1, 0, 15], "yaw": 180, "apples": [ { "reward": 30 } ] },
        { "name": "Bob", "position": [0, 0, 0], "ride": "cart1", "rideOffset": [0, 0.8, 0],
          "apples": [ { "pose": "head" }, { "pose": "leftHand", "reward": 50 } ] }
      ],
      "spinners": [ { "kind": "windmill", "position": [20, 0, 40], "angles": [0, 0, 2] } ]
    }
    """;

    private static LevelData Parse(string json) => LevelLoader.Parse("level-03.json", Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Parses a new tree on every call, so a change made for one row can't leak into another.
    /// </summary>
    private static string Mutate(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(Valid)!.AsObject();
        change(node);
        return node.ToJsonString();
    }

    [Fact]
    public void AValidFileLoadsWithItsDefaults()
    {
        LevelData level = Parse(Valid);
        Assert.Equal(3, level.Number);
        // One apple from Ann and two from Bob.
        Assert.Equal(3, level.AppleCount);
        Assert.Equal(30, level.People[0].Apples[0].Reward);
        Assert.Equal("head", level.People[0].Apples[0].Pose);
        // Bob's first apple gives no reward and gets the default of 20, while Ann's keeps its
        // written 30.
        Assert.Equal(20, level.People[1].Apples[0].Reward);
        Assert.Equal("idle", level.People[0].Pose);
        Assert.Equal("cart1", level.People[1].Ride);
        Assert.Equal("loop", level.Vehicles[0].Path.Loop);
        // The file gives scale as a single number, yet the level holds a vector.
        Assert.Equal(1.2f, level.Scenery[0].Scale.X, 4);
        Assert.True(level.Spinners[0].OnlyAtNormalSpeed);
    }

    /// <summary>
    /// The columns are the file text, the path of the refused field and a part of the reason; the
    /// path is empty when the file as a whole is refused. Repeated keys and lone surrogates are
    /// made by replacing text, because a JsonObject holds a name only once and the escapes must
    /// reach the parser as written. A bad property name is reported at the object that contains it.
    /// 2147483648 is one more than an int can hold and must still give the range message, while
    /// 1e400 is beyond a double.
    /// </summary>
    public static TheoryData<string, string, string> Broken() => new()
    {
        { "{ not json", "", "is not valid JSON" },
        { "[]", "", "must be an object" },
        { Mutate(o => o.Remove("totalArrows")), "totalArrows", "is missing" },
        { Mutate(o => o["totalArrows"] = "five"), "totalArrows", "must be a whole number" },
        { Mutate(o => o["totalArrows"] = 1.5), "totalArrows", "must be a whole number" },
        { Mutate(o => o["totalArrows"] = 1), "totalArrows", "fewer than totalTarget" },
        { Mutate(o => o["totalTarget"] = 4), "totalTarget", "only 3 apple(s)" },
        { Mutate(o => o["totalTarget"] = 0), "totalTarget", "must be from 1 to 20" },
        { Mutate(o => o["environment"] = "moon"), "environment", "'moon' is not one of" },
        { Mutate(o => o["colour"] = "red"), "colour", "is not a known field" },
        { Mutate(o => o["player"] = 7), "player", "must be an object" },
        { Mutate(o => o["player"]!["position"] = new JsonArray(1, 2)), "player.position", "three numbers" },
        { Mutate(o => o["player"]!["position"] = new JsonArray(1, 2, 9000)), "player.position[2]", "from -500 to 500" },
        { Mutate(o => o["people"]![0]!["apples"]![0]!["reward"] = -5), "people[0].apples[0].reward", "must be from 1 to 1000" },
        { Mutate(o => o["people"]![1]!["apples"]![1]!["pose"] = "head"), "people[1].apples[1].pose", "already holds an apple" },
        { Mutate(o => o["people"]![1]!["ride"] = "tram9"), "people[1].ride", "names no vehicle" },
        { Mutate(o => o["people"]![0]!["walk"] = JsonNode.Parse("""{ "waypoints": [] }""")), "people[0].walk.waypoints", "at least one point" },
        { Mutate(o => o["people"]![1]!["path"] = JsonNode.Parse("""{ "points": [[0,0,0],[1,0,0]], "speed": 1 }""")), "people[1]", "only one of them" },
        { Mutate(o => o["people"] = new JsonArray()), "people", "at least one person" },
        { Mutate(o => o["vehicles"]![0]!["path"]!["points"] = JsonNode.Parse("[[0,0,0],[0,0,0]]")), "vehicles[0].path.points[1]", "repeats the point" },
        { Mutate(o => o["vehicles"]![0]!["path"]!["speed"] = 0), "vehicles[0].path.speed", "from 0.05 to 40" },
        { Mutate(o => o["scenery"]![0]!["color"] = "#zzzzzz"), "scenery[0].color", "is not a colour" },
        { Mutate(o => o["walls"]![0]!["size"] = new JsonArray(10, 0, 1)), "walls[0].size[1]", "from 0.02 to 100" },
        { Mutate(o => o["spinners"]![0]!["angles"] = new JsonArray(0, 400, 0)), "spinners[0].angles", "more than 90 degrees" },
        { Mutate(o => o["name"] = "bad\u0001name"), "name", "control characters" },
        { Mutate(o => o["player"]!["speed"] = 3), "player.speed", "is not a known field" },
        { Mutate(o => o["player"]!["extra"] = new JsonArray([.. Enumerable.Range(0, 100_000).Select(_ => (JsonNode)0)])), "player.extra", "is not a known field" },
        { Valid.Replace("\"yaw\": 0 }", "\"yaw\": 0, \"yaw\": 90 }"), "player.yaw", "appears twice" },
        { Valid.Replace("\"Ann\"", "\"\\ud800Ann\""), "people[0].name", "lone surrogate" },
        { Valid.Replace("\"Ann\"", "\"Ann\\udc00\\ud800\""), "people[0].name", "lone surrogate" },
        { Valid.Replace("\"reward\": 30", "\"rew\\udfffard\": 30"), "people[0].apples[0]", "lone surrogate" },
        { Mutate(o => o["totalArrows"] = JsonNode.Parse("1e400")), "totalArrows", "must be a whole number, not 1e400" },
        { Mutate(o => o["player"]!["yaw"] = JsonNode.Parse("1e400")), "player.yaw", "is 1e400, too large to be a number; it must be from -360 to 360" },
        { Mutate(o => o["totalArrows"] = 2147483648L), "totalArrows", "is 2147483648; it must be from 1 to 60" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRefusedNamingFileFieldAndReason(string json, string field, string reason)
    {
        // Throws accepts exactly this type, so a JSON or conversion exception that escapes the
        // loader fails the test.
        var e = Assert.Throws<LevelFormatException>(() => Parse(json));
        Assert.Equal("level-03.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.StartsWith("level-03.json: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The byte 0xC3 opens a two-byte character, but the closing quote follows it. The mark in the
    /// middle is valid UTF-8, so it passes the text check and is refused only as JSON.
    /// </summary>
    public static TheoryData<string, byte[], string> BadBytes() => new()
    {
        { "a raw 0xFF in a name", Replace(Valid, "Ann", [0x41, 0xFF, 0x6E]), "is not valid UTF-8 text (line 9: byte 0xFF)" },
        { "a cut-short two-byte character", Replace(Valid, "Two Friends", [0x54, 0xC3]), "is not valid UTF-8 text (line 2: byte 0xC3)" },
        { "an encoded surrogate", Replace(Valid, "Ann", [0xED, 0xA0, 0x80]), "is not valid UTF-8 text" },
        { "a mark in the middle", Replace(Valid, "\"level\"", [0xEF, 0xBB, 0xBF, .. "\"level\""u8]), "is not valid JSON" },
    };

    /// <summary>
    /// Works on bytes because invalid UTF-8 can't be carried through a string. Only the first match
    /// is replaced, and the text must occur: an index of -1 would make the slice throw.
    /// </summary>
    private static byte[] Replace(string json, string find, byte[] with)
    {
        int at = json.IndexOf(find, StringComparison.Ordinal);
        return [.. Encoding.UTF8.GetBytes(json[..at]), .. with, .. Encoding.UTF8.GetBytes(json[(at + find.Length)..])];
    }

    /// <summary>
    /// The first argument only labels the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBytes))]
    public void TextThatIsNotUtf8IsRefusedWithTheLoadersOwnMessage(string _, byte[] bytes, string reason)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse("level-03.json", bytes));
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same three bytes that are refused before a key are skipped at the very start.
    /// </summary>
    [Fact]
    public void AByteOrderMarkAtTheStartIsAccepted()
    {
        Assert.Equal(3, LevelLoader.Parse("level-03.json", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Valid)]).Number);
    }

    /// <summary>
    /// The first column selects what is placed under the level's file name: a pipe, a folder, or a
    /// symbolic link to the given path.
    /// </summary>
    public static TheoryData<string, string> NotRegularFiles() => new()
    {
        { "fifo", "is a pipe, not a regular file" },
        { "/dev/zero", "is a device, not a regular file" },
        { "/dev/urandom", "is a device, not a regular file" },
        { "/proc/self/status", "the file is larger than" },
        { "folder", "is a folder, not a file" },
    };

    /// <summary>
    /// Each of these reports a length of 0 (or none): the loader must neither block on it nor read it
    /// without end. A pipe with no writer blocks whoever opens it, so the check runs on its own thread
    /// with a time limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task FilesThatAreNotRegularAreRefusedQuicklyAndCheaply(string target, string reason)
    {
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            string file = Path.Combine(dir, "level-01.json");
            if (target == "fifo") Run("mkfifo", file);
            else if (target == "folder") Directory.CreateDirectory(file);
            else File.CreateSymbolicLink(file, target);
            // The /proc file would fit within the normal limit, so a cap of 64 bytes is needed to
            // see the reading stop.
            int cap = target.StartsWith("/proc", StringComparison.Ordinal) ? 64 : LevelLoader.MaxFileBytes;

            // If the loader blocks, WaitAsync gives up after five seconds and the test fails
            // instead of hanging. The stuck thread itself is not stopped.
            var (error, allocated) = await Task.Run(() =>
            {
                // The counter belongs to the current thread, so both readings are taken inside the
                // same synchronous delegate as the load.
                long before = GC.GetAllocatedBytesForCurrentThread();
                var e = Assert.Throws<LevelFormatException>(() => LoadCapped(file, cap));
                return (e, GC.GetAllocatedBytesForCurrentThread() - before);
            }).WaitAsync(TimeSpan.FromSeconds(5));

            Assert.Contains(reason, error.Reason, StringComparison.Ordinal);
            Assert.Equal("level-01.json", error.File);
            // Leaves room for buffers and the exception, but not for reading an endless device
            // into memory.
            Assert.InRange(allocated, 0, 4 * LevelLoader.MaxFileBytes);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The loader with a smaller cap, so a /proc file (a few hundred bytes that report 0) can be shown to be cut off.</summary>
    private static LevelData LoadCapped(string file, int cap)
    {
        // The normal cap goes through the real LoadFile. Only the smaller cap takes the path
        // below, which turns the reader's IOException into the loader's exception type so that the
        // caller can check both alike.
        if (cap == LevelLoader.MaxFileBytes) return LevelLoader.LoadFile(file);
        try
        {
            return LevelLoader.Parse(Path.GetFileName(file), Orchard.Engine.BoundedFile.ReadAll(file, cap));
        }
        catch (IOException e)
        {
            throw new LevelFormatException(Path.GetFileName(file), "", e.Message);
        }
    }

    /// <summary>
    /// Waits for the program to end, so the pipe exists before the loader opens it, and a non-zero
    /// exit code fails the test here.
    /// </summary>
    private static void Run(string program, string argument)
    {
        using var p = System.Diagnostics.Process.Start(program, [argument]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void MissingAndOversizedFilesAreRefused()
    {
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            var missing = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir, 1));
            Assert.Contains("does not exist", missing.Message, StringComparison.Ordinal);
            // One byte over the limit. The content doesn't matter, because the size is refused
            // first.
            File.WriteAllBytes(Path.Combine(dir, "level-01.json"), new byte[LevelLoader.MaxFileBytes + 1]);
            var big = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir, 1));
            Assert.Contains("at most", big.Message, StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(dir, "level-01.json"), Valid);
            // The text is valid but stands under the name of level 1, so the number inside must be
            // compared with the file name.
            var wrong = Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFolder(dir, 1));
            Assert.Contains("says level 3", wrong.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFileIsReadAgainOnlyWhenItsLengthOrWriteTimeChanges()
    {
        string dir = Directory.CreateTempSubdirectory("levels").FullName;
        string file = Path.Combine(dir, "level-03.json");
        try
        {
            File.WriteAllText(file, Valid);
            LevelData first = LevelLoader.LoadFile(file);
            // The same instance comes back, which shows that the file was not parsed again.
            Assert.Same(first, LevelLoader.LoadFile(file));

            // The same length, a later write: read again.
            File.WriteAllText(file, Valid.Replace("Two Friends", "Two Fiends!", StringComparison.Ordinal));
            // Both names have 11 characters, so the length gives no hint. Moving the time by two
            // seconds makes the change visible even if both writes got the same timestamp.
            File.SetLastWriteTimeUtc(file, File.GetLastWriteTimeUtc(file).AddSeconds(2));
            Assert.Equal("Two Fiends!", LevelLoader.LoadFile(file).Name);

            // Another length at the same write time: read again.
            DateTime written = File.GetLastWriteTimeUtc(file);
            File.WriteAllText(file, Valid.Replace("Two Friends", "Three Friends", StringComparison.Ordinal));
            // Putting the old time back leaves the length, now two bytes greater, as the only sign
            // of change.
            File.SetLastWriteTimeUtc(file, written);
            Assert.Equal("Three Friends", LevelLoader.LoadFile(file).Name);

            // A file that stops being valid is refused, not served from what was read before.
            File.WriteAllText(file, "{ not json");
            Assert.Throws<LevelFormatException>(() => LevelLoader.LoadFile(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
