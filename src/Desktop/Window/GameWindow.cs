using System.Diagnostics;
using Orchard.Desktop.Audio;
using Orchard.Desktop.Cli;
using Orchard.Desktop.Hosting;
using Orchard.Desktop.Input;
using Orchard.Desktop.Rendering;
using Orchard.Engine;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Window;

/// <summary>
/// The game's window and its frame loop. Each frame: window events (close, F11, F12, size), the world's input, one
/// world step, the sound, then — unless the window is minimised — the scene, the drawing pass and the UI. A
/// minimised window holds the engine's application pause until it is restored.
/// The drawing pass runs while minimised too, since behaviours keep state in it.
/// </summary>
internal sealed partial class GameWindow : IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly Log _log;
    private readonly GameOptions _options;
    private readonly Stopwatch _frameClock = new();
    private readonly object _minimisedPause = new();
    private MeshCache? _meshes;
    private TextureCache? _textures;
    private FontBook? _fonts;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private SoundOutput? _sound;
    private Session.ScreenSaverInhibit? _screenSaver;
    private WindowInput? _input;
    private readonly FrameStats? _stats = FrameStats.FromEnvironment();
    private byte _statsFlags;
    private long _frame;
    private int _targetFps = int.MinValue;
    private bool _open;
    private bool _firstFrameShown;
    private bool _sceneUnloaded;
    private int _staticBuilds;
    private double _lastCompaction = double.NegativeInfinity;

    /// <summary>
    /// A level's combined meshes may be rebuilt a few times as it starts; one compaction covers them. Only level
    /// changes count here: the scene change's own compaction comes before the level's first rebuild.
    /// </summary>
    private const double MinSecondsBetweenCompactions = 10;

    private GameWindow(GameHost host)
    {
        _host = host;
        _world = host.World;
        _log = host.Log;
        _options = host.Options;
    }

    /// <summary>Opens the window and runs the game in it; returns the exit code.</summary>
    public static int Run(GameHost host)
    {
        using var window = new GameWindow(host);
        return window.Open() ? window.Loop() : ExitCodes.NoDisplay;
    }

    private bool Open()
    {
        // The probe's connection stays open until the library has its own, so the display cannot start over between.
        using (DisplayProbe? probe = DisplayProbe.Open(out string why))
        {
            if (probe == null) return NoWindow(why);
            UseCaptureFolder();
            RaylibLog.RouteTo(_log);
            NativeHeap.KeepLargeBlocksApart();
            WindowSize size = _options.Size ?? RememberedSize();
            Rl.Raylib.SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.Msaa4xHint);
            Rl.Raylib.InitWindow(size.Width, size.Height, _world.Application.ProductName);
        }
        if (!Rl.Raylib.IsWindowReady()) return NoWindow("the window library could not start (see the raylib lines above in the log)");
        _open = true;
        Rl.Raylib.SetWindowMinSize(WindowSize.Minimum.Width, WindowSize.Minimum.Height);
        // Escape is the game's back key, not a way to close the window.
        Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
        _log.Info($"Window {Rl.Raylib.GetScreenWidth()} × {Rl.Raylib.GetScreenHeight()} open");
        _world.Services.Set<Orchard.Platform.IClipboard>(new WindowClipboard());

        _meshes = new MeshCache();
        _textures = new TextureCache(_log);
        _fonts = new FontBook(_log);
        _world.Ui.TextMeasure = _fonts;
        _scene = new SceneRenderer(_log, _meshes, _textures, _fonts);
        _ui = new UiRenderer(_textures, _fonts);
        _world.Scenes.SceneUnloaded += OnSceneUnloaded;
        _input = new WindowInput(_world);
        _sound = SoundOutput.Open(_world);
        // Half a 60 Hz frame of scene building a frame, so a background load is not held to one small chunk per drawn frame.
        _world.Scenes.BackgroundBuildBudget = 0.008;
        _screenSaver = new Session.ScreenSaverInhibit(_host.Bus, _host.BusProblem, _world.Application.ProductName, _log, _world.MainThread);
        StartFullScreen();
        FollowScreenSize();
        return true;
    }

    private bool NoWindow(string why)
    {
        string message = $"The game window could not be opened: {why}. Run it on a desktop, under a virtual display (xvfb-run), or with --headless.";
        _log.Error(message);
        Console.Error.WriteLine($"{GameCommandLine.ProgramName}: {message}");
        return false;
    }

    private int Loop()
    {
        double? firstFrame = null;
        bool screenshotDone = _options.ScreenshotPath == null;
        _frameClock.Start();
        double last = _frameClock.Elapsed.TotalSeconds;
        while (true)
        {
            _stats?.FrameStarts(_world.Scenes.ActiveScene.BuildIndex, _statsFlags);
            if (Rl.Raylib.WindowShouldClose())
            {
                _log.Info("Window closed");
                break;
            }
            if (_world.Application.QuitRequested) break;

            HandleWindowKeys();
            FollowFullScreen();
            FollowScreenSize();
            FollowFrameRate();
            _screenSaver!.Follow(_world.Screen.SleepTimeout == Engine.Screen.NeverSleep);
            _input!.Poll();

            bool minimised = Rl.Raylib.IsWindowMinimized() || Rl.Raylib.IsWindowHidden();
            FollowMinimised(minimised);
            double now = _frameClock.Elapsed.TotalSeconds;
            double dt = _frame == 0 ? 0 : now - last;
            last = now;
            // The arrow's thrust comes once a frame, so uneven frames change every flight; the demo steps the game
            // frame by frame as the headless check does, and plays the same game (slower on a busy machine).
            if (_options.Autoplay && dt > 0) dt = GameHost.HeadlessFrameTime;
            bool loadingBefore = _world.Scenes.IsLoading;
            _world.Step(dt);
            _sound!.Update();
            firstFrame ??= _host.Elapsed;
            double sinceFirst = _host.Elapsed - firstFrame.Value;

            if (minimised)
            {
                _world.RunDrawPass();
                Rl.Raylib.PollInputEvents();
                Rl.Raylib.WaitTime(0.05);
            }
            else
            {
                Rl.Raylib.BeginDrawing();
                _scene!.Render(_world, _frame);
                _world.RunDrawPass();
                _ui!.Draw(_world, _frame);
                // A picture of the game, not of a loading bar: a load under way holds the screenshot back.
                if (!screenshotDone && sinceFirst >= _options.ScreenshotAt && !_world.Scenes.IsLoading)
                {
                    screenshotDone = true;
                    SaveScreenshot(_options.ScreenshotPath!);
                }
                if (_host.ScreenshotRequest?.Invoke() is { } requested) SaveScreenshot(requested);
                Rl.Raylib.EndDrawing();
                KeepLibraryScreenshot();
                if (!_firstFrameShown)
                {
                    _firstFrameShown = true;
                    RaylibLog.StartUpDone = true;
                    double startup = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                    _log.Info($"First frame shown {startup.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
                }
            }
            int staticBuilds = Engine.Rendering.RenderScene.Of(_world).StaticBuildCount;
            bool rebuilt = staticBuilds != _staticBuilds;
            _staticBuilds = staticBuilds;
            if (_stats != null)
            {
                _statsFlags = (byte)((loadingBefore || _world.Scenes.IsLoading ? FrameStats.Loading : 0) | (_sceneUnloaded || rebuilt ? FrameStats.Changed : 0)
                    | (minimised ? FrameStats.Minimised : 0));
            }
            if (_sceneUnloaded && !minimised)
            {
                // What the frame just drawn did not use belonged to the scene that went: let it go now, before the
                // next scene is built next to it, not a few seconds later.
                _sceneUnloaded = false;
                _meshes!.Evict(_frame, 0);
                _textures!.Evict(_frame, 0);
                CompactAfterChange("scene change");
            }
            else if (rebuilt && !minimised)
            {
                // A level that starts or ends inside the scene rebuilds the combined meshes: the old ones are done with.
                _meshes!.Evict(_frame, 0);
                if (_frameClock.Elapsed.TotalSeconds - _lastCompaction >= MinSecondsBetweenCompactions)
                {
                    CompactAfterChange("level change");
                    _lastCompaction = _frameClock.Elapsed.TotalSeconds;
                }
            }
            else if (_frame % 60 == 0)
            {
                _meshes!.Evict(_frame, 300);
                _textures!.Evict(_frame, 300);
            }
            _frame++;

            // A screenshot held back by a load keeps the game open a little longer, so it is still taken.
            bool shotWaits = !screenshotDone && _world.Scenes.IsLoading;
            if (_options.ExitAfter is { } limit && sinceFirst >= limit && !(shotWaits && sinceFirst < limit + ScreenshotGrace))
            {
                if (!screenshotDone) _log.Warning($"Exiting after {limit} s, before the screenshot asked for at {_options.ScreenshotAt} s");
                _log.Info($"Exiting after {limit} s as asked");
                break;
            }
        }
        return ExitCodes.Success;
    }

    /// <summary>How long past <c>--exit-after</c> the window waits for a load to end so the screenshot can be taken.</summary>
    private const double ScreenshotGrace = 30;

    /// <summary>
    /// A minimised (or hidden) window holds the application pause, as a phone does for a game sent to the background,
    /// and the outside services' pages stand still until it is back.
    /// </summary>
    private void FollowMinimised(bool minimised)
    {
        if (minimised == _world.Pause.IsHeldBy(_minimisedPause)) return;
        _world.Overlays.IsSuspended = minimised;
        if (minimised)
        {
            _log.Info("Window minimised: the game is paused");
            _world.Pause.Hold(_minimisedPause);
        }
        else
        {
            _log.Info("Window restored: the game goes on");
            _world.Pause.ReleaseAll(_minimisedPause);
        }
    }

    private void OnSceneUnloaded(Scene scene) => _sceneUnloaded = true;

    /// <summary>
    /// A scene leaves its large arrays (combined meshes, pictures, sounds) behind, and the drawn game rebuilds its
    /// combined meshes as levels change. The collector on its own seldom compacts the large-object heap, so its free
    /// space only grew (about 5 MB a minute over a long autoplayed run, when the collector still ran in the background).
    /// One blocking, compacting collection while the scene or the level changes keeps it to what is alive.
    /// </summary>
    private void CompactAfterChange(string why)
    {
        long started = Stopwatch.GetTimestamp();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        // What the collection just finalised and the caches just evicted went back to the C heap; give it back too.
        NativeHeap.Trim();
        _log.Info($"Memory compacted after a {why} in {Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} ms ({GC.GetTotalMemory(false) / (1024 * 1024)} MB in use)");
    }

    private void FollowFrameRate()
    {
        int target = _world.Time.TargetFrameRate;
        if (target == _targetFps) return;
        _targetFps = target;
        // The platform default is the display's refresh rate (vsync paces it too); 60 where that is unknown.
        int refresh = Rl.Raylib.GetMonitorRefreshRate(Rl.Raylib.GetCurrentMonitor());
        int fps = target > 0 ? target : refresh > 0 ? refresh : 60;
        Rl.Raylib.SetTargetFPS(fps);
        _log.Info($"Frame rate {fps} per second");
    }

    public void Dispose()
    {
        if (!_open)
        {
            LeaveCaptureFolder();
            return;
        }
        _open = false;
        _stats?.Save(_log);
        SaveWindowSize();
        _world.Scenes.SceneUnloaded -= OnSceneUnloaded;
        _world.Shutdown();
        _sound?.Dispose();
        _screenSaver?.Dispose();
        _input?.Dispose();
        _world.Ui.TextMeasure = Engine.UI.ApproxTextMeasure.Instance;
        _scene?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _meshes?.Dispose();
        Rl.Raylib.CloseWindow();
        LeaveCaptureFolder();
    }
}
