/*
 * Launches the `Notifynow` component against desktop reminders and checks which reminders it
 * schedules, what it saves and what a later launch does with both. Settings store, data folder and
 * clock belong to the test, while each `Launch` builds a new host on them, so calling it twice
 * plays an app restart. The component works during the single `Step` inside `Launch`, so results
 * can be asserted as soon as that returns. Two saved values steer a restart: the index of the next
 * text and the flag that ends scheduling.
 */
using Orchard.Engine;
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Tests.Services;

public sealed class NotifynowTests : IDisposable
{
    /// <summary>
    /// Delay in hours of each reminder slot, counted from the launch that schedules it; text `i`
    /// uses entry `i`, so nine texts use up the table.
    /// </summary>
    private static readonly int[] Hours = [2, 24, 48, 72, 120, 168, 360, 528, 720];

    private readonly string _folder = Directory.CreateTempSubdirectory("reminders-").FullName;
    private readonly MemorySettingsStore _settings = new();
    private readonly ManualClock _clock = ManualClock.At2026();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>One launch: the reminders on the data folder, then the framework object with its texts.</summary>
    private (HeadlessHost Host, DesktopReminders Reminders) Launch(int texts, IDesktopNotifier? notifier = null)
    {
        // Clears the static state left by the previous launch, so that only the settings and the
        // folder carry over.
        GameStatics.Reset();
        var host = new HeadlessHost(5, _settings);
        DesktopReminders reminders = DesktopReminders.Install(host.World, _folder, _clock, notifier, "none in this test");
        host.World.CreateObject("Framework").AddComponent(new Notifynow
        {
            Allnotificaiontexts = [.. Enumerable.Range(0, texts).Select(i => "Text " + i)],
        });
        host.Step();
        return (host, reminders);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_first_launch_schedules_the_whole_series_and_a_later_one_leaves_it_alone(int texts)
    {
        // The clock moves only by hand, so due times can be compared exactly: text 1 is due at
        // `first` plus 24 hours.
        DateTimeOffset first = _clock.Now;
        (HeadlessHost host, DesktopReminders reminders) = Launch(texts);
        using (host)
        {
            Assert.Equal(texts, reminders.Entries.Count);
            for (int i = 0; i < texts; i++)
            {
                ReminderEntry e = reminders.Entries[i];
                Assert.Equal(first + TimeSpan.FromHours(Hours[i]), e.Due);
                Assert.Equal(" Text " + i, e.Message);
                Assert.Equal(host.World.Application.ProductName, e.Title);
                Assert.Equal(ReminderState.Pending, e.State);
            }
            Assert.Equal(texts, reminders.Entries.Select(e => e.Id).Distinct().Count());
            Assert.All(reminders.Entries, e => Assert.InRange(e.Id, 0, int.MaxValue - 1));
            Assert.Equal(texts, _settings.GetInt(Notifynow.NotificationtimerindexKey));
            Assert.Equal(texts > 0 ? 1 : 0, _settings.GetInt(Notifynow.StopnotificationKey));
        }

        // Read from disk after the first host is disposed, so the second launch is compared with
        // what was really saved.
        List<ReminderEntry> spool = ReminderSpool.Read(Path.Combine(_folder, ReminderSpool.FileName), out string? problem);
        Assert.Null(problem);
        _clock.Advance(TimeSpan.FromHours(1));
        (HeadlessHost again, DesktopReminders second) = Launch(texts);
        using (again)
        {
            // Nothing scheduled, nothing cancelled: the spool is as the first launch left it.
            Assert.Equal(spool, second.Entries);
            Assert.Equal(texts, _settings.GetInt(Notifynow.NotificationtimerindexKey));
            // With no texts the stop flag stays 0, so the second launch still takes the cancelling
            // path and logs it once.
            Assert.Equal(texts > 0 ? 0 : 1, again.LogLines.Count(l => l.Message.StartsWith("[reminders] cancelled", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void More_than_nine_texts_schedule_nine_never_stop_and_the_next_launch_cancels_them()
    {
        (HeadlessHost host, DesktopReminders reminders) = Launch(11);
        using (host)
        {
            Assert.Equal(9, reminders.Entries.Count);
            Assert.Equal(9, _settings.GetInt(Notifynow.NotificationtimerindexKey));
            Assert.Equal(0, _settings.GetInt(Notifynow.StopnotificationKey));
        }
        (HeadlessHost again, DesktopReminders second) = Launch(11);
        using (again)
        {
            // The flag is still 0, so the nine are cancelled, and the saved index 9 is past the
            // last slot, so none replace them.
            Assert.Empty(second.Entries);
            Assert.Contains(again.LogLines, l => l.Message == "[reminders] cancelled 9 pending reminders");
        }
    }

    [Fact]
    public void A_launch_stopped_halfway_resumes_at_the_saved_index_after_cancelling_what_was_pending()
    {
        // Index 2 without the stop flag looks like a launch that broke off after two texts; slots
        // 2 and 3 remain, due 48 and 72 hours from this launch.
        _settings.SetInt(Notifynow.NotificationtimerindexKey, 2);
        (HeadlessHost host, DesktopReminders reminders) = Launch(4);
        using (host)
        {
            Assert.Equal([Hours[2], Hours[3]], reminders.Entries.Select(e => (int)(e.Due - e.ScheduledAt).TotalHours));
            Assert.Equal([" Text 2", " Text 3"], reminders.Entries.Select(e => e.Message));
            Assert.Equal(1, _settings.GetInt(Notifynow.StopnotificationKey));
        }
    }

    [Fact]
    public void Without_a_notification_service_nothing_is_scheduled_or_counted()
    {
        // Built by hand because `Launch` would install the reminders service this case must lack.
        GameStatics.Reset();
        using var host = new HeadlessHost(5, _settings);
        host.World.CreateObject("Framework").AddComponent(new Notifynow { Allnotificaiontexts = ["a", "b"] });
        host.Step();
        Assert.NotNull(Notifynow.Instance);
        // The key must be absent, not merely 0, so a later launch with a service starts from the
        // first text.
        Assert.False(_settings.HasKey(Notifynow.NotificationtimerindexKey));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("No local notifications", StringComparison.Ordinal));
    }
}
