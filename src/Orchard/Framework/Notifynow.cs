using Orchard.Engine;
using Orchard.Platform;

namespace Orchard.Framework;

/// <summary>
/// Schedules the one series of reminder notifications, anchored at the first launch: one reminder per text at 2 h,
/// 24 h, 48 h … 30 days. Once the whole series is handed over, no launch schedules or cancels a reminder again. All of
/// it happens when the behaviour is created. Without a notification service in the world it logs that and does nothing.
/// </summary>
public partial class Notifynow : Behaviour
{
    public const string NotificationtimerindexKey = "Notificationtimerindex";
    public const string StopnotificationKey = "Stopnotification";

    /// <summary>The most reminders a series has (the delays).</summary>
    public const int MaxReminders = 9;

    public static Notifynow? Instance;

    /// <summary>The reminder texts, in order; their count is the length of the series.</summary>
    public string[] Allnotificaiontexts = [];

    private string content = "Open now and play game!";
    private readonly int[] AllTimervalueinhrs = [2, 24, 48, 72, 120, 168, 360, 528, 720];
    private int Timervalueinhrs = 10;
    private int Notificationindexvalue;

    private ILocalNotifications? _notifications;

    protected override void OnCreate()
    {
        Instance = this;
        if (World.Settings.GetInt(StopnotificationKey) == 1) return;
        _notifications = World.Services.Get<ILocalNotifications>();
        if (_notifications == null)
        {
            Log.Warning("---------- No local notifications on this device: no reminders scheduled");
            return;
        }
        _notifications.CancelAll();
        if (Allnotificaiontexts.Length == 0) return;
        for (int i = 0; i < Allnotificaiontexts.Length; i++)
        {
            Notificationindexvalue = World.Settings.GetInt(NotificationtimerindexKey, 0);
            if (Notificationindexvalue < Allnotificaiontexts.Length && Notificationindexvalue < MaxReminders)
            {
                Timervalueinhrs = AllTimervalueinhrs[Notificationindexvalue];
                content = Allnotificaiontexts[Notificationindexvalue];
                CheckNotificationsnow();
            }
        }
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Schedules one reminder of <c>content</c> after <c>Timervalueinhrs</c> hours and moves the series on.</summary>
    public void CheckNotificationsnow()
    {
        if (_notifications == null) return;
        _notifications.Schedule(new LocalNotification(
            Id: World.Random.Range(0, int.MaxValue),
            Delay: TimeSpan.FromHours(Timervalueinhrs),
            Title: World.Application.ProductName,
            Message: " " + content,
            Ticker: "Ticker",
            Sound: true,
            Vibrate: true,
            Lights: true,
            SmallIcon: "notify_icon_small",
            SmallIconColor: (0f, 0.5f, 0f, 1f),
            LargeIcon: "app_icon"));
        int next = World.Settings.GetInt(NotificationtimerindexKey) + 1;
        World.Settings.SetInt(NotificationtimerindexKey, next);
        Log.Info("---------- Notification " + Notificationindexvalue + " scheduled in " + Timervalueinhrs + " h");
        if (next >= Allnotificaiontexts.Length) World.Settings.SetInt(StopnotificationKey, 1);
    }
}
