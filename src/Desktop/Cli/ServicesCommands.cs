/*
 * Supplies two top-level commands around the simulated game services. "notifications list" starts
 * no game: it finds the data folder, reads the reminder spool file there and prints its entries.
 * "games show" opens a GameHost with the bare game's scenes and adds a PageLoop to its world.
 * Before each render, PageLoop checks whether the game is ready and no page is up, then signs in
 * or opens the chosen page, so a closed page comes back.
 */
using System.CommandLine;
using System.Globalization;
using Orchard.Content;
using Orchard.Desktop.Hosting;
using Orchard.Engine;
using Orchard.Engine.Storage;
using Orchard.Platform.Simulated.GameServices;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Desktop.Cli;

/// <summary>
/// "notifications list": the reminders the game scheduled on this data folder, with their due times and what
/// became of them. "games show VIEW": the game services' sign-in dialog, leaderboard or achievements screen over the
/// bare game in a window, to look at them (the screens with the record of the data folder).
/// </summary>
public static class ServicesCommands
{
    /// <summary>
    /// The words the view argument accepts; others are parse errors. PageLoop compares them as text
    /// and treats whatever is neither "signin" nor "leaderboard" as achievements, so a new word
    /// here needs its own branch there.
    /// </summary>
    private static readonly string[] Views = ["signin", "leaderboard", "achievements"];

