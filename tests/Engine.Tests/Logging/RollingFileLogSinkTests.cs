/*
 * Checks the file log sink: line format, immediate writing, appending, rolling by size, use from
 * many threads, and recovery when the file cannot be opened. Each test points a sink at a log
 * folder inside a temporary folder and controls time through a manual clock, so stamps and retry
 * delays are exact. Results are read back through ReadShared, which works while the sink is open,
 * or through Messages, which also checks the form of each line.
 */
using System.Text.RegularExpressions;
using Orchard.Engine.Logging;
using Orchard.Engine.Tests.Storage;

namespace Orchard.Engine.Tests.Logging;

public sealed partial class RollingFileLogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so folder and clock are not shared
    /// between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();

    private string LogDir => Path.Combine(_folder.Path, "logs");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Group 2 is the message without its stamp and level; Messages returns that group.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(Info|Warning|Error)\] (.*)$")]
    private static partial Regex LinePattern();

    [Fact]
    public void Lines_are_timestamped_and_in_the_file_as_soon_as_written()
    {
        using var sink = new RollingFileLogSink(LogDir, clock: _clock);
        sink.Write(LogLevel.Info, "started");
        // The clock reads 10:00:00.123 at first, so 1.5 s later the stamp is 10:00:01.623.
        _clock.Advance(TimeSpan.FromMilliseconds(1500));
        sink.Write(LogLevel.Warning, "slow frame");
        sink.Write(LogLevel.Error, "boom");

        // Read while the sink is still open: a crash now must lose nothing.
        Assert.Equal(
            ["2026-12-23T10:00:00.123Z [Info] started", "2026-12-23T10:00:01.623Z [Warning] slow frame", "2026-12-23T10:00:01.623Z [Error] boom"],
            ReadShared(Path.Combine(LogDir, "orchard-archer.log")));
    }

    [Fact]
    public void A_new_sink_appends_to_the_existing_file()
    {
        using (var first = new RollingFileLogSink(LogDir, clock: _clock)) first.Write(LogLevel.Info, "first run");
        using (var second = new RollingFileLogSink(LogDir, clock: _clock)) second.Write(LogLevel.Info, "second run");
        Assert.Equal(["first run", "second run"], Messages(Path.Combine(LogDir, "orchard-archer.log")));
    }

    [Fact]
    public void The_file_rolls_at_the_cap_and_only_the_newest_files_are_kept()
    {
        const long cap = 1000;
        using var sink = new RollingFileLogSink(LogDir, maxBytes: cap, keepFiles: 3, clock: _clock);
        // A line takes about 43 to 82 bytes, so 400 lines come to roughly 25,000, far more than
        // four files of 1000 can hold. Old files must therefore be dropped.
        for (int i = 0; i < 400; i++) sink.Write(LogLevel.Info, $"line {i:D4} {new string('.', i % 40)}");

        string current = Path.Combine(LogDir, "orchard-archer.log");
        // keepFiles counts the rolled files only, so the current file comes on top of the three. A
        // higher suffix means an older file.
        Assert.Equal(
            ["orchard-archer.log", "orchard-archer.log.1", "orchard-archer.log.2", "orchard-archer.log.3"],
            Directory.GetFiles(LogDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        string[] oldestFirst = [current + ".3", current + ".2", current + ".1", current];
        foreach (string f in oldestFirst) Assert.InRange(new FileInfo(f).Length, 1, cap);
        // A file should roll only when the next line does not fit. As no line reaches 100 bytes, a
        // rolled file must end less than 100 bytes below the cap.
        foreach (string f in oldestFirst[..^1]) Assert.True(new FileInfo(f).Length > cap - 100, $"{f} rolled early");

        // Oldest to newest, the kept files hold an unbroken run of lines that ends with the last one written.
        int[] numbers = oldestFirst.SelectMany(Messages).Select(m => int.Parse(m[5..9], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(399, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers[0] > 0, "older lines should have been dropped with the fourth-oldest file");
    }

    [Fact]
    public void Lines_from_many_threads_arrive_whole_and_none_is_lost()
    {
        const int threads = 8, perThread = 400;
        // The small cap makes the file roll while threads compete, and 100 kept files are enough
        // that no line is dropped by rolling. The block closes the sink before the files are read.
        using (var sink = new RollingFileLogSink(LogDir, maxBytes: 16 * 1024, keepFiles: 100, clock: _clock))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++) sink.Write(LogLevel.Info, $"thread {t} line {i}");
            });
        }
        string[] messages = Directory.GetFiles(LogDir).SelectMany(Messages).ToArray();
        Assert.Equal(threads * perThread, messages.Length);
        // The total shows that no line is missing, and the distinct count that none was written
        // twice in place of another.
        Assert.Equal(threads * perThread, messages.Distinct().Count());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_never_thrown_and_retried_later()
    {
        // A file where the log folder should be makes every open fail.
        File.WriteAllText(LogDir, "in the way");
        var stderr = new StringWriter();
        using var sink = new RollingFileLogSink(LogDir, clock: _clock, errorOutput: stderr);

        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Error, $"lost {i}");
        // Once the delay has passed, the next write tries to open the file again. It fails as
        // well, but must not be reported a second time.
        _clock.Advance(RollingFileLogSink.RetryDelay);
        sink.Write(LogLevel.Error, "lost on retry");

        string[] reports = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reports);
        Assert.Contains(LogDir, reports[0], StringComparison.Ordinal);

        File.Delete(LogDir);
        // The folder path is free now, but the delay since the last failed try has not passed, so
        // this line is lost too.
        sink.Write(LogLevel.Info, "too soon");
        _clock.Advance(RollingFileLogSink.RetryDelay);
        sink.Write(LogLevel.Info, "back");

        // Five lines, the failed retry and "too soon" make seven. The count is written ahead of
        // the first line that gets through.
        Assert.Equal(["7 log lines were lost while " + Path.Combine(LogDir, "orchard-archer.log") + " could not be written.", "back"],
            Messages(Path.Combine(LogDir, "orchard-archer.log")));
        Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Through_the_engine_log_every_level_reaches_the_file()
    {
        var log = new Log();
        using var sink = new RollingFileLogSink(LogDir, clock: _clock);
        log.AddSink(sink);
        log.Info("i");
        log.Warning("w");
        log.Error("e");
        // The stamp takes 24 characters and a space follows, so the cut at 25 leaves the level and
        // the message.
        Assert.Equal(["[Info] i", "[Warning] w", "[Error] e"], ReadShared(sink.FilePath).Select(l => l[25..]));
    }

    private static string[] ReadShared(string file)
    {
        // The sink may still hold the file open for writing. On Windows this open fails unless it
        // shares that access.
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static string[] Messages(string file) => ReadShared(file).Select(line =>
    {
        Match m = LinePattern().Match(line);
        Assert.True(m.Success, $"malformed line in {file}: {line}");
        return m.Groups[2].Value;
    }).ToArray();
}
