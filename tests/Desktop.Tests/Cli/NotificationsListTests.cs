/*
 * Checks "notifications list" from spool file to printed text, using a temporary data folder. One
 * test walks through three states of the same file in order: not there yet, holding two reminders,
 * and damaged. The List helper runs the command with a callback that throws, since listing must
 * not start the game.
 */
using Orchard.Desktop.Cli;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Desktop.Tests.Cli;

public sealed class NotificationsListTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("list-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private (int Exit, string Output, string Error) List()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = GameCommandLine.Run(["notifications", "list", "--data-dir", _folder], _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_spool_is_printed_with_due_times_and_states_an_empty_one_says_so_and_a_damaged_one_fails()
    {
        string path = Path.Combine(_folder, ReminderSpool.FileName);
        // Nothing has written the spool yet, and a missing file counts as an empty list with exit
        // code 0, not as a failure.
        Assert.Equal((0, $"No reminders in {path}\n", ""), List());

        var at = new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);
        // The second time of each entry is the one printed as due: 10:00 plus 2 hours gives 12:00,
        // and plus 24 hours gives 10:00 the next day. The texts begin with a blank, yet only one
        // blank may follow the colon in the output.
        ReminderSpool.Write(path, [
            new ReminderEntry(17, "Orchard Archer", " The apples are ripe!", at, at.AddHours(2), ReminderState.Shown),
            new ReminderEntry(2024, "Orchard Archer", " One more level?", at, at.AddHours(24), ReminderState.Pending),
        ]);
        (int exit, string output, string error) = List();
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        Assert.Equal(
            $"2 reminders in {path}:\n" +
            "          17  due 2026-12-24 12:00:00 UTC  shown    Orchard Archer: The apples are ripe!\n" +
            "        2024  due 2026-12-25 10:00:00 UTC  pending  Orchard Archer: One more level?\n",
            output.ReplaceLineEndings("\n"));

        // The JSON is well formed, but the id is text where a number belongs.
        File.WriteAllText(path, "[{\"id\": \"x\"}]");
        (exit, _, error) = List();
        Assert.Equal(ExitCodes.Failure, exit);
        Assert.Contains("cannot be read", error, StringComparison.Ordinal);
    }
}
