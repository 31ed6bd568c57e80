using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Orchard.Engine.Net;

/// <summary>
/// The one HttpClient every web request goes through. It never redirects by itself (the request follows
/// redirects under its own rules), never decompresses (a small compressed body must not turn into a huge
/// one behind the size cap) and has no time-out of its own: each request brings its own connect time-out
/// and a cancellation token for the rest.
/// </summary>
internal static class SharedHttp
{
    /// <summary>The longest any connection attempt may take, whatever a request asks for.</summary>
    public static readonly TimeSpan ConnectCeiling = TimeSpan.FromSeconds(30);

    public static readonly HttpRequestOptionsKey<TimeSpan> ConnectTimeoutKey = new("Orchard.ConnectTimeout");

    public static readonly HttpClient Client = Create();

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = ConnectCeiling,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            MaxResponseHeadersLength = 64, // KiB
            UseCookies = false,
            ConnectCallback = ConnectAsync,
        };
        var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("OrchardArcher", "1.0"));
        return client;
    }

    // Connection attempts outlive the request that started them (the pool may hand the connection to
    // another request), so the request's token is not ours here; the request's connect time-out is.
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken token)
    {
        if (!context.InitialRequestMessage.Options.TryGetValue(ConnectTimeoutKey, out TimeSpan timeout)) timeout = ConnectCeiling;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(token);
        timer.CancelAfter(timeout);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timer.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            socket.Dispose();
            throw new TimeoutException($"connect timed out after {Seconds(timeout)} s");
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
}
