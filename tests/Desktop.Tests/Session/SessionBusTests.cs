/*
 * Runs the notifier, the reminders and the screen-saver hold against a real bus daemon, with
 * FakeDesktop standing in for the desktop's services. A bus test starts a PrivateBus, connects a
 * SessionBus to its address and, where something should answer, serves a FakeDesktop under the
 * service's name. Answers come back in their own time, so Notify blocks on a task, while Until
 * keeps stepping the headless game until the expected state shows. The test without a bus is a
 * plain theory and also runs where dbus-daemon is missing.
 */
using Orchard.Desktop.Session;
using Orchard.Engine.Hosting;
using Orchard.Platform;
using Orchard.Platform.Simulated.Reminders;

namespace Orchard.Desktop.Tests.Session;

public sealed class SessionBusTests
{
    private static SessionBus Connect(PrivateBus bus)
    {
        SessionBus? session = SessionBus.TryConnect(bus.Address, out string problem);
        Assert.True(session != null, problem);
        return session;
    }

    /// <summary>
    /// Turns the callback into a blocking call. TrySetResult ignores a second answer, where
    /// SetResult would throw inside the callback.
    /// </summary>
    private static (bool Ok, string Detail) Notify(IDesktopNotifier notifier, string title, string body)
    {
        var answer = new TaskCompletionSource<(bool, string)>();
        notifier.Notify(title, body, (ok, detail) => answer.TrySetResult((ok, detail)));
        Assert.True(answer.Task.Wait(TimeSpan.FromSeconds(10)), "no answer from the bus");
        return answer.Task.Result;
    }

    [BusFact]
    public async Task A_notification_reaches_the_desktop_service_and_without_one_the_answer_says_why()
    {
        using var bus = new PrivateBus();
        using SessionBus session = Connect(bus);
        var notifier = new BusNotifier(session, "Orchard Archer");

        (bool ok, string detail) = Notify(notifier, "Orchard Archer", " The apples are ripe");
        Assert.False(ok);
        // Nobody owns the service name yet, so the refusal comes from the bus itself.
        Assert.Contains("ServiceUnknown", detail, StringComparison.Ordinal);

        var desktop = new FakeDesktop(BusNotifier.ObjectPath);
        // The service appears after the failed attempt; the same notifier and session must then
        // succeed without reconnecting.
        using var service = await bus.ServeAsync(BusNotifier.Service, desktop);
        (ok, detail) = Notify(notifier, "Orchard Archer", " The apples are ripe");
        Assert.True(ok, detail);
        Assert.Equal("notification 42", detail);
        // The body was sent with a leading space and must arrive without it.
        Assert.Equal([("Orchard Archer", "Orchard Archer", "The apples are ripe", BusNotifier.ExpireMilliseconds)], desktop.Notifications);
    }

