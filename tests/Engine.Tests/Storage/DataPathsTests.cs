/*
 * Checks how DataPaths.Resolve picks the data and log folders from an optional folder argument and
 * a lookup for environment variables. Passing the lookup in lets the tests supply their own
 * variables without touching those of the process. Resolving only computes paths; the Create
 * methods make the folders and return their paths.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// An empty or relative variable counts as unset, and the two variables fall back separately,
    /// as the row with only a data folder shows. A given folder overrides both and is used as it
    /// is, without the application's name added, and the logs go inside it.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Environments => new()
    {
        // XDG_DATA_HOME, XDG_STATE_HOME, --data-dir → data folder, log folder
        { null, null, null, "/home/ann/.local/share/orchard-archer", "/home/ann/.local/state/orchard-archer/logs" },
        { "/xdg/data", "/xdg/state", null, "/xdg/data/orchard-archer", "/xdg/state/orchard-archer/logs" },
        { "", "", null, "/home/ann/.local/share/orchard-archer", "/home/ann/.local/state/orchard-archer/logs" },
        { "relative/data", "relative/state", null, "/home/ann/.local/share/orchard-archer", "/home/ann/.local/state/orchard-archer/logs" },
        { "/xdg/data", null, null, "/xdg/data/orchard-archer", "/home/ann/.local/state/orchard-archer/logs" },
        { "/xdg/data", "/xdg/state", "/tmp/run-7", "/tmp/run-7", "/tmp/run-7/logs" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Folders_follow_the_environment_unless_a_data_folder_is_given(string? dataHome, string? stateHome, string? dataDir, string data, string logs)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = dataHome, ["XDG_STATE_HOME"] = stateHome };

        DataPaths paths = DataPaths.Resolve(dataDir, name => env.GetValueOrDefault(name));

        Assert.Equal(data, paths.DataDirectory);
        Assert.Equal(logs, paths.LogDirectory);
        Assert.Equal(Path.Combine(data, "settings.db"), paths.SettingsFile);
    }

    [Fact]
    public void A_relative_data_folder_is_taken_from_the_current_folder()
    {
        DataPaths paths = DataPaths.Resolve("saves", _ => null);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), paths.DataDirectory);
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves", "logs"), paths.LogDirectory);
    }

    [Fact]
    public void Folders_are_created_only_when_asked_for()
    {
        using var folder = new TempFolder();
        DataPaths paths = DataPaths.Resolve(Path.Combine(folder.Path, "a", "b"));
        Assert.False(Directory.Exists(paths.DataDirectory));

        // The log folder lies inside the data folder, so making it first also makes a, b and logs.
        // CreateDataDirectory must then accept a folder that already exists.
        Assert.Equal(paths.LogDirectory, paths.CreateLogDirectory());
        Assert.Equal(paths.DataDirectory, paths.CreateDataDirectory());
        Assert.True(Directory.Exists(paths.LogDirectory));
    }
}
