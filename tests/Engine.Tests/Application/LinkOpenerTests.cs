using System.ComponentModel;
using System.Diagnostics;
using Orchard.Engine.Application;

namespace Orchard.Engine.Tests.Application;

public class LinkOpenerTests
{
    /// <summary>
    /// Throws before it records, so a failed start leaves nothing in the list.
    /// </summary>
    private sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public Exception? Failure;

        public void Start(ProcessStartInfo info)
        {
            if (Failure != null) throw Failure;
            Started.Add(info);
        }
    }

    /// <summary>
    /// Pairs of link and expected argument. Scheme and host come out in lower case while the path
    /// keeps its case, and a backtick is percent-encoded. A market link becomes the store's web
    /// page for the same package, whose name may hold digits, underscores and capitals after a
    /// part's first letter.
    /// </summary>
    public static TheoryData<string, string> Opened() => new()
    {
        { "http://example.com/", "http://example.com/" },
        { "https://example.com/privacy?lang=en#top", "https://example.com/privacy?lang=en#top" },
        { "HTTPS://Example.COM/Page", "https://example.com/Page" },
        { "https://example.com/a;$(touch%20x)`id`", "https://example.com/a;$(touch%20x)%60id%60" },
        { "market://details?id=com.orchard.archer", "https://play.google.com/store/apps/details?id=com.orchard.archer" },
        { "market://details?id=a1.b_2.C3", "https://play.google.com/store/apps/details?id=a1.b_2.C3" },
    };

    [Theory]
    [MemberData(nameof(Opened))]
    public void Web_links_go_to_the_browser_as_its_one_argument(string link, string expected)
    {
        var log = new MemoryLogSink();
        var starter = new RecordingStarter();
        var opener = new LinkOpener(LogWith(log), starter);

        Assert.True(opener.Open(link));

        ProcessStartInfo info = Assert.Single(starter.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The link must be a single list entry with the plain argument string left empty and no
        // shell used. Characters such as ';' or '$(' then reach the launcher as text, and nothing
        // splits or expands them.
        Assert.Equal([expected], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Pairs of link and a fragment of the logged reason. Where several reasons apply, the pairs
    /// fix which one is given: a leading '-' is named even when a web address follows, and a
    /// leading space counts as a bad character and not as a wrong scheme. The overlong link has 8 +
    /// 2100 + 5 = 2113 characters. A package name needs at least two parts joined by dots, each
    /// starting with a letter, with nothing after it.
    /// </summary>
    public static TheoryData<string?, string> Refused() => new()
    {
        { null, "empty link" },
        { "", "empty link" },
        { "javascript:alert(1)", "not an http or https link" },
        { "file:///etc/passwd", "not an http or https link" },
        { "data:text/html,<script>alert(1)</script>", "not an http or https link" },
        { "ftp://example.com/", "not an http or https link" },
        { "-flag", "starts with '-'" },
        { "--help=https://example.com", "starts with '-'" },
        { "https://example.com/a b", "space, control or non-ASCII" },
        { " https://example.com/", "space, control or non-ASCII" },
        { "https://example.com/\n--new-window", "space, control or non-ASCII" },
        { "https://example.com/\t", "space, control or non-ASCII" },
        { "https://exаmple.com/", "space, control or non-ASCII" }, // Cyrillic a
        { "/relative/page", "not an http or https link" },
        { "www.example.com", "not an http or https link" },
        { "https:relative", "not an http or https link" },
        { "https://" + new string('a', 2100) + ".com/", "over the 2048-character limit" },
        { "market://details?id=", "does not name a valid package" },
        { "market://details?id=archer", "does not name a valid package" },
        { "market://details?id=com..archer", "does not name a valid package" },
        { "market://details?id=1com.archer", "does not name a valid package" },
        { "market://details?id=com.1archer", "does not name a valid package" },
        { "market://details?id=com.archer.", "does not name a valid package" },
        { "market://details?id=com.archer&url=https://evil.example", "does not name a valid package" },
        { "market://details?id=com.archer#x", "does not name a valid package" },
        { "market://search?q=archer", "not an http or https link" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_else_is_refused_with_a_log_line_and_nothing_started(string? link, string reason)
    {
        var log = new MemoryLogSink();
        var starter = new RecordingStarter();
        var opener = new LinkOpener(LogWith(log), starter);

        // The `!` only quiets the compiler; the null row really passes null.
        Assert.False(opener.Open(link!));

        Assert.Empty(starter.Started);
        Assert.True(log.Contains(reason, LogLevel.Warning), string.Join("\n", log.Lines));
        // A link containing a line break must not split the log line that reports it.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains('\n'));
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_reported()
    {
        var log = new MemoryLogSink();
        // The exception type `Process.Start` throws when the program cannot be found. It must end
        // as an error line and a false result, and not escape to the caller.
        var starter = new RecordingStarter { Failure = new Win32Exception(2, "No such file or directory") };
        var opener = new LinkOpener(LogWith(log), starter);

        Assert.False(opener.Open("https://example.com/"));
        Assert.True(log.Contains("xdg-open could not be started", LogLevel.Error));
    }

    [Fact]
    public void App_services_open_links_through_the_opener_and_refuse_without_one()
    {
        var log = new MemoryLogSink();
        var starter = new RecordingStarter();
        var app = new AppServices(LogWith(log));

        // Without an opener the call must not throw: it logs a warning and returns false. The
        // opener can be assigned later, and the next call uses it.
        Assert.False(app.OpenUrl("https://example.com/"));
        Assert.True(log.Contains("No link opener", LogLevel.Warning));

        app.LinkOpener = new LinkOpener(LogWith(log), starter);
        Assert.True(app.OpenUrl("https://example.com/"));
        Assert.Single(starter.Started);
    }

    private static Log LogWith(ILogSink sink)
    {
        var log = new Log();
        log.AddSink(sink);
        return log;
    }
}
