/*
 * Notify sends one notification over the session bus and reports the outcome through its callback,
 * with the notification's number or the reason it failed. A failure to start the call is reported
 * at once on the caller's thread; a reply comes later through the default task scheduler, so
 * callbacks must not assume the main thread.
 */
using Orchard.Platform;
using Tmds.DBus.Protocol;

namespace Orchard.Desktop.Session;

/// <summary>Desktop notifications through the session bus's notification service.</summary>
public sealed class BusNotifier(SessionBus bus, string applicationName) : IDesktopNotifier
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";

    /// <summary>How long a bubble stays, in milliseconds (the desktop may choose otherwise).</summary>
    public const int ExpireMilliseconds = 10_000;

    public void Notify(string title, string body, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Task<uint> call;
        try
        {
            // The signature must match the writes below in type and order. CallAsync runs them
            // before it returns, so a null body ends in the catch and reaches the callback as a
            // failure.
            call = bus.CallAsync(Service, ObjectPath, Service, "Notify", "susssasa{sv}i", (ref MessageWriter w) =>
            {
                w.WriteString(applicationName);
                w.WriteUInt32(0);
                w.WriteString("");
                w.WriteString(title);
                w.WriteString(body.Trim());
                w.WriteArray(Array.Empty<string>());
                ArrayStart hints = w.WriteDictionaryStart();
                w.WriteDictionaryEntryStart();
                w.WriteString("urgency");
                w.WriteVariantByte(1);
                w.WriteDictionaryEnd(hints);
                w.WriteInt32(ExpireMilliseconds);
            });
        }
        catch (Exception e)
        {
            done(false, e.Message);
            return;
        }
        call.ContinueWith(t => done(t.IsCompletedSuccessfully, t.IsCompletedSuccessfully ? $"notification {t.Result}" : Reason(t.Exception)), TaskScheduler.Default);
    }

    /// <summary>
    /// Unwraps a task's AggregateException to its first cause. A cancelled task carries no
    /// exception and gives "no answer".
    /// </summary>
    internal static string Reason(Exception? e) => (e is AggregateException a ? a.InnerException ?? a : e) switch
    {
        DBusErrorReplyException reply => reply.ErrorName + ": " + reply.ErrorMessage,
        { } other => other.Message,
        null => "no answer",
    };
}
