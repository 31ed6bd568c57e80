/*
 * Checks that the console log sink sends errors to one writer and other levels to another, and
 * that a failing writer never reaches the caller.
 */
using Orchard.Engine.Logging;
using Orchard.Engine.Tests.Storage;

namespace Orchard.Engine.Tests.Logging;

public sealed class ConsoleLogSinkTests
{
    [Fact]
    public void Errors_go_to_standard_error_and_the_rest_to_standard_output()
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        var sink = new ConsoleLogSink(output, errors, new ManualClock());

        sink.Write(LogLevel.Info, "loading");
        sink.Write(LogLevel.Error, "no file");
        sink.Write(LogLevel.Warning, "slow");

        Assert.Equal("2026-12-23T10:00:00.123Z [Info] loading\n2026-12-23T10:00:00.123Z [Warning] slow\n", output.ToString());
        Assert.Equal("2026-12-23T10:00:00.123Z [Error] no file\n", errors.ToString());
    }

    [Fact]
    public void A_closed_console_does_not_throw()
    {
        var closed = new StringWriter();
        // A disposed StringWriter throws on each write, so the sink has to swallow that for both
        // of its outputs.
        closed.Dispose();
        var sink = new ConsoleLogSink(closed, closed, new ManualClock());
        Assert.Null(Record.Exception(() => sink.Write(LogLevel.Error, "into the void")));
        Assert.Null(Record.Exception(() => sink.Write(LogLevel.Info, "into the void")));
    }
}
