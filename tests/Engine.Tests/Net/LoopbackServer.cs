/*
 * Lets tests run real HTTP exchanges inside the test process. The constructor starts listening and
 * launches AcceptAsync, which hands each accepted client to ServeAsync on the thread pool; that
 * reads the request head, counts the hit, then runs the handler registered for the path or answers
 * 404. Handlers get an Exchange, through which they write well-formed or broken replies. Routes
 * and hit counts are shared between the test and the connection tasks, hence the concurrent
 * collections. DisposeAsync cancels the one token that accepting, reading and handlers watch, then
 * waits for their tasks.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orchard.Engine.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 written straight onto sockets, so a route can answer properly or
/// misbehave in any way a real server might: hang, drip, lie about its length, redirect anywhere.
/// Every connection is closed after one exchange.
/// </summary>
internal sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in parallel tests do not collide; the
    /// real number is known only after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<Exchange, Task>> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();
    private readonly ConcurrentBag<Task> _connections = new();
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly Task _acceptLoop;

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptAsync();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// A second handler for the same path replaces the first. The key must equal the request target
    /// exactly, query string included.
    /// </summary>
    public void Route(string path, Func<Exchange, Task> handler) => _routes[path] = handler;

    /// <summary>A route that answers 200 with <paramref name="body"/>.</summary>
    public void Serve(string path, byte[] body, string contentType = "application/octet-stream") =>
        Route(path, x => x.RespondAsync(200, body, contentType));

    public void Serve(string path, string text) => Serve(path, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");

    public void Redirect(string path, string location, int status = 302) =>
        Route(path, x => x.WriteAsync($"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));

    /// <summary>Requests received for <paramref name="path"/>.</summary>
    public int Hits(string path) => _hits.TryGetValue(path, out int n) ? n : 0;

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _clients.Add(client);
            // Each connection gets its own task, so a route that hangs does not keep the next
            // client from being accepted.
            _connections.Add(Task.Run(() => ServeAsync(client)));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string? path = await ReadRequestPathAsync(stream, _stop.Token);
                if (path == null) return;
                // Counted before the route is looked up, so a path answered with 404 has hits too.
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var exchange = new Exchange(path, stream, _stop.Token);
                if (_routes.TryGetValue(path, out Func<Exchange, Task>? handler)) await handler(exchange);
                else await exchange.RespondAsync(404, "not found"u8.ToArray(), "text/plain");
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping; either is the point of some routes.
            }
        }
    }

    private static async Task<string?> ReadRequestPathAsync(NetworkStream stream, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // The head is read one byte at a time, so nothing after the blank line is consumed. A head
        // that reaches 16 KB ends the loop as well, and its first line is parsed as it stands.
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one, token) == 0) return null;
            head.Add(one[0]);
            int n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        string requestLine = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n")[0];
        string[] parts = requestLine.Split(' ');
        // "GET /t HTTP/1.1" splits into three parts and yields "/t"; a line without a space yields
        // null, which closes the connection unanswered.
        return parts.Length >= 2 ? parts[1] : null;
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases handlers that wait on the token, and the accept loop is
        // awaited before the connections so that no task is added while WhenAll gathers them. A
        // handler exception of a type ServeAsync does not catch surfaces here.
        await _stop.CancelAsync();
        _listener.Stop();
        foreach (TcpClient c in _clients) c.Dispose();
        await _acceptLoop;
        await Task.WhenAll(_connections);
        _stop.Dispose();
    }

    /// <summary>One request being answered.</summary>
    internal sealed class Exchange(string path, NetworkStream stream, CancellationToken stopping)
    {
        public string Path { get; } = path;
        public NetworkStream Stream { get; } = stream;
        public CancellationToken Stopping { get; } = stopping;

        public async Task WriteAsync(string ascii) => await WriteAsync(Encoding.ASCII.GetBytes(ascii));

        public async Task WriteAsync(byte[] bytes)
        {
            await Stream.WriteAsync(bytes, Stopping);
            await Stream.FlushAsync(Stopping);
        }

        public async Task RespondAsync(int status, byte[] body, string contentType)
        {
            await WriteAsync($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Failed")}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await WriteAsync(body);
        }

        /// <summary>Says nothing more until the client hangs up or the server stops.</summary>
        public async Task HoldAsync()
        {
            var buffer = new byte[256];
            // Incoming bytes are thrown away. A read of 0 means the client closed; stopping the
            // server throws out of the read instead, and ServeAsync swallows that.
            while (await Stream.ReadAsync(buffer, Stopping) > 0)
            {
            }
        }
    }
}
