using System.CommandLine;
using Orchard.Content;
using Orchard.Content.Scripting;
using Orchard.Desktop.Hosting;
using Orchard.Engine;
using Orchard.Engine.Shortcuts;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Cli;

/// <summary>
/// "script FILE": plays a game script (see <see cref="ScriptParser"/>) against the real scenes without a window, on a
/// fresh data folder unless <c>--data-dir</c> names one. Exit code 0 when every step held, 1 at the first that did
/// not, 2 for a script that cannot be read.
/// </summary>
public static class ScriptCommand
{
    public static Command Create(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        var file = new Argument<string>("file") { Description = "The script, one step a line: tap PATH, press KEY [for S], wait N [game|real], sim KEY=VALUE, expect log TEXT|/PATTERN/ [within S], expect no log …, expect key NAME VALUE|missing, expect shown|hidden PATH, expect text PATH TEXT, restart; '#' starts a comment." };
        var command = new Command("script", "Play a script of taps, keys, waits and expectations against the game, headless; exit code 1 when an expectation fails.") { file };
        command.SetAction(parse => Run(cli.ReadOptions(parse), parse.GetValue(file)!, parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    /// <summary>Parses and plays <paramref name="path"/>; returns the exit code.</summary>
    public static int Run(GameOptions options, string path, TextWriter output, TextWriter error)
    {
        IReadOnlyList<ScriptStep> steps;
        try
        {
            steps = ScriptParser.ParseFile(path);
        }
        catch (ScriptFormatException e)
        {
            error.WriteLine($"{GameCommandLine.ProgramName}: {e.Message}");
            return ExitCodes.Usage;
        }

        bool ownFolder = options.DataDirectory == null;
        string folder = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "orchard-script-" + Guid.NewGuid().ToString("N")[..12]);
        output.WriteLine($"script {path}: {steps.Count} steps, data folder {folder}");
        GameOptions run = options with { DataDirectory = folder, Headless = true, ScreenshotPath = null, Autoplay = false, Seed = options.Seed ?? 1 };
        SimKnobs knobs = options.Sim; // the --sim settings, kept across restarts
        string? failure = new ScriptRunner(() => HostedGame.Start(run, knobs), output).Run(steps);
        if (failure == null && ownFolder) TryDelete(folder);
        if (failure != null && ownFolder) output.WriteLine($"data folder kept: {folder}");
        return failure == null ? ExitCodes.Success : ExitCodes.Failure;
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A left-over temporary folder is harmless.
        }
    }

    /// <summary>The game as the desktop starts it, headless: its statics cleared, its scenes, stand-ins and data folder.</summary>
    private sealed class HostedGame : IScriptGame
    {
        private readonly GameHost _host;

        private HostedGame(GameHost host) => _host = host;

        public World World => _host.World;
        public SimKnobs Knobs => _host.Knobs;
        public double FrameTime => GameHost.HeadlessFrameTime;

        public static HostedGame Start(GameOptions options, SimKnobs knobs)
        {
            GameStatics.Reset();
            var host = GameHost.Create(options, knobs);
            ContentRoot.RegisterScenes(host.World, options.Framework, options.ConfigUrl, options.Samples);
            host.OpenFirstScene();
            return new HostedGame(host);
        }

        public void Step()
        {
            // As the window's input does: held keys press their shortcut controls (Space the shoot control, the
            // arrow keys the aim drag).
            ShortcutDriver.Of(World).Update(World.Input.GetKey);
            _host.StepHeadless();
        }

        public void Dispose()
        {
            _host.World.Shutdown();
            _host.Dispose();
            GameStatics.Reset();
        }
    }
}
