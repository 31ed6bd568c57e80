using System.Text;

namespace Orchard.Engine.Net;

/// <summary>
/// One GET of text or a picture over http, https or file://, started by <see cref="GetText"/> or
/// <see cref="GetPicture"/> and sent exactly once. A timed sequence can <c>yield return</c> it to resume
/// when it is done.
/// </summary>
/// <remarks>
/// Start, read and cancel it on the main thread. The request runs on the thread pool and only fills in
/// its own fields there; <see cref="IsDone"/> turns true after every field is written, and the results
/// read as null until then, so the main thread never sees half an answer. The optional completion
/// callback runs on the main thread at the start of the frame after the request ends.
/// </remarks>
public sealed partial class WebRequest : IAsyncWait
{
    private enum Kind { Text, Picture }

    private readonly Kind _kind;
    private readonly WebRequestLimits _limits;
    private readonly ByteBudget _budget;
    private long _reserved;
    private readonly CancellationTokenSource? _cts;
    private volatile bool _done;
    private volatile bool _cancelled;
    private string? _error;
    private string? _text;
    private byte[]? _bytes;
    private Picture? _picture;
    private int _statusCode;

    private WebRequest(string url, Kind kind, WebRequestLimits limits, ByteBudget budget, bool offline, bool shutDown, Action<WebRequest>? onDone)
    {
        Url = url;
        _kind = kind;
        _limits = limits;
        _budget = budget;
        OnDone = onDone;
        Completion = Task.CompletedTask;
        Uri? uri = null;
        string? refusal = shutDown ? "the game has shut down" : Validate(url, offline, out uri);
        if (refusal != null)
        {
            Finish(refusal);
            return;
        }
        _cts = new CancellationTokenSource();
        _cts.CancelAfter(limits.TotalTimeout);
        Uri target = uri!;
        Completion = Task.Run(() => RunAsync(target));
    }

    /// <summary>Starts fetching <paramref name="url"/> as text (UTF-8 unless the server names another character set).</summary>
    /// <param name="world">The world whose network settings and limits apply.</param>
    /// <param name="url">An http, https or file:// address.</param>
    /// <param name="onDone">Called on the main thread once the request has ended, well or not.</param>
    public static WebRequest GetText(World world, string url, Action<WebRequest>? onDone = null) => Start(world, url, Kind.Text, onDone);

    /// <summary>Starts fetching <paramref name="url"/> as a PNG or JPEG picture, decoded to RGBA off the main thread.</summary>
    /// <param name="world">The world whose network settings and limits apply.</param>
    /// <param name="url">An http, https or file:// address.</param>
    /// <param name="onDone">Called on the main thread once the request has ended, well or not.</param>
    public static WebRequest GetPicture(World world, string url, Action<WebRequest>? onDone = null) => Start(world, url, Kind.Picture, onDone);

    /// <summary>The file:// address of a local file or folder.</summary>
    public static string FileUrl(string path) => new Uri(Path.GetFullPath(path)).AbsoluteUri;

    private static WebRequest Start(World world, string url, Kind kind, Action<WebRequest>? onDone)
    {
        ArgumentNullException.ThrowIfNull(world);
        NetworkService service = NetworkService.Of(world);
        var request = new WebRequest(url ?? "", kind, service.Limits, service.Budget, service.Status.IsForcedOffline, service.IsShutDown, onDone);
        service.Track(request);
        return request;
    }

