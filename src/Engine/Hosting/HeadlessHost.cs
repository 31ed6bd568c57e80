using System.Numerics;
using Orchard.Engine.Storage;

namespace Orchard.Engine.Hosting;

/// <summary>
/// Runs a world without a window: steps frames at a chosen frame time, injects touches and keys and
/// keeps the log in memory. Every engine and game test drives the game through one of these.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(ulong seed = 1, ISettingsStore? settings = null, bool makeCurrent = true)
    {
        LogSink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(LogSink);
        World = new World(new WorldOptions { Log = log, Settings = settings, Seed = seed });
        if (makeCurrent) World.Current = World;
    }

    public World World { get; }
    public MemoryLogSink LogSink { get; }

    /// <summary>The frame time used by <see cref="Step()"/>; 1/60 s by default.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    /// <summary>Runs one frame and the drawing pass.</summary>
    public void Step() => Step(FrameTime);

    public void Step(double realDelta)
    {
        World.Step(realDelta);
        World.RunDrawPass();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling((seconds / FrameTime) - 1e-9);
        StepFrames(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds) return false;
            Step();
            elapsed += FrameTime;
        }
        return true;
    }

    // Touch positions are pixels, origin bottom left.
    public void TouchDown(Vector2 position, int finger = 0) => World.Input.PointerDown(finger, position);
    public void TouchMove(Vector2 position, int finger = 0) => World.Input.PointerMove(finger, position);
    public void TouchUp(Vector2 position, int finger = 0) => World.Input.PointerUp(finger, position);

    /// <summary>Press and release at one point over two frames.</summary>
    public void Tap(Vector2 position, int finger = 0)
    {
        TouchDown(position, finger);
        Step();
        TouchUp(position, finger);
        Step();
    }

    /// <summary>
    /// Taps the UI control at <paramref name="path"/> (see <see cref="UI.UiSystem.FindByPath"/>) at its centre; false,
    /// and nothing tapped, when no active control has that path or something else would take the touch there.
    /// </summary>
    public bool TapControl(string path, int finger = 0)
    {
        SceneObject? obj = World.Ui.FindByPath(path);
        if (obj == null || World.Ui.TapPoint(obj) is not { } at) return false;
        Tap(at, finger);
        return true;
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> in <paramref name="frames"/> equal moves, one per frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, int finger = 0, bool release = true)
    {
        TouchDown(from, finger);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            TouchMove(Vector2.Lerp(from, to, i / (float)frames), finger);
            Step();
        }
        if (release)
        {
            TouchUp(to, finger);
            Step();
        }
    }

    public void KeyDown(Key key) => World.Input.KeyDown(key);
    public void KeyUp(Key key) => World.Input.KeyUp(key);

    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public IReadOnlyList<(LogLevel Level, string Message)> LogLines => LogSink.Lines;

    public void Dispose()
    {
        World.Shutdown();
        if (World.Current == World) World.Current = null;
        (World.Settings as IDisposable)?.Dispose();
    }
}
