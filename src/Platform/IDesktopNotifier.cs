namespace Orchard.Platform;

/// <summary>The desktop's own notification bubbles, which the reminders of a running game are shown as.</summary>
public interface IDesktopNotifier
{
    /// <summary>
    /// Shows a notification. <paramref name="done"/> gets whether the desktop took it; it may be called on any thread,
    /// and it is called exactly once.
    /// </summary>
    void Notify(string title, string body, Action<bool, string> done);
}
