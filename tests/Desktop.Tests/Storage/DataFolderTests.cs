using System.Diagnostics;
using Orchard.Desktop.Tests.Smoke;
using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Desktop.Tests.Storage;

/// <summary>The built game on data folders that are not quite as expected: the saves go on or are kept, and the player is told.</summary>
public class DataFolderTests
{
    private static int SavedLevel(string dataDir)
    {
        using SqliteSettingsStore store = SqliteSettingsStore.Open(Path.Combine(dataDir, DataPaths.SettingsFileName), new Log());
        return store.GetInt("unlockedLevels");
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_costs_the_log_file_but_never_the_saves()
    {
        using var data = new TempDataDir();
        File.WriteAllText(Path.Combine(data.Path, "logs"), "a file where the log folder would go");

        GameRun run = GameProcess.Run(["--headless", "--autoplay", "--data-dir", data.Path, "--exit-after", "40"], timeoutSeconds: 120);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("cannot write the log", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Progress can't be saved", run.Error, StringComparison.Ordinal);
        Assert.True(SavedLevel(data.Path) > 1, "the levels won were not saved");
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_it_is_in_use_and_saves_nothing_over_the_first()
    {
        using var data = new TempDataDir();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The first copy is the bare game, which reaches its menu (and saves its level) without a first run's welcome page.
        foreach (string a in (string[])[GameProcess.GameDll, "--headless", "--framework", "off", "--data-dir", data.Path, "--log-console"]) start.ArgumentList.Add(a);
        using Process first = Process.Start(start)!;
        try
        {
            // The first copy holds the folder once it has logged its start.
            Assert.Contains("starting", first.StandardOutput.ReadLine() ?? "", StringComparison.Ordinal);

            GameRun second = GameProcess.Run(["--headless", "--autoplay", "--data-dir", data.Path, "--exit-after", "40", "--log-console"], timeoutSeconds: 120);

            Assert.True(second.ExitCode == 0, second.Error);
            Assert.Contains(GameSettingsStore.NoticePrefix + GameSettingsStore.FolderInUse, second.Error, StringComparison.Ordinal);
            // It played on (and won) with the values in memory.
            Assert.Contains("Level 1 won", second.Output, StringComparison.Ordinal);
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        Assert.Equal(1, SavedLevel(data.Path));
        Assert.DoesNotContain(Directory.GetFiles(data.Path), f => f.Contains(".damaged-", StringComparison.Ordinal));
    }
}
