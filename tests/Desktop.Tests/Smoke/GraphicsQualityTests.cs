using Orchard.Engine;
using Orchard.Engine.Storage;
using StbImageSharp;

namespace Orchard.Desktop.Tests.Smoke;

/// <summary>The graphics setting shows in the picture: the menu's orchard on high quality stands on soft shadows that low quality leaves out.</summary>
[Collection(VirtualDisplays.Name)]
public class GraphicsQualityTests
{
    /// <summary>The menu of a game whose settings hold nothing but the quality, so both runs open the same way.</summary>
    private static byte[] MenuPicture(TempDataDir data, int quality)
    {
        using (SqliteSettingsStore store = SqliteSettingsStore.Open(Path.Combine(data.Path, "settings.db"), new Log()))
        {
            store.SetInt("usePostFXkey", quality);
        }
        string shot = Path.Combine(data.Path, "menu.png");
        GameRun run = GameProcess.Run(["--data-dir", data.Path, "--framework", "off", "--size", "1280x720", "--seed", "7", "--screenshot", shot, "--screenshot-at", "5", "--exit-after", "5.5"], window: true);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue).Data;
    }

    [Fact]
    public void HighQualityDrawsShadowsThatLowQualityLeavesOut()
    {
        using var highData = new TempDataDir();
        using var lowData = new TempDataDir();
        byte[] high = MenuPicture(highData, 1);
        byte[] low = MenuPicture(lowData, 0);
        Assert.Equal(high.Length, low.Length);
        int darker = 0, lighter = 0;
        for (int i = 0; i < high.Length; i += 3)
        {
            int d = (high[i] + high[i + 1] + high[i + 2]) - (low[i] + low[i + 1] + low[i + 2]);
            if (d < -45) darker++;
            else if (d > 45) lighter++;
        }
        // The shadows only darken; what moves between the two runs changes a little both ways.
        int pixels = high.Length / 3;
        Assert.True(darker - lighter > pixels / 200, $"high quality darkens {darker} pixels and lightens {lighter} of {pixels}");
    }
}