    private static string? Validate(string url, bool offline, out Uri? uri)
    {
        uri = null;
        // A bare path parses as a file address on some systems; only an address that names its scheme counts.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || !url.StartsWith(parsed.Scheme + ":", StringComparison.OrdinalIgnoreCase))
            return $"'{url}' is not a valid address";
        if (parsed.IsFile)
        {
            if (!parsed.IsLoopback) return "file:// addresses on other machines are not read";
        }
        else if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return $"{parsed.Scheme}: addresses are not supported";
        }
        else if (offline)
        {
            return "offline: the network is switched off";
        }
        uri = parsed;
        return null;
    }

    /// <summary>The address as given.</summary>
    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Null while running and on success; a text saying what went wrong on every failure.</summary>
    public string? Error => _done ? _error : null;

    public bool Succeeded => _done && _error == null;

    /// <summary>The body as text (text requests).</summary>
    public string? Text => _done ? _text : null;

    /// <summary>The raw body.</summary>
    public byte[]? Bytes => _done ? _bytes : null;

    /// <summary>The decoded picture (picture requests).</summary>
    public Picture? Picture => _done ? _picture : null;

    /// <summary>The status of the last HTTP answer received; 0 when none was (file:// reads, connection failures).</summary>
    public int StatusCode => _done ? _statusCode : 0;

    internal Action<WebRequest>? OnDone { get; }

    /// <summary>Ends when the request has; for tests.</summary>
    internal Task Completion { get; }

    /// <summary>Abandons the request; it ends with the error "cancelled" unless it had already ended.</summary>
    public void Cancel()
    {
        if (_done || _cts == null) return;
        _cancelled = true;
        try
        {
            _cts.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // It ended meanwhile.
        }
    }

    public override string ToString() => $"WebRequest({Url})";

    private async Task RunAsync(Uri uri)
    {
        string? error = null;
        CancellationToken token = _cts!.Token;
        try
        {
            Body body = uri.IsFile
                ? await ReadFileAsync(uri.LocalPath, token).ConfigureAwait(false)
                : await FetchAsync(uri, token).ConfigureAwait(false);
            token.ThrowIfCancellationRequested();
            if (_kind == Kind.Picture) _picture = PictureDecoder.Decode(body.Bytes, _limits.MaxPictureDimension);
            else _text = DecodeText(body.Bytes, body.CharSet);
            _bytes = body.Bytes;
        }
        catch (Exception e)
        {
            error = Describe(e, token.IsCancellationRequested);
        }
        finally
        {
            _budget.Give(_reserved);
            _reserved = 0;
            _cts.Dispose();
        }
        Finish(error);
    }

    private void Finish(string? error)
    {
        if (error != null)
        {
            _error = string.IsNullOrWhiteSpace(error) ? "request failed" : error;
            _text = null;
            _bytes = null;
            _picture = null;
        }
        // Last: the volatile write publishes every field above to whoever sees IsDone.
        _done = true;
    }

    private string Describe(Exception e, bool tokenFired)
    {
        if (tokenFired || e is OperationCanceledException)
            return _cancelled ? "cancelled" : $"timed out after {SharedHttp.Seconds(_limits.TotalTimeout)} s";
        switch (e)
        {
            case RequestRefused r:
                return r.Message;
            case InvalidDataException d:
                return d.Message;
            case HttpRequestException h:
                for (Exception? inner = h.InnerException; inner != null; inner = inner.InnerException)
                {
                    if (inner is TimeoutException t) return t.Message;
                }
                return $"connection failed: {h.Message}";
            case IOException io:
                return $"connection lost: {io.Message}";
            default:
                return $"{e.GetType().Name}: {e.Message}";
        }
    }

    private static string DecodeText(byte[] bytes, string? charSet)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charSet))
        {
            try
            {
                encoding = Encoding.GetEncoding(charSet.Trim('"', ' '));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException)
            {
                // An unknown or unsupported character set (UTF-7 is no longer offered): UTF-8 is the best guess.
            }
            // UTF-7 hides markup from anything that checks the text as UTF-8 or ASCII; never decode by it.
            if (encoding.CodePage == 65000) encoding = Encoding.UTF8;
        }
        ReadOnlySpan<byte> span = bytes;
        ReadOnlySpan<byte> bom = encoding.Preamble;
        if (bom.Length > 0 && span.StartsWith(bom)) span = span[bom.Length..];
        else if (span.StartsWith(Encoding.UTF8.Preamble)) return Encoding.UTF8.GetString(span[3..]);
        return encoding.GetString(span);
    }

    private readonly record struct Body(byte[] Bytes, string? CharSet);

    /// <summary>A failure with a message fit for <see cref="Error"/> as it stands.</summary>
    private sealed class RequestRefused(string message) : Exception(message);
}
