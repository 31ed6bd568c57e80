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
        GameRun run = GameProcess.Run(["--data-dir", data.Path, "--size", "1280x720", "--screenshot", shot, "--screenshot-at", "6", "--exit-after", "6.5"], window: true);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");

        PictureChecks.AssertLooksDrawn(shot);

        string[] log = data.LogLines();
        Assert.Contains(log, l => l.Contains("Scene 'Start' (0) loaded", StringComparison.Ordinal));
        // Through the loading screen to the gameplay scene's menu, which the picture shows.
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
