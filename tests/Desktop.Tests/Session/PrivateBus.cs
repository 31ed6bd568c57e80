/*
 * Runs a dbus-daemon child process and plays the desktop's services on it, so that bus code can be
 * tested without a real desktop. PrivateBus starts the daemon and reads the address it prints;
 * ServeAsync then opens a connection that owns a service name and passes its calls to a handler.
 * FakeDesktop is such a handler: it decodes a call, records it and replies with fixed numbers that
 * tests can look for. BusFactAttribute skips a test when the constructor of PrivateBus would find
 * no daemon to start.
 */
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Orchard.Desktop.Tests.Session;

/// <summary>A session bus of the test's own: a dbus-daemon child process, stopped when the test ends.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly Process _daemon;

    public PrivateBus()
    {
        var start = new ProcessStartInfo(DaemonPath ?? throw new InvalidOperationException("no dbus-daemon"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With --nofork the daemon stays the very process held in _daemon, so Dispose can kill it;
        // --print-address sends the address to the output read below.
        foreach (string arg in (string[])["--session", "--nofork", "--nopidfile", "--print-address"]) start.ArgumentList.Add(arg);
        _daemon = Process.Start(start)!;
        Task<string?> line = _daemon.StandardOutput.ReadLineAsync();
        // The line is null when the daemon exits without printing. Result is read only after Wait
        // has succeeded, so it cannot block past the ten seconds.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // A constructor that throws gives its caller nothing to dispose, so the child has to
            // be stopped here.
            Dispose();
            throw new InvalidOperationException("dbus-daemon printed no address");
        }
        Address = line.Result.Trim();
    }

    /// <summary>The daemon on this machine, or null.</summary>
    public static string? DaemonPath { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "dbus-daemon"))
        .FirstOrDefault(File.Exists);

    public string Address { get; }

    /// <summary>A connection that owns <paramref name="name"/> and answers with <paramref name="handler"/>.</summary>
    public async Task<DBusConnection> ServeAsync(string name, IPathMethodHandler handler)
    {
        var connection = new DBusConnection(Address);
        await connection.ConnectAsync();
        // The handler goes in before the name is requested, so a call sent as soon as the name
        // appears already finds it.
        connection.AddMethodHandler(handler);
        await connection.RequestNameAsync(name);
        // The caller owns the connection and has to dispose it; the service name lasts only as
        // long as the connection.
        return connection;
    }

    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited) _daemon.Kill();
            _daemon.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Gone already.
        }
        _daemon.Dispose();
    }
}

/// <summary>A test that needs dbus-daemon; skipped, saying why, on a machine without it.</summary>
internal sealed class BusFactAttribute : FactAttribute
{
    public BusFactAttribute()
    {
        if (PrivateBus.DaemonPath == null) Skip = "dbus-daemon is not installed (apt-get install dbus): the session-bus tests need a private bus";
    }
}

/// <summary>A fake desktop: the notification service and the screen-saver service, recording every call.</summary>
internal sealed class FakeDesktop : IPathMethodHandler
{
    private readonly string _path;

    public FakeDesktop(string path) => _path = path;

    public string Path => _path;
    public bool HandlesChildPaths => false;

    /// <summary>
    /// Filled before the reply is sent, so a sender that has its answer will find its entry here.
    /// </summary>
    public List<(string App, string Summary, string Body, int Expire)> Notifications { get; } = new();
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Does not advance by itself: each Notify gets the same number until a test sets another.
    /// </summary>
    public uint NextId { get; set; } = 42;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        string member = request.MemberAsString ?? "";
        Reader reader = request.GetBodyReader();
        // Calls arrive on the connection's side while a test counts from its own thread; Count
        // takes the same lock.
        lock (Calls)
        {
            // Matches the interface as well as the member, so a right name on the wrong interface
            // falls through to the error reply.
            switch (request.InterfaceAsString, member)
            {
                case ("org.freedesktop.Notifications", "Notify"):
                {
                    string app = reader.ReadString();
                    // The reader only moves forward, so arguments that are not recorded must still
                    // be read, in the order of the message, to reach the later ones.
                    reader.ReadUInt32();
                    reader.ReadString();
                    string summary = reader.ReadString();
                    string body = reader.ReadString();
                    reader.ReadArrayOfString();
                    reader.ReadDictionaryOfStringToVariantValue();
                    int expire = reader.ReadInt32();
                    Notifications.Add((app, summary, body, expire));
                    Calls.Add("Notify");
                    ReplyNumber(context, NextId);
                    break;
                }
                case ("org.freedesktop.ScreenSaver", "Inhibit"):
                {
                    string app = reader.ReadString();
                    string reason = reader.ReadString();
                    Calls.Add($"Inhibit {app}: {reason}");
                    ReplyNumber(context, 9);
                    break;
                }
                case ("org.freedesktop.ScreenSaver", "UnInhibit"):
                {
                    Calls.Add($"UnInhibit {reader.ReadUInt32()}");
                    using MessageWriter writer = context.CreateReplyWriter(null);
                    context.Reply(writer.CreateMessage());
                    break;
                }
                default:
                    // Answers with an error, so that the caller is not left waiting for a reply.
                    context.ReplyUnknownMethodError();
                    break;
            }
        }
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The signature "u" promises one unsigned 32-bit number, and the single write has to match it.
    /// </summary>
    private static void ReplyNumber(MethodContext context, uint value)
    {
        using MessageWriter writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(value);
        context.Reply(writer.CreateMessage());
    }

    /// <summary>
    /// Matches by prefix, so "Inhibit Orchard Archer" counts whatever reason follows, and
    /// "UnInhibit 9" is not counted as an "Inhibit".
    /// </summary>
    public int Count(string call)
    {
        lock (Calls) return Calls.Count(c => c.StartsWith(call, StringComparison.Ordinal));
    }
}
