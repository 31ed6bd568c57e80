/*
 * Tests WebRequest from outside: each test starts a request for text or a picture, mostly against
 * a LoopbackServer, and looks at the error, text, bytes, picture and status it ends with. Ended is
 * awaited where the answer takes time; where a request must fail at once, the result is read
 * straight after the call. The themes are decoding, misbehaving servers, redirects, size limits,
 * local files, the shared byte budget, time-outs and cancelling. WebTest supplies the world and
 * the limits, and tests about one limit change just that value.
 */
using System.Text;
using Orchard.Engine.Net;

namespace Orchard.Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Rows are content type, body and expected text. Byte 0xE9 is é in ISO-8859-1; a leading UTF-8
    /// byte order mark is dropped; an unknown character set falls back to UTF-8. UTF-7 is not
    /// honoured, quoted or not: decoded as UTF-7, "+ADw-" would become "&lt;", but it must stay as
    /// written.
    /// </summary>
    public static TheoryData<string, byte[], string> Texts() => new()
    {
        { "text/plain; charset=utf-8", Encoding.UTF8.GetBytes("Grüße, orchard"), "Grüße, orchard" },
        { "text/plain", Encoding.UTF8.GetBytes("no charset means UTF-8: é"), "no charset means UTF-8: é" },
        { "text/plain; charset=iso-8859-1", [0x63, 0x61, 0x66, 0xE9], "café" },
        { "text/xml", [0xEF, 0xBB, 0xBF, .. "<a/>"u8], "<a/>" },
        { "text/plain; charset=no-such-set", "falls back"u8.ToArray(), "falls back" },
        { "text/html; charset=utf-7", "+ADw-script+AD4- é"u8.ToArray(), "+ADw-script+AD4- é" },
        { "text/html; charset=\"UTF-7\"", "+ADw-b+AD4-"u8.ToArray(), "+ADw-b+AD4-" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Text_is_decoded_by_its_character_set(string contentType, byte[] body, string expected)
    {
        await using var server = new LoopbackServer();
        server.Serve("/t", body, contentType);
        World world = WebTest.NewWorld();

        WebRequest r = await WebRequest.GetText(world, server.Url("/t")).Ended();

        Assert.Null(r.Error);
        Assert.True(r.Succeeded);
        Assert.Equal(expected, r.Text);
        // Bytes keeps the body exactly as sent, so the row with the byte order mark still has its
        // three bytes here though Text does not.
        Assert.Equal(body, r.Bytes);
        Assert.Equal(200, r.StatusCode);
    }

    [Fact]
    public async Task Pictures_are_sniffed_from_their_bytes_not_their_content_type()
    {
        await using var server = new LoopbackServer();
        // The content types are wrong on purpose: a PNG called text, a JPEG called PNG and HTML
        // called PNG. Only the last may fail.
        server.Serve("/p.png", PictureDecoderTests.ThreeByTwoPng(), "text/plain");
        server.Serve("/p.jpg", PictureDecoderTests.FourColourJpeg(), "image/png");
        server.Serve("/fake.png", "<html>not a picture</html>"u8.ToArray(), "image/png");
        World world = WebTest.NewWorld();

        WebRequest png = await WebRequest.GetPicture(world, server.Url("/p.png")).Ended();
        WebRequest jpg = await WebRequest.GetPicture(world, server.Url("/p.jpg")).Ended();
        WebRequest fake = await WebRequest.GetPicture(world, server.Url("/fake.png")).Ended();

        Assert.Null(png.Error);
        Assert.Equal((3, 2), (png.Picture!.Width, png.Picture.Height));
        Assert.Equal(((byte)200, (byte)200, (byte)7, (byte)253), png.Picture.GetPixel(2, 1));
        Assert.Null(jpg.Error);
        Assert.Equal((16, 16), (jpg.Picture!.Width, jpg.Picture.Height));
        // Pixel (2, 2) lies in the first block, whose red is 200; JPEG rounding is allowed 4
        // either way.
        Assert.InRange(jpg.Picture.GetPixel(2, 2).R, 196, 204);
        Assert.Contains("not a PNG or JPEG", fake.Error);
        Assert.Null(fake.Picture);
        // A picture that fails to decode leaves no raw bytes behind either, though the download
        // itself succeeded.
        Assert.Null(fake.Bytes);
    }

    private const int Limit = WebTest.SizeLimit;

    /// <summary>Each route misbehaves in its own way; every one must end in time with an error.</summary>
    private static void AddMisbehavingRoutes(LoopbackServer server)
    {
        server.Route("/hang", x => x.HoldAsync());
        // The header section is never finished, so the client has a status but no complete
        // response.
        server.Route("/hang-after-status", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\n");
            await x.HoldAsync();
        });
        // At one byte every 100 ms the body would take about 100 seconds. The connection is never
        // idle for long, so only a limit on the total time ends it.
        server.Route("/drip", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n");
            for (int i = 0; i < 1000; i++)
            {
                await x.WriteAsync("x");
                await Task.Delay(100, x.Stopping);
            }
        });
        server.Route("/500", x => x.RespondAsync(500, "boom"u8.ToArray(), "text/plain"));
        server.Route("/404", x => x.RespondAsync(404, "gone"u8.ToArray(), "text/plain"));
        // Ten of the promised 100 bytes arrive and then the connection closes, so the client can
        // tell that the body is short.
        server.Route("/truncated", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\nConnection: close\r\n\r\n0123456789");
        });
        // The same short body, but the connection stays open: the client cannot know that no more
        // will come, and a time-out has to end it.
        server.Route("/truncated-and-open", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n0123456789");
            await x.HoldAsync();
        });
        // Declares 100 GB and sends none of it, so the refusal has to come from the header. The L
        // suffix makes the product a long; it is far beyond the int range.
        server.Route("/declared-too-big", async x =>
        {
            await x.WriteAsync($"HTTP/1.1 200 OK\r\nContent-Length: {100L * 1024 * 1024 * 1024}\r\n\r\n");
            await x.HoldAsync();
        });
        server.Redirect("/to-file", "file:///etc/passwd");
        server.Redirect("/to-ftp", "ftp://127.0.0.1/x");
        server.Redirect("/to-javascript", "javascript:alert(1)");
        server.Route("/no-location", x => x.WriteAsync("HTTP/1.1 302 Found\r\nContent-Length: 0\r\n\r\n"));
        // Makes /chain1 to /chain4 each point to the next. Reaching /chain5 takes four redirects,
        // one more than allowed, so its text must not be returned.
        for (int i = 1; i <= 4; i++) server.Redirect($"/chain{i}", $"/chain{i + 1}");
        server.Serve("/chain5", "end of the chain");
        server.Serve("/bomb.png", TestPictures.PngClaiming(16000, 16000), "image/png");
    }

    /// <summary>
    /// Rows are path, whether to ask for a picture, and part of the expected error. No route exists
    /// for /nowhere, so the server's own 404 answers it. The picture flag is mixed in to show that
    /// both kinds of request report such failures.
    /// </summary>
    public static TheoryData<string, bool, string> Misbehaviours() => new()
    {
        { "/hang", false, "timed out after 1 s" },
        { "/hang-after-status", false, "timed out after 1 s" },
        { "/drip", false, "timed out after 1 s" },
        { "/500", false, "HTTP 500" },
        { "/404", true, "HTTP 404" },
        { "/truncated", false, "connection lost" },
        { "/truncated-and-open", false, "timed out" },
        { "/declared-too-big", false, $"over the {Limit}-byte limit" },
        { "/to-file", false, "redirect to file: refused" },
        { "/to-ftp", false, "redirect to ftp: refused" },
        { "/to-javascript", true, "redirect to javascript: refused" },
        { "/no-location", false, "redirect without a usable location" },
        { "/chain1", false, "more than 3 redirects" },
        { "/bomb.png", true, "16000 × 16000 is larger than 2048 × 2048" },
        { "/nowhere", false, "HTTP 404" },
    };

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public async Task Misbehaving_servers_end_in_an_error(string path, bool picture, string error)
    {
        await using var server = new LoopbackServer();
        AddMisbehavingRoutes(server);
        World world = WebTest.NewWorld(limits: WebTest.ShortLimits);
        string url = server.Url(path);

        WebRequest r = await (picture ? WebRequest.GetPicture(world, url) : WebRequest.GetText(world, url)).Ended();

        Assert.Contains(error, r.Error);
        Assert.False(r.Succeeded);
        // A failed request exposes no partial result, even where some of the body had arrived, as
        // with /truncated.
        Assert.Null(r.Text);
        Assert.Null(r.Bytes);
        Assert.Null(r.Picture);
    }

    [Fact]
    public async Task Three_redirects_are_followed_relative_or_absolute()
    {
        await using var server = new LoopbackServer();
        // Three forms of location: a path from the root, a full address, and "d", which resolved
        // against /c gives /d. Each hop also uses a different redirect status.
        server.Redirect("/a", "/b", 301);
        server.Redirect("/b", server.Url("/c"), 307);
        server.Redirect("/c", "d", 308);
        server.Serve("/d", "arrived");
        World world = WebTest.NewWorld();

        WebRequest r = await WebRequest.GetText(world, server.Url("/a")).Ended();

        Assert.Null(r.Error);
        Assert.Equal("arrived", r.Text);
        // Each address is asked for once. Three redirects are exactly the allowed number; the
        // /chain1 case covers the fourth.
        Assert.Equal([1, 1, 1, 1], new[] { "/a", "/b", "/c", "/d" }.Select(server.Hits));
    }

    [Fact]
    public void Redirects_go_to_the_same_or_a_safer_scheme_only()
    {
        // Check returns null when the redirect may be followed and otherwise the reason. Changing
        // host is fine; going from https to http is not.
        Uri http = new("http://a.example/x"), https = new("https://a.example/x");
        Assert.Null(RedirectPolicy.Check(http, new Uri("http://b.example/")));
        Assert.Null(RedirectPolicy.Check(http, new Uri("https://b.example/")));
        Assert.Null(RedirectPolicy.Check(https, new Uri("https://b.example/")));
        Assert.Equal("redirect from https to http refused", RedirectPolicy.Check(https, new Uri("http://b.example/")));
        Assert.Equal("redirect to file: refused", RedirectPolicy.Check(https, new Uri("file:///etc/passwd")));
    }

    /// <summary>
    /// Rows are size, whether Content-Length is sent, and whether the body must be accepted.
    /// </summary>
    public static TheoryData<int, bool, bool> BodySizes() => new()
    {
        { Limit, true, true },
        { Limit, false, true },
        { Limit + 1, true, false },
        { Limit + 1, false, false },
        { 200 * 1024 * 1024, false, false },
        { 200 * 1024 * 1024, true, false },
    };

    /// <summary>
    /// A body exactly at the limit is taken, one byte more is not, with or without a declared length. For
    /// the huge bodies the server writes until the client hangs up: it must hang up long before the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(BodySizes))]
    public async Task The_size_limit_holds_with_and_without_a_declared_length(int size, bool declared, bool accepted)
    {
        await using var server = new LoopbackServer();
        // Carries the number of bytes the server managed to send from the handler back to the
        // test.
        var written = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Route("/big", async x =>
        {
            long sent = 0;
            try
            {
                // Without a length the body runs until the connection closes.
                await x.WriteAsync(declared ? $"HTTP/1.1 200 OK\r\nContent-Length: {size}\r\n\r\n" : "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                var chunk = new byte[16 * 1024];
                Array.Fill(chunk, (byte)'a');
                while (sent < size)
                {
                    // The last chunk is cut to what remains, so exactly size bytes are sent. This
                    // matters for the rows at the limit and one byte above it.
                    int n = (int)Math.Min(chunk.Length, size - sent);
                    await x.Stream.WriteAsync(chunk.AsMemory(0, n), x.Stopping);
                    sent += n;
                }
            }
            finally
            {
                // Runs on failure too: when the client hangs up, the write throws, and without
                // this the test would wait out its ten seconds for the count.
                written.SetResult(sent);
            }
        });
        World world = WebTest.NewWorld();

        WebRequest r = await WebRequest.GetText(world, server.Url("/big")).Ended();

        if (accepted)
        {
            Assert.Null(r.Error);
            Assert.Equal(size, r.Bytes!.Length);
        }
        else
        {
            Assert.Contains($"over the {Limit}-byte limit", r.Error);
            long sent = await written.Task.WaitAsync(TimeSpan.FromSeconds(10));
            // The server can get out more than the client read, since socket buffers absorb some.
            // 64 MB leaves room for that and is still well short of the 200 MB on offer.
            Assert.True(sent < 64 * 1024 * 1024, $"the server got {sent} bytes out before the client hung up");
        }
    }

    [Fact]
    public async Task Chunked_bodies_are_capped_too()
    {
        await using var server = new LoopbackServer();
        server.Route("/chunked", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
            // Hex 4000 is 16,384 bytes. All 100,000 chunks would come to about 1.6 GB, so the
            // handler normally ends when a write fails after the client hangs up.
            string chunk = $"4000\r\n{new string('c', 0x4000)}\r\n";
            for (int i = 0; i < 100_000; i++) await x.WriteAsync(chunk);
            await x.WriteAsync("0\r\n\r\n");
        });
        // Chunks of 5 and 6 bytes join to "hello world", showing that the chunk framing is removed
        // and that chunked bodies as such are accepted.
        server.Route("/small-chunked", x => x.WriteAsync("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n5\r\nhello\r\n6\r\n world\r\n0\r\n\r\n"));
        World world = WebTest.NewWorld();

        WebRequest big = await WebRequest.GetText(world, server.Url("/chunked")).Ended();
        WebRequest small = await WebRequest.GetText(world, server.Url("/small-chunked")).Ended();

        Assert.Contains($"over the {Limit}-byte limit", big.Error);
        Assert.Equal("hello world", small.Text);
    }

    [Fact]
    public async Task A_connection_refused_is_an_error()
    {
        int port;
        // Disposing the server first leaves a port number that was just in use and that nobody is
        // listening on.
        await using (var server = new LoopbackServer()) port = server.Port;
        World world = WebTest.NewWorld();

        WebRequest r = await WebRequest.GetText(world, $"http://127.0.0.1:{port}/").Ended();

        Assert.StartsWith("connection failed", r.Error);
        // No response was received, so there is no status to report.
        Assert.Equal(0, r.StatusCode);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file", "ftp: addresses are not supported")]
    [InlineData("javascript:alert(1)", "javascript: addresses are not supported")]
    [InlineData("no address at all", "is not a valid address")]
    [InlineData("/relative/path", "is not a valid address")]
    [InlineData("", "is not a valid address")]
    [InlineData("file://fileserver/share/x.txt", "other machines")]
    public void Unusable_addresses_fail_at_once(string url, string error)
    {
        World world = WebTest.NewWorld();

        // Not awaited: the address is judged inside the call, and the request comes back already
        // done. A file address that names a host is refused as well.
        WebRequest r = WebRequest.GetText(world, url);

        Assert.True(r.IsDone);
        Assert.Contains(error, r.Error);
    }

    [Fact]
    public async Task Forced_offline_fails_http_at_once_and_sends_nothing_but_files_still_load()
    {
        await using var server = new LoopbackServer();
        server.Serve("/t", "online");
        using var dir = new TempFolder();
        string file = dir.Write("local.txt", "bundled"u8.ToArray());
        World world = WebTest.NewWorld(NetworkMode.Offline);

        // The offline request is not awaited, since it must be done on return. The file request is
        // awaited because reading takes place even when offline.
        WebRequest http = WebRequest.GetText(world, server.Url("/t"));
        WebRequest local = await WebRequest.GetText(world, WebRequest.FileUrl(file)).Ended();

        Assert.True(http.IsDone);
        Assert.Contains("offline", http.Error);
        Assert.Equal("bundled", local.Text);
        // The mode is looked at for each new request, so going online takes effect in the same
        // world.
        world.Application.Network.Mode = NetworkMode.Online;
        Assert.Equal("online", (await WebRequest.GetText(world, server.Url("/t")).Ended()).Text);
        // One hit, from the last request, proves that the offline one never reached the server.
        Assert.Equal(1, server.Hits("/t"));
    }

    [Fact]
    public async Task Files_are_read_with_the_same_limit()
    {
        using var dir = new TempFolder();
        // The space in the name checks that FileUrl builds an address that leads back to the same
        // file.
        string text = dir.Write("a b.txt", "Grüße"u8.ToArray());
        string png = dir.Write("p.png", PictureDecoderTests.ThreeByTwoPng());
        string big = dir.Write("big.bin", new byte[Limit + 1]);
        World world = WebTest.NewWorld();

        WebRequest t = await WebRequest.GetText(world, WebRequest.FileUrl(text)).Ended();
        WebRequest p = await WebRequest.GetPicture(world, WebRequest.FileUrl(png)).Ended();
        WebRequest b = await WebRequest.GetText(world, WebRequest.FileUrl(big)).Ended();
        WebRequest missing = await WebRequest.GetText(world, WebRequest.FileUrl(Path.Combine(dir.Path, "none.txt"))).Ended();

        Assert.Equal("Grüße", t.Text);
        // Files have no HTTP status, so it stays 0 on success too.
        Assert.Equal(0, t.StatusCode);
        Assert.Equal(3, p.Picture!.Width);
        Assert.Contains($"over the {Limit}-byte limit", b.Error);
        Assert.Contains("cannot read", missing.Error);
    }

    [Fact]
    public async Task A_file_that_reports_no_length_is_read_up_to_the_limit()
    {
        World world = WebTest.NewWorld();

        // Linux reports a length of zero for files under /proc although they have content, so the
        // length cannot be relied on. /dev/zero never ends and must be refused for what it is, not
        // read up to the limit.
        WebRequest status = await WebRequest.GetText(world, WebRequest.FileUrl("/proc/self/status")).Ended();
        WebRequest endless = await WebRequest.GetText(world, WebRequest.FileUrl("/dev/zero")).Ended();

        Assert.Null(status.Error);
        Assert.Contains("Name:", status.Text);
        Assert.Contains("is a device", endless.Error);
    }

    /// <summary>A pipe with no writer blocks whoever opens it; a request for one must fail at once and hold no thread.</summary>
    [Fact]
    public async Task A_file_address_naming_a_pipe_fails_at_once()
    {
        using var dir = new TempFolder();
        string fifo = Path.Combine(dir.Path, "pipe");
        // Relies on the mkfifo command being on the path.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) await mk.WaitForExitAsync();
        // The five-minute limit keeps a time-out from hiding a blocked open: the request has to
        // fail within two seconds by its own check.
        World world = WebTest.NewWorld(limits: WebTest.ShortLimits with { TotalTimeout = TimeSpan.FromMinutes(5) });
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        WebRequest r = await WebRequest.GetText(world, WebRequest.FileUrl(fifo)).Ended();

        Assert.Contains("is a pipe, not a regular file", r.Error);
        Assert.InRange(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 2);
        WebRequest folder = await WebRequest.GetText(world, WebRequest.FileUrl(dir.Path)).Ended();
        Assert.Contains("is a folder", folder.Error);
    }

    /// <summary>
    /// Twenty bodies that never end, at once, each allowed the full 16 MB: together they may hold no more
    /// than the shared 32 MB, every one ends in time, and the budget is whole again afterwards.
    /// </summary>
    [Fact]
    public async Task Bodies_in_flight_share_one_budget()
    {
        await using var server = new LoopbackServer();
        // Sends no length, so the client cannot refuse early and has to count what arrives. The
        // loop ends when a write throws, either because the client hung up or because the server
        // is stopping.
        server.Route("/endless", async x =>
        {
            await x.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
            var chunk = new byte[64 * 1024];
            while (true) await x.Stream.WriteAsync(chunk, x.Stopping);
        });
        server.Serve("/small", "after the flood");
        var limits = WebRequestLimits.Default with { TotalTimeout = TimeSpan.FromSeconds(8) };
        World world = WebTest.NewWorld(limits: limits);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();

        // Twenty bodies of 16 MB would need 320 MB, ten times the shared 32 MB, so the shared
        // budget runs out before they can all reach their own limit.
        WebRequest[] flood = [.. Enumerable.Range(0, 20).Select(_ => WebRequest.GetText(world, server.Url("/endless")))];
        foreach (WebRequest r in flood) await r.Ended();

        ByteBudget budget = NetworkService.Of(world).Budget;
        Assert.All(flood, r => Assert.Contains("limit", r.Error));
        // At least one request must be refused by the shared budget; others may hit their own
        // limit, so the check above asks only for the word "limit".
        Assert.Contains(flood, r => r.Error!.Contains("for all requests at once", StringComparison.Ordinal));
        // A peak of at least 1 shows that the bodies really were charged to the budget, and the
        // upper bound that it was never overdrawn.
        Assert.InRange(budget.Peak, 1, limits.MaxBytesInFlight);
        Assert.Equal(0, budget.Held);
        Assert.InRange(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, 0, 8);
        // A normal request must work again once the flood has given its bytes back.
        Assert.Equal("after the flood", (await WebRequest.GetText(world, server.Url("/small")).Ended()).Text);
    }

    [Fact]
    public async Task Cancel_ends_a_hanging_request_at_once()
    {
        await using var server = new LoopbackServer();
        server.Route("/hang", x => x.HoldAsync());
        // The long total time makes sure that Cancel, not a time-out, is what ends the request.
        World world = WebTest.NewWorld(limits: WebTest.ShortLimits with { TotalTimeout = TimeSpan.FromMinutes(5) });

        WebRequest r = WebRequest.GetText(world, server.Url("/hang"));
        Assert.False(r.IsDone);
        Assert.Null(r.Error);
        r.Cancel();
        await r.Ended();

        Assert.Equal("cancelled", r.Error);
    }

    /// <summary>
    /// A listener that never accepts, with its queue filled, leaves new connection attempts unanswered:
    /// the connect time-out must fire well before the total one.
    /// </summary>
    [Fact]
    public async Task A_connection_that_never_opens_hits_the_connect_timeout()
    {
        using var listener = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        listener.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        listener.Listen(0);
        var endPoint = (System.Net.IPEndPoint)listener.LocalEndPoint!;
        var fillers = new List<System.Net.Sockets.Socket>();
        try
        {
            // Even with a backlog of 0 the system may complete a connection or two, so up to four
            // are tried until one stays unanswered for 200 ms.
            for (int i = 0; i < 4; i++)
            {
                var s = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                // Stored before connecting, so the socket whose attempt is cancelled is disposed
                // in the finally block as well.
                fillers.Add(s);
                using var quick = new CancellationTokenSource(200);
                try { await s.ConnectAsync(endPoint, quick.Token); }
                catch (OperationCanceledException) { break; } // the queue is full
            }
            // The two limits are far apart, 0.3 s against 20 s, and the exact message below tells
            // which of them fired.
            World world = WebTest.NewWorld(limits: WebTest.ShortLimits with { ConnectTimeout = TimeSpan.FromSeconds(0.3), TotalTimeout = TimeSpan.FromSeconds(20) });

            WebRequest r = await WebRequest.GetText(world, $"http://127.0.0.1:{endPoint.Port}/").Ended();

            Assert.Equal("connect timed out after 0.3 s", r.Error);
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }
}
