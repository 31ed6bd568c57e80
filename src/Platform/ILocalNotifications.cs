namespace Orchard.Platform;

/// <summary>
/// The device's local reminders: notifications the game schedules that appear at their time, also when the game is
/// not running.
/// </summary>
/// <remarks>Call it from the main thread. Nothing is answered back.</remarks>
public interface ILocalNotifications
{
    /// <summary>Cancels every reminder of the game that has not appeared yet.</summary>
    void CancelAll();

    /// <summary>Schedules <paramref name="notification"/> to appear <see cref="LocalNotification.Delay"/> from now.</summary>
    void Schedule(LocalNotification notification);
}

/// <summary>One reminder as the game hands it over.</summary>
/// <param name="Id">The reminder's number.</param>
/// <param name="Delay">From the moment it is scheduled to the moment it appears.</param>
/// <param name="Title">The heading.</param>
/// <param name="Message">The text.</param>
/// <param name="Ticker">The short line some devices scroll in the status bar.</param>
/// <param name="Sound">Plays the notification sound.</param>
/// <param name="Vibrate">Vibrates.</param>
/// <param name="Lights">Blinks the notification light.</param>
/// <param name="SmallIcon">The small icon's name.</param>
/// <param name="SmallIconColor">The small icon's tint: red, green, blue, alpha, each 0..1.</param>
/// <param name="LargeIcon">The large icon's name.</param>
public sealed record LocalNotification(
    int Id,
    TimeSpan Delay,
    string Title,
    string Message,
    string Ticker,
    bool Sound,
    bool Vibrate,
    bool Lights,
    string SmallIcon,
    (float R, float G, float B, float A) SmallIconColor,
    string LargeIcon);
