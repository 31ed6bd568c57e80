/*
 * Gives a test real files to work on: the constructor makes the folder, Write puts files in it,
 * and Dispose removes everything.
 */
namespace Orchard.Engine.Tests.Net;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The random GUID keeps tests running at the same time apart.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orchard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string name, byte[] content)
    {
        string file = System.IO.Path.Combine(Path, name);
        File.WriteAllBytes(file, content);
        return file;
    }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
