/*
 * Checks how scheduled reminders come due, are shown or logged, and survive a restart through the
 * spool file. Each test has its own temporary folder for the spool and a manual clock, so
 * reminders fall due only when the test advances it. Notifier answers come from another thread, so
 * the tests step the game until the expected log line appears. A restart is played by disposing
 * the host and installing the reminders again over the same folder.
 */
using Orchard.Engine.Hosting;
using Orchard.Platform;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Tests.Services;

public sealed class DesktopRemindersTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("spool-").FullName;
    private readonly ManualClock _clock = ManualClock.At2026();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Stands in for the desktop: it records what it is given, then accepts or refuses according to
    /// its constructor argument.
    /// </summary>
    private sealed class FakeNotifier(bool accepts) : IDesktopNotifier
    {
        public List<(string Title, string Body)> Shown { get; } = new();

        public void Notify(string title, string body, Action<bool, string> done)
        {
            Shown.Add((title, body));
            // Answered from another thread, as the bus does.
            Task.Run(() => done(accepts, accepts ? "id 7" : "refused"));
        }
    }

    /// <summary>
    /// The message starts with a space. The notifier must receive it unchanged, while the log lines
    /// have a single space after the colon.
    /// </summary>
    private static LocalNotification Reminder(int id, double hours) =>
        new(id, TimeSpan.FromHours(hours), "Orchard Archer", " Come back", "Ticker", true, true, true, "small", (0f, 0.5f, 0f, 1f), "app_icon");

    /// <summary>
    /// A refusal still ends as Shown, with the reason in the log. Logged is the end state when
    /// there is no notifier or when the reminder fell due while the game was closed.
    /// </summary>
    [Theory]
    [InlineData("ok", false, ReminderState.Shown, "[reminders] reminder 1 shown on the desktop (id 7)")]
    [InlineData("refuses", false, ReminderState.Shown, "[reminders] reminder 1 could not be shown on the desktop (refused): Orchard Archer: Come back")]
    [InlineData("none", false, ReminderState.Logged, "[reminders] reminder 1 is due (2026-12-24 12:00:00 UTC): Orchard Archer: Come back")]
    [InlineData("ok", true, ReminderState.Logged, "[reminders] reminder 1 fell due while the game was closed (2026-12-24 12:00:00 UTC): Orchard Archer: Come back")]
    [InlineData("none", true, ReminderState.Logged, "[reminders] reminder 1 fell due while the game was closed (2026-12-24 12:00:00 UTC): Orchard Archer: Come back")]
    public void A_due_reminder_is_shown_while_the_game_runs_and_logged_otherwise(string notifier, bool closedMeanwhile, ReminderState state, string line)
    {
        FakeNotifier? fake = notifier == "none" ? null : new FakeNotifier(notifier == "ok");
        var host = new HeadlessHost(1);
        DesktopReminders reminders = DesktopReminders.Install(host.World, _folder, _clock, fake, "no bus here");
        reminders.Schedule(Reminder(1, 2));
        // Due after 24 hours, this one must stay pending when the clock moves on by 3.
        reminders.Schedule(Reminder(2, 24));
        if (closedMeanwhile)
        {
            // The host goes before the clock moves, so the due time passes with no game running
            // and the second Install knows the reminders only from the folder.
            host.Dispose();
            _clock.Advance(TimeSpan.FromHours(3));
            host = new HeadlessHost(1);
            reminders = DesktopReminders.Install(host.World, _folder, _clock, fake, "no bus here");
        }
        else
        {
            // Two seconds of game time leave the manual clock where it is, so nothing may fall due
            // yet.
            host.StepSeconds(2);
            Assert.All(reminders.Entries, e => Assert.Equal(ReminderState.Pending, e.State));
            _clock.Advance(TimeSpan.FromHours(3));
        }
        using (host)
        {
            Assert.True(Until(host, () => host.LogLines.Any(l => l.Message == line), 10), "missing: " + line);
            Assert.Equal([state, ReminderState.Pending], reminders.Entries.Select(e => e.State));
            // A reminder that fell due while the game was closed is not passed to the notifier,
            // even when one is there.
            Assert.Equal(closedMeanwhile || fake == null ? 0 : 1, fake?.Shown.Count ?? 0);
            if (fake is { Shown.Count: 1 }) Assert.Equal(("Orchard Archer", " Come back"), fake.Shown[0]);
            Assert.Equal(fake == null ? 1 : 0, host.LogLines.Count(l => l.Message.StartsWith("[reminders] no desktop notifications (no bus here)", StringComparison.Ordinal)));
            // Shown once only, however long the game runs on.
            host.StepSeconds(3);
            Assert.Equal(1, host.LogLines.Count(l => l.Message == line));
        }
        // Read from disk after the host is disposed, which proves that the states were saved and
        // not just held in memory.
        Assert.Equal([state, ReminderState.Pending], ReminderSpool.Read(Path.Combine(_folder, ReminderSpool.FileName), out _).Select(e => e.State));
    }

    /// <summary>Steps the game until <paramref name="condition"/> holds, waiting on the wall clock for answers from other threads.</summary>
    private static bool Until(HeadlessHost host, Func<bool> condition, double seconds)
    {
        // Game time would run through the limit in moments, before another thread had a chance to
        // answer.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds) return false;
            host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// The cases are text that is no JSON, an entry with fields missing, an object where a list
    /// belongs, and an id given as a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"id\": 1}]")]
    [InlineData("{\"id\": 1}")]
    [InlineData("[{\"id\": \"7\", \"title\": \"t\", \"message\": \"m\", \"scheduledAt\": \"2026-12-24T10:00:00Z\", \"due\": \"2026-12-24T12:00:00Z\", \"state\": \"pending\"}]")]
    public void A_damaged_spool_is_reported_and_read_as_empty(string text)
    {
        string path = Path.Combine(_folder, ReminderSpool.FileName);
        File.WriteAllText(path, text);
        using var host = new HeadlessHost(1);
        DesktopReminders reminders = DesktopReminders.Install(host.World, _folder, _clock, null);
        Assert.Empty(reminders.Entries);
        Assert.Contains(host.LogLines, l => l.Message.Contains("cannot be read", StringComparison.Ordinal));
        // Scheduling after the damage writes a readable spool again, holding just the new
        // reminder.
        reminders.Schedule(Reminder(3, 2));
        Assert.Single(ReminderSpool.Read(path, out string? problem));
        Assert.Null(problem);
    }
}
