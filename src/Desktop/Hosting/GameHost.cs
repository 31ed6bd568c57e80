using System.Diagnostics;
using Orchard.Desktop.Cli;
using Orchard.Desktop.Window;
using Orchard.Engine;
using Orchard.Engine.Logging;
using Orchard.Desktop.Session;
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated;
using Orchard.Platform.Simulated.GameServices;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Desktop.Hosting;

/// <summary>
/// The running game on this machine: its folders, log, settings store and world, and the loop that drives it, in a
/// window or headless.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The frame time of a headless run.</summary>
    public const double HeadlessFrameTime = 1.0 / 60.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RollingFileLogSink? _fileLog;
    private DataFolderLock? _folderLock;
    private double _steppedTime;

    private GameHost(GameOptions options, SimKnobs? knobs)
    {
        Options = options;
        Log = new Log { DebugEnabled = options.Verbose };
        if (options.LogConsole) Log.AddSink(new ConsoleLogSink());
        ISettingsStore settings;
        try
        {
            Paths = DataPaths.Resolve(options.DataDirectory);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"{GameCommandLine.ProgramName}: cannot use the data folder ({e.Message}); nothing will be saved this run.");
            Log.Error($"Cannot use the data folder: {e.Message}; settings are kept in memory only");
        }
        if (Paths == null)
        {
            settings = new MemorySettingsStore();
        }
        else
        {
            // The log and the settings are apart: a log folder that cannot be made never costs the player the saves.
            try
            {
                _fileLog = new RollingFileLogSink(Paths.CreateLogDirectory());
                Log.AddSink(_fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{GameCommandLine.ProgramName}: cannot write the log in {Paths.LogDirectory} ({e.Message}); playing on without a log file.");
            }
            settings = OpenSettings(Paths);
        }

        ulong seed = options.Seed ?? (ulong)Environment.TickCount64 ^ ((ulong)Environment.ProcessId << 32);
        Func<double> realtime = options.Headless ? () => _steppedTime : () => _clock.Elapsed.TotalSeconds;
        World = new World(new WorldOptions { Log = Log, Settings = settings, Seed = seed, Realtime = realtime });
        World.Application.Network.Mode = options.Network;
        World.Current = World;
        if (options.Level is int level) World.Settings.SetInt("unlockedLevels", level);
        Knobs = knobs ?? options.Sim;
        World.Services.Set(Knobs);
        SimulatedAdNetworks.Install(World, Knobs);
        // The store keeps the account's purchases in its own file beside the settings, as a phone's store does.
        SimulatedStore.Install(World, Knobs, Paths?.DataDirectory);
        // The state folder holds the log folder; the analytics stand-in keeps what it "sent" beside it.
        World.Services.Set<IAnalytics>(new SimulatedAnalytics(Log, Paths == null ? null : Path.GetDirectoryName(Paths.LogDirectory)));
        World.Services.Set<IToastService>(new SimulatedToasts(World));
        SimulatedSocial.Install(World, Knobs).ShareItLinkSource = () => Orchard.Framework.DeploymentSettings.Of(World)?.ShareLink ?? "";
        Log.Info($"{World.Application.ProductName} {World.Application.Version} starting ({(options.Headless ? "headless" : "window")}, seed {seed}, network {options.Network}, {Paths?.ToString() ?? "no data folder"})");
        InstallSessionServices();
    }

    /// <summary>
    /// The game services' stand-in and the reminders, both keeping their files in the data folder, and the session
    /// bus that shows due reminders on the desktop (and holds off the screen saver in the window).
    /// </summary>
    private void InstallSessionServices()
    {
        string? folder = Paths?.DataDirectory;
        if (folder != null && !Directory.Exists(folder)) folder = null;
        SimulatedGameServices.Install(World, Knobs, folder, TimeProvider.System,
            () => DeploymentSettings.Of(World)?.GameServices.Achievements ?? []);
        Bus = SessionBus.TryConnect(null, out string problem);
        BusProblem = problem;
        DesktopReminders.Install(World, folder, TimeProvider.System,
            Bus == null ? null : new BusNotifier(Bus, World.Application.ProductName), problem);
    }

    /// <summary>The desktop session's bus, or null (<see cref="BusProblem"/> says why).</summary>
    public SessionBus? Bus { get; private set; }

    /// <summary>Why there is no <see cref="Bus"/>.</summary>
    public string BusProblem { get; private set; } = "";

    /// <summary>The data folder's lock, the settings store on it, and the reason on the console the first time saving fails for it.</summary>
    private ISettingsStore OpenSettings(DataPaths paths)
    {
        try
        {
            paths.CreateDataDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store finds out why and reports it with the rest.
        }
        _folderLock = DataFolderLock.Acquire(paths.DataDirectory);
        return GameSettingsStore.Open(paths.SettingsFile, Log, _folderLock.InUse,
            onProblem: notice => Console.Error.WriteLine($"{GameCommandLine.ProgramName}: {notice}"));
    }

    public GameOptions Options { get; }

    /// <summary>The knobs the stand-ins of this run read (also in the world's services).</summary>
    public SimKnobs Knobs { get; }
    public Log Log { get; }
    public World World { get; }

    /// <summary>
    /// Asked by the window after each frame is drawn: a file to save the frame into, or null. Tools that walk the
    /// game (the level pictures) set it.
    /// </summary>
    public Func<string?>? ScreenshotRequest { get; set; }

    /// <summary>Null when no data folder could be used.</summary>
    public DataPaths? Paths { get; }

    /// <summary>Seconds since the host was made.</summary>
    public double Elapsed => _clock.Elapsed.TotalSeconds;

    /// <summary>Makes the host; <paramref name="knobs"/> carries simulation settings over from an earlier run (a restart).</summary>
    public static GameHost Create(GameOptions options, SimKnobs? knobs = null) => new(options, knobs);

    /// <summary>Opens the first registered scene and runs until the game quits, the window closes or <c>--exit-after</c>; returns the exit code.</summary>
    public int Run()
    {
        try
        {
            OpenFirstScene();
            return Options.Headless ? RunHeadless() : GameWindow.Run(this);
        }
        catch (Exception e)
        {
            Log.Error($"The game stopped on an error: {e}");
            Console.Error.WriteLine($"{GameCommandLine.ProgramName}: the game stopped on an error: {e.Message} (details in the log)");
            return ExitCodes.Failure;
        }
        finally
        {
            World.Shutdown();
            Log.Info($"Shut down (peak memory {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB)");
        }
    }

    /// <summary>Asks for the first registered scene (it opens in the next frame).</summary>
    public void OpenFirstScene()
    {
        if (World.Scenes.SceneCountInBuildSettings > 0) World.Scenes.Load(0);
        else Log.Warning("No scenes are registered: the window stays empty");
    }

    /// <summary>One headless frame of <see cref="HeadlessFrameTime"/>, for hosts that step the game themselves (the scripted run).</summary>
    public void StepHeadless()
    {
        _steppedTime += HeadlessFrameTime;
        World.Step(HeadlessFrameTime);
        World.RunDrawPass();
    }

    private int RunHeadless()
    {
        double? exitAfter = Options.ExitAfter;
        while (!World.Application.QuitRequested)
        {
            StepHeadless();
            if (exitAfter is { } limit && _steppedTime >= limit - 1e-9)
            {
                Log.Info($"Exiting after {limit} s as asked");
                break;
            }
        }
        return ExitCodes.Success;
    }

    public void Dispose()
    {
        if (World.Current == World) World.Current = null;
        (World.Settings as IDisposable)?.Dispose();
        _folderLock?.Dispose();
        Bus?.Dispose();
        _fileLog?.Dispose();
    }
}