    /// <summary>
    /// An iterator: the commands are built as the caller enumerates, and a second enumeration
    /// builds new ones.
    /// </summary>
    public static IEnumerable<Command> Create(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        var list = new Command("list", "Print the scheduled reminders of the data folder: number, due time (UTC), state, text.");
        list.SetAction(parse => List(cli.ReadOptions(parse), parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        yield return new Command("notifications", "The game's reminder notifications.") { list };

        var view = new Argument<string>("view") { Description = "signin, leaderboard or achievements." };
        view.AcceptOnlyFromAmong(Views);
        var shot = new Option<string?>("--screenshot") { Description = "Save the window as a PNG picture in FILE once, after --screenshot-at seconds.", HelpName = "FILE" };
        var at = new Option<double?>("--screenshot-at") { Description = "When to take the --screenshot, in seconds after the first frame (default 1).", HelpName = "SECONDS" };
        var size = new Option<string?>("--size") { Description = "Open the window W pixels wide and H tall.", HelpName = "WxH" };
        var show = new Command("show", "Show a game services page over the game in the window, again each time it closes.") { view, shot, at, size };
        show.SetAction(parse =>
        {
            // Stays null without --size, and null means full screen below, both in the options and
            // for PageLoop. The text is parsed here in the action, so a bad size is reported by
            // hand and ends with Usage before a host exists.
            WindowSize? windowSize = null;
            if (parse.GetValue(size) is { } text)
            {
                if (!WindowSize.TryParse(text, out WindowSize parsed, out string error))
                {
                    parse.InvocationConfiguration.Error.WriteLine($"{GameCommandLine.ProgramName}: --size: {error}");
                    return ExitCodes.Usage;
                }
                windowSize = parsed;
            }
            string? file = parse.GetValue(shot);
            // Overrides what the shared options say about picture and window. With --size 1280x720
            // the window has that size and FullScreen is false; without it FullScreen is true. A
            // blank file name counts as no screenshot.
            GameOptions options = cli.ReadOptions(parse) with
            {
                ScreenshotPath = string.IsNullOrWhiteSpace(file) ? null : Path.GetFullPath(file),
                ScreenshotAt = parse.GetValue(at) ?? 1.0,
                Size = windowSize,
                FullScreen = windowSize == null,
            };
            using GameHost host = GameHost.Create(options);
            ContentRoot.RegisterScenes(host.World, framework: false);
            host.World.AddSystem(new PageLoop(host.World, parse.GetValue(view)!, windowSize == null));
            return host.Run();
        });
        yield return new Command("games", "Look at the simulated game services' pages.") { show };
    }

    private static int List(GameOptions options, TextWriter output, TextWriter error)
    {
        string folder;
        try
        {
            folder = DataPaths.Resolve(options.DataDirectory).DataDirectory;
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"{GameCommandLine.ProgramName}: cannot use the data folder ({e.Message})");
            return ExitCodes.Failure;
        }
        string path = Path.Combine(folder, ReminderSpool.FileName);
        // The problem is tested before the count, so a spool that cannot be read ends in Failure
        // and is not mistaken for an empty one, which is a Success.
        List<ReminderEntry> entries = ReminderSpool.Read(path, out string? problem);
        if (problem != null)
        {
            error.WriteLine($"{GameCommandLine.ProgramName}: {problem}");
            return ExitCodes.Failure;
        }
        if (entries.Count == 0)
        {
            output.WriteLine($"No reminders in {path}");
            return ExitCodes.Success;
        }
        output.WriteLine($"{entries.Count} reminder{(entries.Count == 1 ? "" : "s")} in {path}:");
        foreach (ReminderEntry e in entries)
        {
            // Due times are converted to UTC, so 09:00 at UTC+2 prints as 07:00:00, and the
            // invariant culture keeps digits and separators the same everywhere. Entries appear in
            // the order Read returned them.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {e.Id,10}  due {e.Due.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC  {e.State.ToString().ToLowerInvariant(),-7}  {e.Title}:{e.Message}"));
        }
        return ExitCodes.Success;
    }

    /// <summary>Signs in for the screens, then shows the chosen page whenever none is up.</summary>
    private sealed class PageLoop(World world, string view, bool fullScreen) : IWorldSystem
    {
        /// <summary>
        /// Set on the first frame that passes the guard in BeforeRender, so the services are set up
        /// once per run.
        /// </summary>
        private bool _started;
        /// <summary>
        /// True from a sign-in request until its callback; it keeps later frames from sending a
        /// second request meanwhile.
        /// </summary>
        private bool _signingIn;

        void IWorldSystem.BeforeRender()
        {
            // Repeated each frame, so full screen is restored if the game switches to a window.
            if (fullScreen) world.Screen.FullScreen = true;
            SimulatedGameServices? games = world.Services.Get<SimulatedGameServices>();
            // After the game's first scenes have opened: the page pauses the game, and a load would wait under it.
            if (games == null || world.Overlays.Pages.Count > 0 || _signingIn || world.Scenes.IsLoading || world.Scenes.ActiveScene.Name != "InGame") return;
            // Set-up waits for the guard above and comes before the first Authenticate. Without a
            // configured leaderboard id, no default is set.
            if (!_started)
            {
                _started = true;
                games.Initialize(debugLog: true);
                games.Activate();
                if (DeploymentSettings() is { } ids) games.SetDefaultLeaderboard(ids);
            }
            if (view == "signin")
            {
                // The result is ignored and _signingIn is left alone: the open-page test above
                // holds off another request while the dialog is up, and once it closes the next
                // frame asks again.
                games.Authenticate(interactive: true, _ => { });
                return;
            }
            if (!games.IsAuthenticated)
            {
                // Silently for a player who signed in on this data folder before, else through the dialog.
                _signingIn = true;
                // _signingIn is raised before this call because a callback that ran at once would
                // otherwise be overwritten, leaving the loop blocked. If the sign-in ends without
                // success, a later frame tries again.
                games.Authenticate(interactive: !games.Record.SignedInBefore, _ => _signingIn = false);
                return;
            }
            if (view == "leaderboard") games.ShowLeaderboardScreen();
            else games.ShowAchievementsScreen();
        }

        /// <summary>
        /// Null when the world has no deployment settings or they give no leaderboard; the caller
        /// then skips the default.
        /// </summary>
        private string? DeploymentSettings() => Orchard.Framework.DeploymentSettings.Of(world)?.GameServices.Leaderboard;
    }
}
