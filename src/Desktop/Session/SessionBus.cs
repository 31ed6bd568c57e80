using Tmds.DBus.Protocol;

namespace Orchard.Desktop.Session;

/// <summary>
/// The desktop session's message bus, as far as the game uses it: desktop notifications and the screen saver's
/// inhibit. Made with <see cref="TryConnect"/>; without a bus the game goes on and says why once.
/// </summary>
public sealed class SessionBus : IDisposable
{
    /// <summary>How long the start waits for the bus to answer.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    private SessionBus(DBusConnection connection, string address)
    {
        Connection = connection;
        Address = address;
    }

    public DBusConnection Connection { get; }

    /// <summary>The address connected to.</summary>
    public string Address { get; }

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> (the session's own when null). Returns null with the reason
    /// when there is none, it cannot be reached or it does not answer within <see cref="ConnectTimeout"/>.
    /// </summary>
    public static SessionBus? TryConnect(string? address, out string problem)
    {
        problem = "";
        address ??= DBusAddress.Session;
        if (string.IsNullOrWhiteSpace(address))
        {
            problem = "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)";
            return null;
        }
        var connection = new DBusConnection(address);
        try
        {
            Task connect = connection.ConnectAsync().AsTask();
            if (!connect.Wait(ConnectTimeout))
            {
                problem = $"the session bus at {address} did not answer within {ConnectTimeout.TotalSeconds:0} s";
                connection.Dispose();
                return null;
            }
            return new SessionBus(connection, address);
        }
        catch (AggregateException e)
        {
            problem = $"the session bus at {address} cannot be reached ({e.InnerException?.Message ?? e.Message})";
            connection.Dispose();
            return null;
        }
    }

    /// <summary>Calls a method whose reply is one unsigned number (or nothing, read as 0).</summary>
    internal Task<uint> CallAsync(string destination, string path, string iface, string member, string? signature, BodyWriter body)
    {
        MessageBuffer message;
        // The writer is done with before the message is sent.
        MessageWriter writer = Connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination, path, iface, member, signature);
            body(ref writer);
            message = writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
        return Connection.CallMethodAsync(message, static (Message m, object? _) =>
        {
            Reader reader = m.GetBodyReader();
            return m.Signature.Length > 0 && m.Signature[0] == (byte)'u' ? reader.ReadUInt32() : 0u;
        }, null);
    }

    public void Dispose() => Connection.Dispose();

    /// <summary>Writes a call's arguments; by reference, since the writer is a value whose copies would lose their place.</summary>
    internal delegate void BodyWriter(ref MessageWriter writer);
}
