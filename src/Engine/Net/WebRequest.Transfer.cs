using System.Net;

namespace Orchard.Engine.Net;

public sealed partial class WebRequest
{
    private async Task<Body> FetchAsync(Uri uri, CancellationToken token)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri) { Version = HttpVersion.Version11 };
            message.Options.Set(SharedHttp.ConnectTimeoutKey, _limits.ConnectTimeout);
            using HttpResponseMessage response = await SharedHttp.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            _statusCode = status;

            if (RedirectPolicy.IsRedirect(status))
            {
                Uri? location = response.Headers.Location;
                if (location == null) throw new RequestRefused($"HTTP {status} redirect without a usable location");
                Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (redirects >= _limits.MaxRedirects) throw new RequestRefused($"more than {_limits.MaxRedirects} redirects");
                string? refusal = RedirectPolicy.Check(uri, next);
                if (refusal != null) throw new RequestRefused(refusal);
                uri = next;
                continue;
            }
            if (status is < 200 or > 299) throw new RequestRefused($"HTTP {status} {response.ReasonPhrase}".TrimEnd());

            long? length = response.Content.Headers.ContentLength;
            CheckLength(length);
            Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using (stream.ConfigureAwait(false))
            {
                byte[] bytes = await ReadCappedAsync(stream, length, exact: true, token).ConfigureAwait(false);
                return new Body(bytes, response.Content.Headers.ContentType?.CharSet);
            }
        }
    }

    private async Task<Body> ReadFileAsync(string path, CancellationToken token)
    {
        // Opening a pipe blocks until someone writes into it, before any time-out or Cancel can help.
        string? notRegular = BoundedFile.WhyNotRegular(path);
        if (notRegular != null) throw new RequestRefused($"cannot read {path}: {notRegular}");
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 16 * 1024, FileOptions.Asynchronous);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RequestRefused($"cannot read {path}: {e.Message}");
        }
        await using (file.ConfigureAwait(false))
        {
            long length = file.Length;
            CheckLength(length);
            try
            {
                // A file's length is only a hint: /proc files say 0 and have more, a file may grow or shrink while read.
                return new Body(await ReadCappedAsync(file, length, exact: false, token).ConfigureAwait(false), null);
            }
            catch (IOException e)
            {
                throw new RequestRefused($"cannot read {path}: {e.Message}");
            }
        }
    }

    private void CheckLength(long? length)
    {
        if (length > _limits.MaxResponseBytes)
            throw new RequestRefused($"response of {length} bytes is over the {_limits.MaxResponseBytes}-byte limit");
    }

    /// <summary>
    /// Reads the whole stream, never holding more than the size limit: a declared length only sizes the
    /// first buffer, and a body without one is cut off the moment it passes the limit. Every buffer is
    /// taken from the budget shared by all requests in flight first, so many bodies at once stay bounded too.
    /// </summary>
    private async Task<byte[]> ReadCappedAsync(Stream stream, long? length, bool exact, CancellationToken token)
    {
        long max = Math.Min(_limits.MaxResponseBytes, Array.MaxLength);
        var buffer = new byte[Reserve((int)Math.Min(max, Math.Max(length ?? 64 * 1024, 1)))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total >= max)
                {
                    // Full at the limit: one more byte means the body is too large.
                    var probe = new byte[1];
                    if (await stream.ReadAsync(probe, token).ConfigureAwait(false) > 0)
                        throw new RequestRefused($"response is over the {max}-byte limit");
                    break;
                }
                int grown = (int)Math.Min(max, Math.Max((long)buffer.Length * 2, 64 * 1024));
                Reserve(grown - buffer.Length);
                Array.Resize(ref buffer, grown);
            }
            int read = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false);
            if (read == 0) break;
            total += read;
        }
        if (exact && length is { } expected && total != expected)
            throw new RequestRefused($"body ended after {total} of {expected} bytes");
        if (total != buffer.Length) Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>Takes <paramref name="bytes"/> from the shared budget for this request, or refuses the request.</summary>
    private int Reserve(int bytes)
    {
        if (!_budget.TryTake(bytes, _limits.MaxBytesInFlight))
            throw new RequestRefused($"the downloads in progress already hold the {_limits.MaxBytesInFlight}-byte limit for all requests at once");
        _reserved += bytes;
        return bytes;
    }
}
