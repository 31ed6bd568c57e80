using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Tests.Fixtures;

namespace Orchard.Tests.Progress;

/// <summary>
/// A headless run for the front-end behaviours with every static of the game cleared first and last,
/// so each test starts like a fresh process. Scenes are registered by the test.
/// </summary>
internal sealed class FrontEndHost : IDisposable
{
    public FrontEndHost(ISettingsStore? settings = null)
    {
        ResetStatics();
        Host = new HeadlessHost(settings: settings);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ISettingsStore Store => World.Settings;

    /// <summary>Registers a scene built by <paramref name="build"/>, loads it and runs its first frame.</summary>
    public void Open(string name, Action<Scene> build)
    {
        World.Scenes.Register(name, build);
        World.Scenes.Load(name);
        Host.Step();
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool Logged(string line) => Host.LogLines.Any(l => l.Message == line);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    public static void ResetStatics() => GameStatics.Reset();
}
