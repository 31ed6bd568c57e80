/*
 * Defines the command line and turns it into the options a game run needs. The constructor builds
 * the root command, hooks in the checks and adds the subcommands; Invoke then parses the
 * arguments, and either prints the errors and returns the usage code or runs the chosen action.
 * Checks come in three layers: custom parsers judge a single value's text, option validators judge
 * a folder or address, and Validate judges values and combinations across options. ReadOptions
 * runs only after these have passed, so it converts values without reporting errors of its own.
 * Options marked Recursive are also accepted after a subcommand's name.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Orchard.Engine.Net;
using Orchard.Framework;
using Orchard.Platform.Simulated;

namespace Orchard.Desktop.Cli;

/// <summary>
/// The command line: the options that start the game, shared with every subcommand (see <see cref="Subcommands"/>),
/// and the rules for bad input: an unknown option or a bad value prints a message on standard error and exits with
/// <see cref="ExitCodes.Usage"/>.
/// </summary>
public sealed class GameCommandLine
{
    public const string ProgramName = "orchard-archer";

    private readonly Option<string?> _dataDir = new("--data-dir")
    {
        Description = "Keep saved progress, settings and logs in DIR (logs in DIR/logs) instead of the user's folders.",
        HelpName = "DIR",
        Recursive = true,
    };

    /// <summary>
    /// Two switches rather than one value: giving neither leaves the choice open, and Validate
    /// refuses both together.
    /// </summary>
    private readonly Option<bool> _windowed = new("--windowed") { Description = "Stay in a window, even when the game asks for full screen (F11 still switches)." };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in full screen." };

    /// <summary>
    /// Not recursive, so a subcommand can declare a --size of its own, as "ads show" does.
    /// </summary>
    private readonly Option<WindowSize?> _size = new("--size")
    {
        Description = $"Open the window W pixels wide and H tall for this run (at least {WindowSize.Minimum}).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    private readonly Option<ulong?> _seed = new("--seed")
    {
        Description = "Seed the game's random numbers with N, so a run can be repeated.",
        HelpName = "N",
        Recursive = true,
        CustomParser = ParseSeed,
    };

    private readonly Option<string> _network = new("--network")
    {
        Description = "auto reads the machine's network; online and offline force the answer (offline fails every web request at once).",
        HelpName = "auto|online|offline",
        DefaultValueFactory = _ => "auto",
        Recursive = true,
    };

    private readonly Option<string?> _configUrl = new("--config-url")
    {
        Description = "Read the remote configuration from URL for this run: an http(s) folder address or a local folder.",
        HelpName = "URL",
        Recursive = true,
    };

    private readonly Option<bool> _headless = new("--headless") { Description = "Run the game without a window, stepping frames of 1/60 s as fast as they go." };

    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save the window as a PNG picture in FILE once, after --screenshot-at seconds.", HelpName = "FILE" };

    /// <summary>
    /// Nullable with no default value, so Validate can tell "not given" from "given as 1" and
    /// refuse it without --screenshot; ReadOptions fills in the 1.
    /// </summary>
    private readonly Option<double?> _screenshotAt = new("--screenshot-at")
    {
        Description = "When to take the --screenshot, in seconds after the first frame (default 1); held back while a scene loads.",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };

    private readonly Option<double?> _exitAfter = new("--exit-after")
    {
        Description = "Quit after SECONDS (real time in a window, game time with --headless).",
        HelpName = "SECONDS",
        Recursive = true,
        CustomParser = ParseSeconds,
    };

    /// <summary>
    /// Reads the value with the level commands' own number parser and keeps the first number it
    /// yields.
    /// </summary>
    private readonly Option<int?> _level = new("--level")
    {
        Description = "Set the saved progress to level N before the game starts, so the menu's play button (and --autoplay) opens it; the data folder keeps it.",
        HelpName = "N",
        CustomParser = r => LevelCommands.LevelNumbers(r).FirstOrDefault(),
    };

    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "Let the autoplayer play the campaign, level after level, as a demo." };

    private readonly Option<string> _framework = new("--framework")
    {
        Description = "off runs the bare game: a start scene without the services framework's objects, start-up and pages, as the level tools and benchmarks need it.",
        HelpName = "on|off",
        DefaultValueFactory = _ => "on",
        Recursive = true,
    };

    private readonly Option<bool> _samples = new("--samples") { Description = "Open the services framework's sample pages (\"MenuSample\" and its chain) after the start scene instead of the game.", Recursive = true };

    private readonly Option<bool> _logConsole = new("--log-console") { Description = "Also write the log to the console.", Recursive = true };
    private readonly Option<bool> _verbose = new("--verbose") { Description = "Also log the detail of ordinary play (presses, shots, vehicles at stops) at the debug level.", Recursive = true };

    /// <summary>
    /// One value per occurrence: "--sim a=1 --sim b=2" gives two pairs, while in "--sim a=1 b=2"
    /// the second is not taken as a --sim value.
    /// </summary>
    private readonly Option<string[]> _sim = new("--sim")
    {
        Description = "Steer the stand-ins of the outside services (ads …) with KEY=VALUE; repeatable. The keys are listed below.",
        HelpName = "KEY=VALUE",
        Recursive = true,
        Arity = ArgumentArity.ZeroOrMore,
        AllowMultipleArgumentsPerToken = false,
    };

    /// <summary>
    /// The order matters: the options are in Root before the help is adjusted and before the
    /// subcommands are added, and the shared checks go in last, once the whole command tree exists.
    /// </summary>
    public GameCommandLine(Func<GameOptions, int> runGame)
    {
        ArgumentNullException.ThrowIfNull(runGame);
        // With the values limited here, the fallback arm of the switch in ReadOptions stands for
        // "auto" alone.
        _network.AcceptOnlyFromAmong("auto", "online", "offline");
        _framework.AcceptOnlyFromAmong("on", "off");
        _dataDir.Validators.Add(ValidateDataDir);
        // On the option: reading it resolves the folder, so a refused one must never reach the run.
        _configUrl.Validators.Add(ValidateConfigUrl);
        Root = new RootCommand("Orchard Archer: shoot the apples off people's heads, without hitting the people.");
        // A new option field must be listed here as well, or the root command does not recognise
        // it.
        foreach (Option o in (Option[])[_dataDir, _windowed, _fullscreen, _size, _seed, _network, _configUrl, _headless, _screenshot, _screenshotAt, _exitAfter, _level, _autoplay, _framework, _samples, _logConsole, _verbose, _sim])
            Root.Options.Add(o);
        Root.Validators.Add(Validate);
        // Without a width the help is laid out for an endless line; keep it to a terminal's.
        foreach (Option o in Root.Options)
        {
            // The help option comes with RootCommand, so it is looked up among the options instead
            // of being created here.
            if (o is HelpOption help) help.Action = new HelpAction { MaxWidth = HelpWidth() };
        }
        SimHelp.ListKnobsIn(Root);
        Root.SetAction(parse => runGame(ReadOptions(parse)));
        // Hands over this object while its constructor is still running, so whatever the
        // subcommands use, Root included, must be set above this line.
        Subcommands.AddTo(this);
        // The shared options' checks run only for the command invoked, so every command that runs carries them.
        CheckSharedOptionsIn(Root);
    }

    /// <summary>
    /// Walks the whole tree below the parent. A command without an action only groups others, like
    /// "ads", and gets no check itself, but its children, like "show", are still visited.
    /// </summary>
    private void CheckSharedOptionsIn(Command parent)
    {
        foreach (Command sub in parent.Subcommands)
        {
            if (sub.Action != null) sub.Validators.Add(Validate);
            CheckSharedOptionsIn(sub);
        }
    }

    public RootCommand Root { get; }

    /// <summary>Parses <paramref name="args"/> and runs the game or the subcommand asked for; returns the exit code.</summary>
    public static int Run(string[] args, Func<GameOptions, int> runGame, TextWriter? output = null, TextWriter? error = null) =>
        new GameCommandLine(runGame).Invoke(args, output ?? Console.Out, error ?? Console.Error);

    /// <summary>
    /// Any parse error stops the run before an action starts: each message goes to the error
    /// writer, followed by a hint, and the usage code is returned. Otherwise the action's result
    /// becomes the exit code.
    /// </summary>
    public int Invoke(string[] args, TextWriter output, TextWriter error)
    {
        ParseResult parse = Root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (ParseError e in parse.Errors) error.WriteLine($"{ProgramName}: {e.Message}");
            error.WriteLine($"Run '{ProgramName} --help' for the options.");
            return ExitCodes.Usage;
        }
        // With the library's handler off, an exception thrown by an action reaches the caller
        // instead of being printed and turned into an exit code here.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>The game options of a parse (a subcommand reads the shared ones the same way).</summary>
    public GameOptions ReadOptions(ParseResult parse)
    {
        // These two become one three-way setting: --fullscreen gives true, --windowed gives false
        // and neither gives null.
        bool windowed = parse.GetValue(_windowed), fullscreen = parse.GetValue(_fullscreen);
        string? dataDir = parse.GetValue(_dataDir), shot = parse.GetValue(_screenshot);
        // Absolute from the start: the window later works in a folder of its own.
        return new GameOptions
        {
            DataDirectory = string.IsNullOrEmpty(dataDir) ? null : Path.GetFullPath(dataDir),
            FullScreen = fullscreen ? true : windowed ? false : null,
            Size = parse.GetValue(_size),
            Seed = parse.GetValue(_seed),
            Network = parse.GetValue(_network) switch
            {
                "online" => NetworkMode.Online,
                "offline" => NetworkMode.Offline,
                _ => NetworkMode.Auto,
            },
            ConfigUrl = ConfigFolder(parse.GetValue(_configUrl)),
            Headless = parse.GetValue(_headless),
            ScreenshotPath = string.IsNullOrWhiteSpace(shot) ? null : Path.GetFullPath(shot),
            ScreenshotAt = parse.GetValue(_screenshotAt) ?? 1.0,
            ExitAfter = parse.GetValue(_exitAfter),
            LogConsole = parse.GetValue(_logConsole),
            Verbose = parse.GetValue(_verbose),
            Level = parse.GetValue(_level),
            Autoplay = parse.GetValue(_autoplay),
            Framework = parse.GetValue(_framework) != "off",
            Samples = parse.GetValue(_samples),
            Sim = ReadKnobs(parse.GetValue(_sim)),
        };
    }

    /// <summary>The stand-ins' knobs, declared, with the <c>--sim</c> pairs set (they were checked at parse time).</summary>
    private static SimKnobs ReadKnobs(string[]? pairs)
    {
        // Starts from the declared knobs, so those not mentioned in a pair keep their declared
        // state.
        SimKnobs knobs = SimHelp.DeclaredKnobs();
        foreach (string pair in pairs ?? [])
        {
            // Validate has tried the same pairs on a scratch set, so a refusal here means the two
            // have come apart; that is a programming error, not bad input, hence the exception.
            if (!knobs.TrySet(pair, requireDeclared: true, out string error)) throw new InvalidOperationException(error);
        }
        return knobs;
    }

    /// <summary>
    /// Holds the rules that need more than one option, and the ranges the parsers leave open. Each
    /// broken rule adds an error to the result, so one run can report several, and Invoke then
    /// refuses to start anything.
    /// </summary>
    private void Validate(CommandResult result)
    {
        // The root's own parse runs the shared options' parsers; under a subcommand they run only when a value is read,
        // which records what a parser refused among the parse's errors before the command runs.
        if (result.Command != Root)
        {
            // These are the options with a custom parser. A new one with such a parser belongs in
            // this list too, or its bad values go unreported at parse time under a subcommand.
            Read(result, _size);
            Read(result, _seed);
            Read(result, _screenshotAt);
            Read(result, _exitAfter);
            Read(result, _level);
        }
        if (Value(result, _windowed) && Value(result, _fullscreen)) result.AddError("--windowed and --fullscreen cannot both be given.");
        string? shot = Value(result, _screenshot);
        if (shot != null && Value(result, _headless)) result.AddError("--screenshot needs a window; it cannot be used with --headless.");
        // The blank test comes first so the folder test sees only real names; a blank name would
        // otherwise be dropped silently by ReadOptions.
        if (shot != null && string.IsNullOrWhiteSpace(shot)) result.AddError("--screenshot needs a file name.");
        else if (shot != null && Directory.Exists(shot)) result.AddError($"--screenshot '{shot}' is a folder; give a file name for the picture.");
        double? at = Value(result, _screenshotAt);
        if (at != null && shot == null) result.AddError("--screenshot-at needs --screenshot FILE.");
        // Written as a negated range so that NaN, which fails every comparison, would be refused
        // too. 0 is allowed and means the first frame; -1 is refused.
        if (at is { } a && !(a >= 0 && double.IsFinite(a))) result.AddError($"--screenshot-at {Format(a)} is not a time: give 0 or more seconds.");
        // Unlike the screenshot time, 0 is refused here: the run must last some time.
        if (Value(result, _exitAfter) is { } e && !(e > 0 && double.IsFinite(e))) result.AddError($"--exit-after {Format(e)} is not a time: give more than 0 seconds.");
        if (Value(result, _sim) is { Length: > 0 } pairs)
        {
            // A throwaway set, used only to learn whether each pair is accepted; ReadKnobs builds
            // the one the game gets. Every bad pair gets its own message.
            SimKnobs scratch = SimHelp.DeclaredKnobs();
            foreach (string pair in pairs)
            {
                if (!scratch.TrySet(pair, requireDeclared: true, out string error)) result.AddError($"--sim: {error} (see --help for the keys).");
            }
        }
    }

    /// <summary>
    /// The value is dropped on purpose: reading it is what makes the option's parser run and record
    /// its error.
    /// </summary>
    private static void Read<T>(CommandResult result, Option<T> option) => Value(result, option);

    private static void ValidateConfigUrl(OptionResult result)
    {
        if (result.Tokens.Count == 0) return;
        try
        {
            // Called only for its exception; the resolved address is discarded and worked out
            // again in ReadOptions. A refusal becomes an ordinary parse error, so the user sees a
            // message and the usage code.
            ConfigFolder(result.Tokens[0].Value);
        }
        catch (DeploymentSettingsException refused)
        {
            result.AddError(refused.Message);
        }
    }

    /// <summary>
    /// Looks at the text as typed, before it is made absolute. A folder that does not exist yet
    /// passes; a blank name, an existing file and a name starting with a dash do not. "-x" is
    /// refused, while "./-x" is accepted.
    /// </summary>
    private static void ValidateDataDir(OptionResult result)
    {
        if (result.Tokens.Count == 0) return;
        string dir = result.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(dir)) result.AddError("--data-dir needs a folder name (it was empty or only spaces).");
        else if (dir.StartsWith('-')) result.AddError($"--data-dir needs a folder name before the next option ('{dir}'); write ./{dir} for a folder named so.");
        else if (File.Exists(dir)) result.AddError($"--data-dir '{dir}' is a file, not a folder.");
    }

    /// <summary>The terminal's width, at most 100 columns (and 100 when the help goes to a file or a pipe).</summary>
    internal static int HelpWidth()
    {
        // Stands when the output is redirected or the console cannot tell its width.
        int width = 100;
        try
        {
            if (!Console.IsOutputRedirected && Console.WindowWidth > 0) width = Console.WindowWidth;
        }
        catch (IOException)
        {
            // No terminal to ask.
        }
        // The lower bound keeps descriptions readable in a narrow window: 40 columns give 60, 80
        // stay 80 and 200 give 100.
        return Math.Clamp(width, 60, 100);
    }

    /// <summary>An option's value, or the default when its own parsing failed (that error is reported already).</summary>
    private static T? Value<T>(CommandResult result, Option<T> option)
    {
        // Reading an option whose text was refused throws. The default returned instead, null or
        // false for the options read here, makes the rules in Validate treat it as not given, so
        // one mistake does not bring a second message.
        try
        {
            return result.GetValue(option);
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>The configuration folder as an absolute address (a local folder as file://), or null when none was given.</summary>
    private static string? ConfigFolder(string? address) =>
        address == null ? null : DeploymentSettings.ResolveFolder(address, Environment.CurrentDirectory, "--config-url");

    /// <summary>
    /// Invariant, so a message shows 1.5 with a point, the form ParseSeconds accepts, whatever the
    /// machine's culture.
    /// </summary>
    private static string Format(double d) => d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and "1,000" are refused, as is a number
    /// above the 64-bit range. The null returned then goes with an error and never reaches the game
    /// as "no seed".
    /// </summary>
    private static ulong? ParseSeed(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) return seed;
        result.AddError($"--seed: '{text}' is not a whole number from 0 to {ulong.MaxValue}.");
        return null;
    }

    /// <summary>
    /// Accepts a sign and an exponent, so "1e1" is 10 seconds, but not "1,5", NaN or infinity. "-1"
    /// parses here and is refused later by Validate, which knows each option's range.
    /// </summary>
    private static double? ParseSeconds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && double.IsFinite(seconds)) return seconds;
        // Two options share this parser, so the name in the message is taken from the option being
        // parsed.
        string name = result.Parent is OptionResult o ? o.Option.Name : "the option";
        result.AddError($"{name}: '{text}' is not a number of seconds.");
        return null;
    }

    /// <summary>
    /// Leaves the format and the limits to WindowSize and only puts the option's name before its
    /// message.
    /// </summary>
    private static WindowSize? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (WindowSize.TryParse(text, out WindowSize size, out string error)) return size;
        result.AddError($"--size: {error}");
        return null;
    }
}