    [BusFact]
    public async Task A_reminder_that_falls_due_while_the_game_runs_is_a_desktop_notification()
    {
        using var bus = new PrivateBus();
        var desktop = new FakeDesktop(BusNotifier.ObjectPath);
        using var service = await bus.ServeAsync(BusNotifier.Service, desktop);
        using SessionBus session = Connect(bus);
        string folder = Directory.CreateTempSubdirectory("bus-spool-").FullName;
        try
        {
            var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 10, 0, 0, TimeSpan.Zero));
            using var host = new HeadlessHost(1, makeCurrent: false);
            DesktopReminders reminders = DesktopReminders.Install(host.World, folder, clock, new BusNotifier(session, "Orchard Archer"));
            reminders.Schedule(new LocalNotification(5, TimeSpan.FromHours(2), "Orchard Archer", " One more level?", "Ticker", true, true, true, "small", (0f, 0.5f, 0f, 1f), "app_icon"));
            // Steps game time only. The manual clock stays at 10:00, so the reminder set for two
            // hours later must not appear.
            host.StepSeconds(1.5);
            Assert.Empty(desktop.Notifications);
            // The clock jumps to 12:00 and stays there, so a reminder has to count as due at its
            // exact time, not only after it.
            clock.Now += TimeSpan.FromHours(2);
            Assert.True(Until(host, () => host.LogLines.Any(l => l.Message == "[reminders] reminder 5 shown on the desktop (notification 42)"), 10));
            Assert.Equal([("Orchard Archer", "Orchard Archer", "One more level?", BusNotifier.ExpireMilliseconds)], desktop.Notifications);
            // The entry is kept after it is shown, with its state changed, rather than removed.
            Assert.Equal(ReminderState.Shown, Assert.Single(reminders.Entries).State);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [BusFact]
    public async Task The_screen_saver_is_held_off_while_asked_and_let_go_after()
    {
        using var bus = new PrivateBus();
        var desktop = new FakeDesktop(ScreenSaverInhibit.ObjectPath);
        using var service = await bus.ServeAsync(ScreenSaverInhibit.Service, desktop);
        using SessionBus session = Connect(bus);
        using var host = new HeadlessHost(1, makeCurrent: false);
        var inhibit = new ScreenSaverInhibit(session, "", "Orchard Archer", host.World.Log, host.World.MainThread);

        inhibit.Follow(true);
        // Asking again while the hold is wanted must not send a second Inhibit: the count below
        // stays at 1, even though the first cookie may not have arrived yet.
        inhibit.Follow(true);
        Assert.True(Until(host, () => inhibit.Cookie == 9, 10), "no cookie");
        Assert.Equal(1, desktop.Count("Inhibit Orchard Archer"));
        inhibit.Follow(false);
        // The cookie is cleared at once, without waiting for the bus; only the UnInhibit call
        // itself needs the wait below.
        Assert.Null(inhibit.Cookie);
        Assert.True(Until(host, () => desktop.Count("UnInhibit 9") == 1, 10));
        inhibit.Follow(true);
        Assert.True(Until(host, () => inhibit.Cookie == 9, 10));
        // The window closes: the hold goes with it.
        inhibit.Dispose();
        // One release came from Follow(false) and one from Dispose. There is no Until here, so
        // Dispose must not return before the service has received the call.
        Assert.Equal(2, desktop.Count("UnInhibit 9"));
        Assert.Contains(host.LogLines, l => l.Message == "The screen saver is held off while the game runs (cookie 9)");
    }

    [BusFact]
    public void A_bus_without_a_screen_saver_service_says_so_once()
    {
        using var bus = new PrivateBus();
        using SessionBus session = Connect(bus);
        using var host = new HeadlessHost(1, makeCurrent: false);
        var inhibit = new ScreenSaverInhibit(session, "", "Orchard Archer", host.World.Log, host.World.MainThread);
        inhibit.Follow(true);
        // Only the start is compared, because the rest is the reason and depends on the bus's
        // error.
        Assert.True(Until(host, () => host.LogLines.Any(l => l.Message.StartsWith("The screen saver is not held off: ", StringComparison.Ordinal)), 10));
        Assert.Null(inhibit.Cookie);
    }

    [Theory]
    [InlineData(" ", "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)")]
    [InlineData("unix:path=/nonexistent/orchard-bus", "cannot be reached")]
    public void Without_a_bus_the_reason_is_given_and_the_screen_saver_says_it_once(string address, string reason)
    {
        Assert.Null(SessionBus.TryConnect(address, out string problem));
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        using var host = new HeadlessHost(1, makeCurrent: false);
        // A null session is allowed: the hold then has nothing to call and reports the problem
        // text it was given.
        var inhibit = new ScreenSaverInhibit(null, problem, "Orchard Archer", host.World.Log, host.World.MainThread);
        inhibit.Follow(true);
        inhibit.Follow(false);
        inhibit.Follow(true);
        // Two requests and a release give one line. The host is never stepped, so the line must be
        // logged without waiting for a frame.
        Assert.Equal(1, host.LogLines.Count(l => l.Message == "The screen saver is not held off: " + problem));
    }

    /// <summary>Steps the game until <paramref name="condition"/> holds, waiting on the wall clock for the bus's answers.</summary>
    private static bool Until(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the time limit, so one that already holds returns true
        // without a step. A timeout returns false and leaves the failure to the caller's assert.
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > seconds) return false;
            // Stepping lets the game act on what has arrived; the short sleep gives the daemon and
            // the connection time to answer.
            host.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// Time stands still until a test sets Now. Only GetUtcNow is replaced, so timers and
    /// timestamps taken from this provider would still follow the system's clock.
    /// </summary>
    private sealed class ManualClock(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
