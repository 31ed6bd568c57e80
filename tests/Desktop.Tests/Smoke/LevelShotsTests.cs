/*
 * Runs the game's "levels shots" command as a separate process: one test has it draw four levels
 * in a window and passes each picture to PictureChecks, the other asks for level 45 without a
 * display and expects exit code 2.
 */
namespace Orchard.Desktop.Tests.Smoke;

/// <summary>Opening views of a few levels from different places, drawn in the window.</summary>
[Collection(VirtualDisplays.Name)]
public class LevelShotsTests
{
    [Fact]
    public void LevelOpeningViewsAreDrawn()
    {
        using var data = new TempDataDir();
        string folder = Path.Combine(data.Path, "shots");
        int[] levels = [1, 19, 27, 44];
        GameRun run = GameProcess.Run(["levels", "shots", folder, .. levels.Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), "--data-dir", data.Path], window: true, timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        // The format pads to two digits, so level 1 is looked for as level-01.png.
        foreach (int n in levels) PictureChecks.AssertLooksDrawn(Path.Combine(folder, $"level-{n:00}.png"));
        // Catches extra pictures, which the loop above would not notice.
        Assert.Equal(levels.Length, Directory.GetFiles(folder, "*.png").Length);
    }

    [Fact]
    public void ALevelThatDoesNotExistIsRefused()
    {
        using var data = new TempDataDir();
        GameRun run = GameProcess.Run(["levels", "shots", Path.Combine(data.Path, "shots"), "45", "--data-dir", data.Path], noDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("level 45 does not exist", run.Error + run.Output);
    }
}
