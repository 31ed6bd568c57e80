using Orchard.Content.Scenes;

namespace Orchard.Content.Tests.Scenes;

/// <summary>A copy of the shipped level files in a temporary folder, for a test that changes one of them.</summary>
internal sealed class LevelFolder : IDisposable
{
    public LevelFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orchard-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        foreach (string file in Directory.GetFiles(InGameScene.DefaultLevelFolder, "level-*.json")) File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
    }

    public string Path { get; }

    public void Write(int level, string json) => File.WriteAllText(System.IO.Path.Combine(Path, $"level-{level:00}.json"), json);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
