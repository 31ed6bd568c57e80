namespace Orchard.Desktop.Tests.Smoke;

/// <summary>A fresh data folder for one run of the game, removed afterwards.</summary>
internal sealed class TempDataDir : IDisposable
{
    public TempDataDir() => Path = Directory.CreateTempSubdirectory("orchard-archer-test-").FullName;

    public string Path { get; }

    /// <summary>Every line of the game's log files.</summary>
    public string[] LogLines()
    {
        string logs = System.IO.Path.Combine(Path, "logs");
        return Directory.Exists(logs) ? Directory.GetFiles(logs).SelectMany(File.ReadAllLines).ToArray() : [];
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleaning.
        }
    }
}
