/*
 * Plays single levels through LevelCommands.Check and reads the report it writes. Every test works
 * on its own copy of the level files, so it can overwrite one with a broken or unwinnable level
 * before calling the Check helper. The report starts with the level's line and, after a win, ends
 * with a speed line and a verdict, which is why the tests index from both ends. The class shares a
 * collection with the script tests, because both play the game through static state.
 */
using System.Text.RegularExpressions;
using Orchard.Desktop.Cli;

namespace Orchard.Desktop.Tests.Cli;

/// <summary>"levels check": one line per level played, and the exit code says whether every level was won.</summary>
[Collection(GameSingletons.Name)]
public class LevelCommandTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-check-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit builds a new instance for each test, so each starts from unmodified levels and Dispose
    /// removes the copy afterwards.
    /// </summary>
    public LevelCommandTests()
    {
        Directory.CreateDirectory(_folder);
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "levels"), "level-*.json"))
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The fixed seed gives repeated runs the same starting point. Empty lines are dropped so that
    /// [^1] is the last line with text.
    /// </summary>
    private (int Code, string[] Lines) Check(int level)
    {
        var output = new StringWriter();
        int code = LevelCommands.Check(new GameOptions { Headless = true, Seed = 1 }, level, output, _folder);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AWonLevelPrintsItsCountsAndExitsZero()
    {
        (int code, string[] lines) = Check(3);
        Assert.Equal(0, code);
        Assert.Matches(@"^level 03  arrows  4  apples  1  won   used  1 +\d+\.\d s$", lines[0]);
        // The speed line adds up the levels' game seconds.
        string seconds = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[^2];
        // The last two words of the level line are the number and "s", so [^2] picks the seconds.
        // With one level played, the total must be that same number; it is escaped because its
        // decimal point is a pattern character.
        Assert.Matches(@"^" + Regex.Escape(seconds) + @" game seconds played in \d+\.\d\d s: \d+× real time$", lines[^2]);
        Assert.Equal("every level won", lines[^1]);
    }

    [Fact]
    public void ALevelThatDoesNotLoadExitsOne()
    {
        // The closing brace is missing, so the file is not valid JSON.
        File.WriteAllText(Path.Combine(_folder, "level-02.json"), "{ \"level\": 2 ");
        (int code, string[] lines) = Check(2);
        Assert.Equal(1, code);
        Assert.StartsWith("level 02  does not load: level-02.json", lines[0]);
    }

    [Fact]
    public void ALevelTheAutoplayerCannotWinExitsOne()
    {
        // The only apple stands behind a wall.
        File.WriteAllText(Path.Combine(_folder, "level-01.json"), """
            {
              "level": 1, "name": "Walled", "environment": "orchard", "totalTarget": 1, "totalArrows": 3,
              "player": { "position": [0, 0, 0] },
              "walls": [ { "position": [0, 1.5, 6], "size": [4, 3, 0.3] } ],
              "people": [ { "name": "Ada", "position": [0, 0, 10], "yaw": 180, "apples": [ { "pose": "head" } ] } ]
            }
            """);
        (int code, string[] lines) = Check(1);
        Assert.Equal(1, code);
        // The wall stands at depth 6, between the player at 0 and the apple at 10. The expected
        // report shows no arrow used, and the attempt ends by running out of time.
        Assert.Contains("lost  used  0", lines[0]);
        Assert.EndsWith("(timed out)", lines[0]);
    }
}

/// <summary>The game keeps its singletons in statics: what plays the game in this process runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletons
{
    public const string Name = "The game's singletons";
}
