/*
 * Builds the "levels" command and runs its two subcommands. Both read level numbers through
 * LevelNumbers, which turns a bad number into a parse error, so neither action starts with a level
 * out of range. Check works without a window: it test-loads each level file, then lets AutoplayRun
 * play it and tallies the outcomes. Shots opens a real GameHost and leaves the walk through the
 * levels to LevelShotDirector, which hands the host one picture path at a time and quits the game
 * after the last. Both answer with an exit code a calling script can test.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Orchard.Content.Autoplay;
using Orchard.Content.Levels;
using Orchard.Content.Scenes;
using Orchard.Desktop.Hosting;
using Orchard.Game;

namespace Orchard.Desktop.Cli;

/// <summary>
/// "levels check [N]": plays every level (or level N) headless with the autoplayer and prints a line per level;
/// "levels shots DIR [N …]": opens each level (or the ones given) in the window and saves a picture of its opening view.
/// </summary>
public static class LevelCommands
{
    public static Command Create(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        // LevelNumbers drops a token it rejects, so FirstOrDefault gives null for an empty list;
        // Check reads null as all levels.
        var number = new Argument<int?>("level") { Description = $"Only this level (1 to {GameManager.LevelCount}).", Arity = ArgumentArity.ZeroOrOne, CustomParser = r => LevelNumbers(r).FirstOrDefault() };
        var check = new Command("check", "Play every level (or one) headless with the autoplayer; exit code 1 if any is lost or does not load.") { number };
        check.SetAction(parse => Check(cli.ReadOptions(parse), parse.GetValue(number), parse.InvocationConfiguration.Output));

        var folder = new Argument<string>("dir") { Description = "The folder to write level-NN.png into (created if missing)." };
        // Checked while parsing, so a blank name or an existing file is reported before any window
        // opens. A missing folder passes, since Shots creates it.
        folder.Validators.Add(r =>
        {
            string path = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(path)) r.AddError("levels shots needs a folder name for the pictures.");
            else if (File.Exists(path)) r.AddError($"levels shots: '{path}' is a file; give a folder for the pictures.");
        });
        // LevelNumbers adds no null entries, so the ?? 0 merely unwraps the nullable type. Order
        // and duplicates are kept: "3 1 3" pictures level 3 twice.
        var some = new Argument<int[]>("levels")
        {
            Description = $"Only these levels (1 to {GameManager.LevelCount}); every level when none is given.",
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r => [.. LevelNumbers(r).Select(n => n ?? 0)],
        };
        var shots = new Command("shots", "Open each level (or the ones given) in the window and save a picture of its opening view as DIR/level-NN.png.") { folder, some };
        shots.SetAction(parse => Shots(cli.ReadOptions(parse), parse.GetValue(folder)!, parse.GetValue(some) ?? [], parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));

        return new Command("levels", "Level tools: play them all with the autoplayer, or take a picture of each.") { check, shots };
    }

    /// <summary>
    /// Plays the levels of <paramref name="levelFolder"/> (the shipped ones by default) and prints a line for each:
    /// number, arrows given, required apples, won or lost, arrows used, game seconds; then the game seconds played per
    /// wall-clock second of the whole check, and whether every level was won.
    /// </summary>
    public static int Check(GameOptions options, int? only, TextWriter output, string? levelFolder = null)
    {
        string folder = levelFolder ?? InGameScene.DefaultLevelFolder;
        // A fixed seed when none is given, so that repeated checks start from the same one and
        // their results can be compared.
        ulong seed = options.Seed ?? 1;
        IEnumerable<int> levels = only is { } n ? [n] : Enumerable.Range(1, GameManager.LevelCount);
        int lost = 0;
        double played = 0;
        long start = Stopwatch.GetTimestamp();
        foreach (int level in levels)
        {
            // The level is loaded once just to see whether its format holds, and the result is
            // dropped; PlayLevel gets the folder and the number. A malformed file thus costs one
            // line and one count in lost, adds no game seconds, and the remaining levels are still
            // checked.
            string file = Path.Combine(folder, LevelLoader.FileName(level));
            try
            {
                LevelLoader.LoadFile(file);
            }
            catch (LevelFormatException e)
            {
                output.WriteLine($"level {level:00}  does not load: {e.Message}");
                lost++;
                continue;
            }
            LevelOutcome o = AutoplayRun.PlayLevel(level, seed, levelFolder: folder).Outcome;
            if (!o.Won) lost++;
            played += o.GameSeconds;
            // The invariant culture keeps the decimal point the same on every machine, and "won "
            // is padded to the width of "lost" so the columns line up. The reason is printed for a
            // lost level only.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {o.Level:00}  arrows {o.ArrowsGiven,2}  apples {o.Required,2}  {(o.Won ? "won " : "lost")}  used {o.ArrowsUsed,2}  {o.GameSeconds,6:0.0} s{(o.Won ? "" : "  (" + o.Reason + ")")}"));
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // The speed is game time over wall time for the whole loop, loading included: 600 game
        // seconds in 4 s prints 150×. A wall time of zero prints 0 instead of dividing by it.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{played:0.0} game seconds played in {wall:0.00} s: {(wall > 0 ? played / wall : 0):0}× real time"));
        output.WriteLine(lost == 0 ? "every level won" : $"{lost} level(s) lost or not loaded");
        return lost == 0 ? ExitCodes.Success : ExitCodes.Failure;
    }

    /// <summary>Reads each token as a level number, adding an error that names it when it is not one.</summary>
    internal static List<int?> LevelNumbers(System.CommandLine.Parsing.ArgumentResult result)
    {
        // Holds just the numbers from 1 to LevelCount, in token order; a rejected token leaves an
        // error on the result, so the list can be shorter than the tokens.
        var numbers = new List<int?>();
        foreach (var token in result.Tokens)
        {
            // Parsed as long so that a number too big for int, such as 3000000000, is still
            // reported as a level that does not exist and not as text. The cast to int comes after
            // the range check, so it cannot overflow. A sign is accepted ("+3" is 3, "-2" is out
            // of range); spaces and decimals are not.
            bool number = long.TryParse(token.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n);
            if (number && n >= 1 && n <= GameManager.LevelCount) numbers.Add((int)n);
            else if (number) result.AddError($"level {n} does not exist: give 1 to {GameManager.LevelCount}.");
            else result.AddError($"'{token.Value}' is not a level number: give 1 to {GameManager.LevelCount}.");
        }
        return numbers;
    }

    /// <summary>
    /// Returns Usage when the folder cannot be made, the host's own code when the run fails, and
    /// otherwise Success or Failure by the number of pictures.
    /// </summary>
    private static int Shots(GameOptions options, string folder, int[] levels, TextWriter output, TextWriter error)
    {
        string full = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{GameCommandLine.ProgramName}: levels shots: the folder '{folder}' cannot be made ({e.Message})");
            return ExitCodes.Usage;
        }
        using GameHost host = GameHost.Create(options with { Headless = false });
        // Must come before Run: Attach registers the scenes, adds the director to the world and
        // hooks the host's screenshot request.
        var director = LevelShotDirector.Attach(host, full, levels);
        int code = host.Run();
        foreach (string written in director.Written) output.WriteLine(written);
        if (code != ExitCodes.Success) return code;
        // Mirrors the choice in Attach, where an empty list means all levels; change both
        // together. A window closed early leaves fewer paths in Written than expected, which gives
        // Failure even though the host ended normally.
        int expected = levels.Length > 0 ? levels.Length : GameManager.LevelCount;
        return director.Written.Count == expected ? ExitCodes.Success : ExitCodes.Failure;
    }
}
