using System.CommandLine;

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
    }
}
