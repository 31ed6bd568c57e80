namespace Orchard.Desktop.Tests.Smoke;

/// <summary>The built game, run as a player would start it.</summary>
[Collection(VirtualDisplays.Name)]
public class GameSmokeTests
{
    [Fact]
    public void TheGameOpensAWindowDrawsItAndExitsCleanly()
    {
        using var data = new TempDataDir();
        string shot = Path.Combine(data.Path, "shots", "menu.png");
        string output = Path.Combine(data.Path, "console.txt");
        // A first run: the welcome page's claim button (its centre in a 1280 × 720 window) is clicked once it is up.
        string script = $"""
            '{GameProcess.Dotnet}' '{GameProcess.GameDll}' --data-dir '{data.Path}' --size 1280x720 --screenshot '{shot}' --screenshot-at 14 --exit-after 14.5 --log-console > '{output}' 2>&1 &
            game=$!
            for i in $(seq 300); do grep -q "welcome gift page opens" '{output}' && break; sleep 0.1; done
            sleep 1.5
            xdotool mousemove 640 520 sleep 0.3 mousedown 1 sleep 0.1 mouseup 1
            wait $game
            echo "exit $?" >> '{output}'
            """;
        GameProcess.RunShell(script, timeoutSeconds: 60);
        string console = File.Exists(output) ? File.ReadAllText(output) : "";
        Assert.True(console.Contains("exit 0", StringComparison.Ordinal), console);

        PictureChecks.AssertLooksDrawn(shot);

        string[] log = data.LogLines();
        Assert.Contains(log, l => l.Contains("Scene 'Start' (0) loaded", StringComparison.Ordinal));
        // The gift is paid and the start-up goes on, through the loading screen, to the gameplay scene's menu, which the picture shows.
        Assert.Contains(log, l => l.Contains("Total money " + 500, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scene 'InGame' (2) loaded", StringComparison.Ordinal));
        // The framework writes its own progress lines (a run of dashes first) at error level.
        Assert.DoesNotContain(log, l => l.Contains("[Error]", StringComparison.Ordinal) && !l.Contains("[Error] ---", StringComparison.Ordinal));
        // The only warning allowed is the one for a machine without a sound device.
        string[] warnings = log.Where(l => l.Contains("[Warning]", StringComparison.Ordinal)).ToArray();
        Assert.True(warnings.Length == 0 || (warnings.Length == 1 && warnings[0].Contains("without sound", StringComparison.Ordinal)), string.Join('\n', warnings));
        Assert.True(File.Exists(Path.Combine(data.Path, "settings.db")));
    }

    [Fact]
    public void WithoutADisplayTheGameSaysSoAndExitsNonZero()
    {
        using var data = new TempDataDir();
        GameRun run = GameProcess.Run(["--data-dir", data.Path, "--exit-after", "1"], noDisplay: true);
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("window could not be opened", run.Error);
        Assert.Contains("--headless", run.Error);
        Assert.Contains(data.LogLines(), l => l.Contains("[Error] The game window could not be opened", StringComparison.Ordinal));
    }

    [Fact]
    public void HeadlessTheGameRunsWithoutAWindow()
    {
        using var data = new TempDataDir();
        GameRun run = GameProcess.Run(["--headless", "--data-dir", data.Path, "--exit-after", "2", "--log-console"], noDisplay: true);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Scene 'Start' (0) loaded", run.Output);
        Assert.Contains("Exiting after 2 s", run.Output);
    }

    [Fact]
    public void LevelOptionSetsTheProgressThePlayButtonOpens()
    {
        using var data = new TempDataDir();
        GameRun run = GameProcess.Run(["--headless", "--autoplay", "--level", "44", "--data-dir", data.Path, "--exit-after", "20", "--log-console"], noDisplay: true, timeoutSeconds: 120);
        Assert.Equal(0, run.ExitCode);
        // The level's start is reported to analytics a few seconds into it.
        Assert.Contains("\"name\":\"Levelstart_44\"", run.Output);
        Assert.DoesNotContain("\"name\":\"Levelstart_1\"", run.Output);
    }

    [Fact]
    public void ALevelStartedSoonAfterTheSceneChangeIsStillFollowedByACompaction()
    {
        // The level's combined meshes are built after the gameplay scene's own compaction, and the arrays they are
        // made from are let go once uploaded: the level start's collection must not be skipped for coming within
        // seconds of the scene change's.
        using var data = new TempDataDir();
        GameRun run = GameProcess.Run(["--autoplay", "--level", "1", "--data-dir", data.Path, "--exit-after", "12", "--log-console"], window: true, timeoutSeconds: 120);
        Assert.Equal(0, run.ExitCode);
        string[] log = run.Output.Split('\n');
        int scene = Array.FindLastIndex(log, l => l.Contains("Memory compacted after a scene change", StringComparison.Ordinal));
        int started = Array.FindIndex(log, l => l.Contains("currentTarget 0", StringComparison.Ordinal));
        Assert.True(scene >= 0 && started > scene, run.Output);
        Assert.Contains(log[started..], l => l.Contains("Memory compacted after a level change", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Unrecognized command or argument '--no-such-option'", "--no-such-option")]
    [InlineData("'10x' is not a size", "--size", "10x")]
    public void BadCommandLinesExitWithTwo(string message, params string[] args)
    {
        GameRun run = GameProcess.Run(args, noDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
    }
}
