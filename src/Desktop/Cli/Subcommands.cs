using System.CommandLine;
using Orchard.Content.Models;
using Orchard.Desktop.Hosting;

namespace Orchard.Desktop.Cli;

/// <summary>
/// The one place where subcommands join the command line. A subcommand is a <see cref="Command"/> added to
/// <see cref="GameCommandLine.Root"/>; the shared options (<c>--data-dir</c>, <c>--seed</c>, <c>--network</c>,
/// <c>--exit-after</c>, <c>--log-console</c>) reach it too, and it reads them with <see cref="GameCommandLine.ReadOptions"/>:
/// <code>
/// var check = new Command("check", "Load every level and report what is wrong.");
/// check.SetAction(parse => LevelCheck.Run(cli.ReadOptions(parse)));
/// var levels = new Command("levels", "Level tools.") { check };
/// cli.Root.Subcommands.Add(levels);
/// </code>
/// </summary>
public static class Subcommands
{
    public static void AddTo(GameCommandLine cli)
    {
        ArgumentNullException.ThrowIfNull(cli);
        cli.Root.Subcommands.Add(LevelCommands.Create(cli));
        cli.Root.Subcommands.Add(Showcase(cli));
        cli.Root.Subcommands.Add(ScriptCommand.Create(cli));
        cli.Root.Subcommands.Add(AdCommands.Create(cli));
        foreach (Command command in ServicesCommands.Create(cli)) cli.Root.Subcommands.Add(command);
        cli.Root.Subcommands.Add(StoreCommands.Create(cli));
    }

    /// <summary>"showcase VIEW": the models of one kind in a window, to look at them (and take a picture of them).</summary>
    private static Command Showcase(GameCommandLine cli)
    {
        // Named, not listed, in the usage column: the list of views is long and belongs in the description.
        var view = new Argument<string>("view") { Description = $"What to show: {string.Join(", ", ModelShowcase.Views)}.", HelpName = "VIEW" };
        view.AcceptOnlyFromAmong([.. ModelShowcase.Views]);
        var shot = new Option<string?>("--screenshot") { Description = "Save the window as a PNG picture in FILE once, after --screenshot-at seconds.", HelpName = "FILE" };
        var at = new Option<double?>("--screenshot-at") { Description = "When to take the --screenshot, in seconds after the first frame (default 1).", HelpName = "SECONDS" };
        var command = new Command("showcase", "Show the game's models in a window.") { view, shot, at };
        command.SetAction(parse =>
        {
            string? file = parse.GetValue(shot);
            GameOptions options = cli.ReadOptions(parse) with
            {
                ScreenshotPath = string.IsNullOrWhiteSpace(file) ? null : Path.GetFullPath(file),
                ScreenshotAt = parse.GetValue(at) ?? 1.0,
            };
            using GameHost host = GameHost.Create(options);
            ModelShowcase.Register(host.World, parse.GetValue(view)!);
            return host.Run();
        });
        return command;
    }
}
