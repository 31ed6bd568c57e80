using System.Globalization;
using Orchard.Engine;

namespace Orchard.Platform.Simulated.Reminders;

/// <summary>
/// The game's local reminders on the desktop. Each scheduled reminder goes into <see cref="ReminderSpool"/> in the
/// data folder with its due time; while the game runs, one that falls due is shown as a desktop notification (through
/// <see cref="IDesktopNotifier"/>), or written to the log when there is no desktop to show it on; one whose time came
/// while the game was closed is written to the log at the next start. Every outcome is one log line "[reminders] …".
/// </summary>
/// <remarks>Main thread only, apart from the notifier's answers, which come back through the main-thread queue.</remarks>
public sealed class DesktopReminders : ILocalNotifications, IWorldSystem
{
    /// <summary>Real seconds between two looks at the spool.</summary>
    public const double CheckSeconds = 1.0;

    private readonly World _world;
    private readonly string? _path;
    private readonly TimeProvider _clock;
    private readonly IDesktopNotifier? _notifier;
    private readonly List<ReminderEntry> _entries;
    private double _nextCheck;

    public DesktopReminders(World world, string? folder, TimeProvider clock, IDesktopNotifier? notifier, string? whyNoNotifier = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clock);
        _world = world;
        _clock = clock;
        _notifier = notifier;
        _path = folder == null ? null : Path.Combine(folder, ReminderSpool.FileName);
        _entries = _path == null ? new() : ReminderSpool.Read(_path, out string? problem) is var read && problem != null ? Warn(problem) : read;
        if (notifier == null) Say($"no desktop notifications ({whyNoNotifier ?? "none given"}): reminders that fall due go to the log");
        if (Deliver(missed: true) > 0) Save();
    }

    private List<ReminderEntry> Warn(string problem)
    {
        _world.Log.Warning($"[reminders] {problem}; starting from an empty spool");
        return new();
    }

    /// <summary>The spool as it stands, oldest first.</summary>
    public IReadOnlyList<ReminderEntry> Entries => _entries;

    /// <summary>Makes the reminders for <paramref name="world"/> and registers them as its <see cref="ILocalNotifications"/>.</summary>
    public static DesktopReminders Install(World world, string? folder, TimeProvider clock, IDesktopNotifier? notifier, string? whyNoNotifier = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var reminders = new DesktopReminders(world, folder, clock, notifier, whyNoNotifier);
        world.AddSystem(reminders);
        world.Services.Set<ILocalNotifications>(reminders);
        world.Services.Set(reminders);
        return reminders;
    }

    private void Say(string line) => _world.Log.Info("[reminders] " + line);

    private static string When(DateTimeOffset at) => at.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture);

    public void CancelAll()
    {
        int n = _entries.RemoveAll(e => e.State == ReminderState.Pending);
        Say($"cancelled {n} pending reminder{(n == 1 ? "" : "s")}");
        if (n > 0) Save();
    }

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        DateTimeOffset now = _clock.GetUtcNow();
        var entry = new ReminderEntry(notification.Id, notification.Title, notification.Message, now, now + notification.Delay, ReminderState.Pending);
        _entries.Add(entry);
        Save();
        Say($"reminder {entry.Id} due {When(entry.Due)}: {entry.Title}:{entry.Message}");
    }

    void IWorldSystem.AfterInput()
    {
        double now = _world.Time.RealtimeSinceStartup;
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        if (Deliver(missed: false) > 0) Save();
    }

    /// <summary>Hands on every pending reminder that is due; returns how many.</summary>
    private int Deliver(bool missed)
    {
        DateTimeOffset now = _clock.GetUtcNow();
        int n = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            ReminderEntry e = _entries[i];
            if (e.State != ReminderState.Pending || e.Due > now) continue;
            n++;
            if (missed || _notifier == null)
            {
                _entries[i] = e with { State = ReminderState.Logged };
                Say($"reminder {e.Id} {(missed ? "fell due while the game was closed" : "is due")} ({When(e.Due)}): {e.Title}:{e.Message}");
                continue;
            }
            _entries[i] = e with { State = ReminderState.Shown };
            Notify(_notifier, e);
        }
        return n;
    }

    /// <summary>Apart from <see cref="Deliver"/>, so the reply's closure is made for a reminder shown, not for every entry looked at.</summary>
    private void Notify(IDesktopNotifier notifier, ReminderEntry e)
    {
        int id = e.Id;
        notifier.Notify(e.Title, e.Message, (ok, detail) => _world.MainThread.Post(() =>
            Say(ok ? $"reminder {id} shown on the desktop ({detail})" : $"reminder {id} could not be shown on the desktop ({detail}): {e.Title}:{e.Message}")));
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            ReminderSpool.Write(_path, _entries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"[reminders] the spool {_path} cannot be written ({e.Message})");
        }
    }
}
