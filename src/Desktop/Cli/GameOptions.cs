using Orchard.Engine.Net;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Cli;

/// <summary>How to run the game, as the command line asked.</summary>
public sealed record GameOptions
{
    /// <summary>Moves saved state and logs; null uses the user's folders.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>True starts in full screen, false keeps the window windowed even when the game asks otherwise; null follows the game.</summary>
    public bool? FullScreen { get; init; }

    /// <summary>The window size for this run; null uses the remembered size.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>The random seed; null picks one (and logs it).</summary>
    public ulong? Seed { get; init; }

    public NetworkMode Network { get; init; } = NetworkMode.Auto;

    /// <summary>The remote configuration's folder for this run (http(s) or file://); null uses the deployment settings'.</summary>
    public string? ConfigUrl { get; init; }

    /// <summary>No window: frames are stepped at 1/60 s as fast as they run.</summary>
    public bool Headless { get; init; }

    /// <summary>A PNG file to write the window into once, <see cref="ScreenshotAt"/> seconds after the first frame.</summary>
    public string? ScreenshotPath { get; init; }

    public double ScreenshotAt { get; init; } = 1.0;

    /// <summary>Quit after this many seconds (real time in a window, stepped time headless).</summary>
    public double? ExitAfter { get; init; }

    /// <summary>The level the saved progress is set to before the game starts (<c>--level N</c>); null leaves it.</summary>
    public int? Level { get; init; }

    /// <summary>The autoplayer plays the campaign (a demo).</summary>
    public bool Autoplay { get; init; }

    /// <summary>False runs the bare game: no services framework in the start scene (<c>--framework off</c>).</summary>
    public bool Framework { get; init; } = true;

    /// <summary>The start-up opens the framework's sample menu instead of the game (<c>--samples</c>).</summary>
    public bool Samples { get; init; }

    /// <summary>Also write the log to the console.</summary>
    public bool LogConsole { get; init; }

    /// <summary>Also log the detail of ordinary play at the debug level (<c>--verbose</c>).</summary>
    public bool Verbose { get; init; }

    /// <summary>The knobs of the stand-ins of outside services, with what <c>--sim</c> set.</summary>
    public SimKnobs Sim { get; init; } = SimHelp.DeclaredKnobs();
}
