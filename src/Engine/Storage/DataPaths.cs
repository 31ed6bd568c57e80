namespace Orchard.Engine.Storage;

/// <summary>
/// Where the game keeps its files on this machine: saved state in the data folder
/// (<c>$XDG_DATA_HOME/orchard-archer/</c>, by default <c>~/.local/share/orchard-archer/</c>) and logs in the log
/// folder (<c>$XDG_STATE_HOME/orchard-archer/logs/</c>, by default <c>~/.local/state/orchard-archer/logs/</c>).
/// A data-folder override (the <c>--data-dir</c> option) moves both: data in it, logs in its <c>logs</c> subfolder.
/// </summary>
/// <remarks>Resolving only computes paths; the folders are created on demand by <see cref="CreateDataDirectory"/> and <see cref="CreateLogDirectory"/>.</remarks>
public sealed class DataPaths
{
    public const string FolderName = "orchard-archer";
    public const string SettingsFileName = "settings.db";

    public DataPaths(string dataDirectory, string logDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        ArgumentException.ThrowIfNullOrEmpty(logDirectory);
        DataDirectory = Path.GetFullPath(dataDirectory);
        LogDirectory = Path.GetFullPath(logDirectory);
    }

    public string DataDirectory { get; }
    public string LogDirectory { get; }

    /// <summary>The settings database, in the data folder.</summary>
    public string SettingsFile => Path.Combine(DataDirectory, SettingsFileName);

    /// <summary>Resolves the folders from the environment, or from <paramref name="dataDirectoryOverride"/> when one is given.</summary>
    /// <param name="dataDirectoryOverride">The <c>--data-dir</c> value; a relative path is taken from the current folder.</param>
    /// <param name="environment">Reads an environment variable; <see cref="Environment.GetEnvironmentVariable(string)"/> by default.</param>
    /// <exception cref="InvalidOperationException">No override, and the user has no home folder to put the default folders in.</exception>
    public static DataPaths Resolve(string? dataDirectoryOverride = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataDirectoryOverride))
        {
            string root = Path.GetFullPath(dataDirectoryOverride);
            return new DataPaths(root, Path.Combine(root, "logs"));
        }
        environment ??= Environment.GetEnvironmentVariable;
        string data = BaseFolder(environment, "XDG_DATA_HOME", ".local/share");
        string state = BaseFolder(environment, "XDG_STATE_HOME", ".local/state");
        return new DataPaths(Path.Combine(data, FolderName), Path.Combine(state, FolderName, "logs"));
    }

    /// <summary>Creates the data folder if needed and returns its path.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public string CreateDataDirectory() => Directory.CreateDirectory(DataDirectory).FullName;

    /// <summary>Creates the log folder if needed and returns its path.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be created.</exception>
    public string CreateLogDirectory() => Directory.CreateDirectory(LogDirectory).FullName;

    public override string ToString() => $"data {DataDirectory}, logs {LogDirectory}";

    private static string BaseFolder(Func<string, string?> environment, string variable, string underHome)
    {
        // Relative values are to be ignored, as if the variable were unset.
        string? value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Home(environment), underHome);
    }

    private static string Home(Func<string, string?> environment)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) throw new InvalidOperationException("There is no home folder to keep the game's files in; give a data folder instead.");
        return home;
    }
}
