/*
 * Runs the command line in process, with string writers for its two streams and a callback in
 * place of the game. GameCommandLine.Run turns arguments into GameOptions and calls that callback
 * only when a game should start, so the tests judge three things: the exit code, the options that
 * arrived and the text written. The private Run helper packs exit code, options and error text
 * into one tuple; tests about help call GameCommandLine.Run directly because they need the
 * standard output. The last two theories skip the command line and call WindowSize.TryParse on its
 * own.
 */
using Orchard.Desktop.Cli;
using Orchard.Engine.Net;

namespace Orchard.Desktop.Tests.Cli;

public class CommandLineTests
{
    /// <summary>
    /// The callback keeps the options it is given and returns 0, so Options stays null whenever
    /// parsing stopped before a game was started. Standard output is caught but not returned.
    /// </summary>
    private static (int Exit, GameOptions? Options, string Error) Run(params string[] args)
    {
        GameOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = GameCommandLine.Run(args, o => { seen = o; return 0; }, output, error);
        return (exit, seen, error.ToString());
    }

    [Fact]
    public void EveryOptionReachesTheGame()
    {
        // The two paths are given as relative names and expected back absolute, resolved against
        // the current directory of the test process.
        var (exit, o, error) = Run("--data-dir", "saves", "--fullscreen", "--size", "1600x900", "--seed", "42", "--network", "offline",
            "--screenshot", "shot.png", "--screenshot-at", "0.5", "--exit-after", "3", "--log-console", "--level", "44");
        Assert.Equal(0, exit);
        // A valid command line must leave the error stream empty as well as exit with 0.
        Assert.Equal("", error);
        Assert.NotNull(o);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDirectory);
        Assert.True(o.FullScreen);
        Assert.Equal(new WindowSize(1600, 900), o.Size);
        Assert.Equal(42ul, o.Seed);
        Assert.Equal(NetworkMode.Offline, o.Network);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal(0.5, o.ScreenshotAt);
        Assert.Equal(3.0, o.ExitAfter);
        Assert.True(o.LogConsole);
        Assert.Equal(44, o.Level);
        Assert.False(o.Headless);
    }

    [Fact]
    public void WithoutOptionsTheGameFollowsItsOwnSettings()
    {
        GameOptions o = Run().Options!;
        // FullScreen has three states: null when neither switch is given, true for --fullscreen
        // and false for --windowed. ScreenshotAt holds 1.0 even without --screenshot, although
        // giving --screenshot-at alone is refused as an error in the theory below.
        Assert.Equal((null, null, null, null, NetworkMode.Auto, null, 1.0), (o.DataDirectory, o.FullScreen, o.Size, o.Seed, o.Network, o.ExitAfter, o.ScreenshotAt));
        Assert.Null(o.Level);
        Assert.False(Run("--windowed").Options!.FullScreen);
        Assert.True(Run("--headless", "--network", "online").Options!.Headless);
        // Framework is on when the option is missing, so only "off" changes anything.
        Assert.True(Run().Options!.Framework);
        Assert.False(Run("--framework", "off").Options!.Framework);
        Assert.True(Run("--framework", "on").Options!.Framework);
    }

    /// <summary>
    /// Each row is a fragment of the expected message, then the arguments. The rows that put a bad
    /// global option before "levels check" or "script" show that global options are checked for
    /// subcommands too. Number edges: 1e400 is beyond the range of a double, and 2147483648 is
    /// int.MaxValue + 1, which must be reported as a level that does not exist, not as text that is
    /// no number. The /dev/null and / rows rely on Unix paths.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--fulscreen'", "--fulscreen")]
    [InlineData("'10x' is not a size", "--size", "10x")]
    [InlineData("'wide' is not a size", "--size", "wide")]
    [InlineData("640x360 is out of range", "--size", "640x360")]
    [InlineData("cannot both be given", "--windowed", "--fullscreen")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot-at needs --screenshot", "--screenshot-at", "2")]
    [InlineData("'abc' is not a whole number", "--seed", "abc")]
    [InlineData("'-1' is not a whole number", "--seed", "-1")]
    [InlineData("'maybe' not recognized", "--network", "maybe")]
    [InlineData("'half' not recognized", "--framework", "half")]
    [InlineData("--exit-after 0 is not a time", "--exit-after", "0")]
    [InlineData("'soon' is not a number of seconds", "--exit-after", "soon")]
    [InlineData("Required argument missing", "--data-dir")]
    [InlineData("--data-dir needs a folder name", "--data-dir", "")]
    [InlineData("--data-dir needs a folder name", "--data-dir", "   ")]
    [InlineData("--data-dir needs a folder name", "levels", "check", "3", "--data-dir", "")]
    [InlineData("--data-dir '/dev/null' is a file, not a folder", "--data-dir", "/dev/null")]
    [InlineData("--data-dir needs a folder name before the next option ('--headless')", "--data-dir=", "--headless")]
    [InlineData("--screenshot '/' is a folder", "--screenshot", "/")]
    [InlineData("'1e400' is not a number of seconds", "--exit-after", "1e400")]
    [InlineData("'NaN' is not a number of seconds", "--screenshot", "a.png", "--screenshot-at", "NaN")]
    [InlineData("'abc' is not a level number: give 1 to 44", "levels", "check", "abc")]
    [InlineData("level 2147483648 does not exist: give 1 to 44", "levels", "check", "2147483648")]
    [InlineData("level 0 does not exist", "levels", "check", "0")]
    [InlineData("level 45 does not exist", "levels", "check", "45")]
    [InlineData("'1.5' is not a level number", "levels", "check", "1.5")]
    [InlineData("level 45 does not exist: give 1 to 44", "--level", "45")]
    [InlineData("level 0 does not exist", "--level", "0")]
    [InlineData("'last' is not a level number", "--level", "last")]
    [InlineData("'/dev/null' is a file; give a folder for the pictures", "levels", "shots", "/dev/null")]
    [InlineData("levels shots needs a folder name", "levels", "shots", " ")]
    [InlineData("'x' is not a level number", "levels", "shots", "pictures", "3", "x")]
    [InlineData("'nothing' not recognized", "showcase", "nothing")]
    [InlineData("unknown simulation setting 'admob.flil'", "--sim", "admob.fill=1", "--sim", "admob.flil=1")]
    [InlineData("'admob.fill' is not KEY=VALUE", "--sim", "admob.fill")]
    [InlineData("640x360 is out of range", "--size", "640x360", "levels", "check", "1")]
    [InlineData("'abc' is not a whole number", "--seed", "abc", "script", "a.txt")]
    [InlineData("level 45 does not exist", "--level", "45", "levels", "check", "1")]
    [InlineData("--exit-after 0 is not a time", "--exit-after", "0", "levels", "check", "1")]
    [InlineData("--config-url: the folder", "--config-url", "no-such-folder-here", "levels", "check", "1")]
    public void BadInputIsExplainedAndExitsWithTwo(string message, params string[] args)
    {
        var (exit, options, error) = Run(args);
        Assert.Equal(ExitCodes.Usage, exit);
        // Null options prove that the callback did not run: bad input is refused before a game
        // starts.
        Assert.Null(options);
        Assert.Contains(message, error);
        // Whatever the mistake, the error text also has to point the user to --help.
        Assert.Contains("--help", error);
    }

    /// <summary>Every help page fits a 100-column terminal, however many options and commands join it.</summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("levels", "--help")]
    [InlineData("levels", "check", "--help")]
    [InlineData("levels", "shots", "--help")]
    [InlineData("showcase", "--help")]
    [InlineData("script", "--help")]
    [InlineData("ads", "show", "--help")]
    public void HelpFitsAHundredColumns(params string[] args)
    {
        var output = new StringWriter();
        // The callback throws instead of returning a code, so a help request that started the game
        // could not pass for a success.
        Assert.Equal(0, GameCommandLine.Run(args, _ => throw new InvalidOperationException("the game must not start"), output, new StringWriter()));
        string[] lines = output.ToString().Split('\n');
        // The global options have to be listed on the subcommands' pages too, and --data-dir
        // stands for them here.
        Assert.Contains(lines, l => l.Contains("--data-dir", StringComparison.Ordinal));
        // TrimEnd drops padding and the carriage return that splitting on '\n' leaves behind on
        // Windows, so only visible columns count.
        Assert.All(lines, l => Assert.True(l.TrimEnd().Length <= 100, $"{l.TrimEnd().Length} columns: {l}"));
    }

    [Fact]
    public void HelpExplainsEveryOption()
    {
        var output = new StringWriter();
        int exit = GameCommandLine.Run(["--help"], _ => throw new InvalidOperationException("the game must not start"), output, new StringWriter());
        Assert.Equal(0, exit);
        string help = output.ToString();
        // The pattern wants the option's name, then a gap of at least two blanks, then some text.
        // That gap is what separates the name column from the description, so an option listed
        // without a description does not match. A new option has to be added to this list by hand
        // to be covered.
        foreach (string option in (string[])["--data-dir", "--windowed", "--fullscreen", "--size", "--seed", "--network", "--headless", "--screenshot", "--screenshot-at", "--exit-after", "--framework", "--log-console"])
            Assert.Matches($@"{option}\b[^\n]*\s{{2,}}\S", help);
    }

    [Fact]
    public void SimulationKnobsReachTheGameAndTheHelpListsThem()
    {
        // The second setting is written in capitals with blanks around the equals sign and is read
        // back below by its lower-case key: case and surrounding blanks must not matter.
        GameOptions o = Run("--sim", "admob.fill=0.25", "--sim", "IRONSOURCE.ORDER = close-only", "--headless").Options!;
        // The fallback of -1 differs from the expected values here, so a setting that was lost
        // would show up as -1.
        Assert.Equal(0.25, o.Sim.GetDouble("admob.fill", -1));
        Assert.Equal("close-only", o.Sim.GetString("ironsource.order"));
        Assert.Equal(0.9, Run().Options!.Sim.GetDouble("admob.fill", -1)); // the declared default

        var output = new StringWriter();
        GameCommandLine.Run(["--help"], _ => 0, output, new StringWriter());
        // A key counts as listed when a line starts with two blanks, the key and a blank, and runs
        // more than 20 characters past the key's own length. For admob.fill, 10 characters long,
        // the trimmed line needs at least 31, which a bare key cannot reach.
        foreach (string key in (string[])["admob.fill", "vendor.rewarded.fill", "ironsource.latency", "admob.showfail", "vendor.noopen", "ironsource.order", "admob.expire", "ads.rewarded.seconds", "ads.close.seconds", "offline"])
            Assert.Contains(output.ToString().Split('\n'), l => l.StartsWith($"  {key} ", StringComparison.Ordinal) && l.TrimEnd().Length > key.Length + 20);
    }

    /// <summary>
    /// Blanks around the text, a capital X and the multiplication sign are accepted besides the
    /// plain form.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData(" 800X450 ", 800, 450)]
    [InlineData("1920×1080", 1920, 1080)]
    public void SizesReadAsWidthByHeight(string text, int width, int height)
    {
        Assert.True(WindowSize.TryParse(text, out WindowSize size, out _));
        Assert.Equal(new WindowSize(width, height), size);
    }

    /// <summary>
    /// The refused forms are empty text, a missing side, a negative number, a third number and a
    /// width that is too large.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x720")]
    [InlineData("1280x")]
    [InlineData("-1280x720")]
    [InlineData("1280x720x3")]
    [InlineData("20000x720")]
    public void OtherSizesAreRefused(string text)
    {
        Assert.False(WindowSize.TryParse(text, out _, out string error));
        // A refusal must carry a reason, because the out parameter is all the caller has to show
        // the user.
        Assert.NotEmpty(error);
    }
}
