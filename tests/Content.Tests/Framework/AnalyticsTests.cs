/*
 * Checks the analytics events along two routes. Some tests start the game in a FrameworkRun, send
 * through FirebaseManager.instance and read the host's log; the others drive a SimulatedAnalytics
 * directly, with a fixed clock, a fixed session and a temporary folder, so that whole lines can be
 * compared. Events reach the output only once collection is on, so each test either waits for
 * that, switches it on, or checks what happens before it. The static manager instance is shared,
 * and membership in one xUnit collection keeps these tests from running in parallel with the
 * others in it.
 */
using System.Text.Json;
using Orchard.Content.Tests.Scenes;
using Orchard.Engine;
using Orchard.Framework;
using Orchard.Platform;
using Orchard.Platform.Simulated;

namespace Orchard.Content.Tests.Framework;

/// <summary>The analytics events of the game, the service's rules, and what the desktop stand-in writes.</summary>
[Collection(WorldCollection.Name)]
public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and line
    /// counts start from zero.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orchard-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The folder may hold the event file by now, and a non-recursive delete throws on a folder
    /// that isn't empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class FixedClock : TimeProvider
    {
        /// <summary>
        /// The 250 milliseconds and the zero offset show up in the expected lines as "01.250Z",
        /// which pins both the precision and the UTC form.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(2026, 12, 24, 13, 55, 1, 250, TimeSpan.Zero);
    }

    /// <summary>
    /// Collection is already on in what this returns, so LogEvent writes at once; a test of the
    /// waiting state has to build its own service.
    /// </summary>
    private (SimulatedAnalytics Analytics, MemoryLogSink Log) Service()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var analytics = new SimulatedAnalytics(log, _folder, new FixedClock(), session: "s1");
        analytics.SetAnalyticsCollectionEnabled(true);
        return (analytics, sink);
    }

    /// <summary>
    /// A missing file counts as no lines, so a test can assert that nothing was written without
    /// handling an exception.
    /// </summary>
    private string[] FileLines() => File.Exists(Path.Combine(_folder, SimulatedAnalytics.FileName))
        ? File.ReadAllLines(Path.Combine(_folder, SimulatedAnalytics.FileName))
        : [];

    /// <summary>
    /// Level events carry the number inside the name, not as a parameter; the pop-up events pick
    /// their name from the flag, true for clicked and false for closed.
    /// </summary>
    public static TheoryData<Action<FirebaseManager>, string> Events() => new()
    {
        { f => f.Levelstart(12), "Levelstart_12" },
        { f => f.Levelstart(7), "Levelstart_7" },
        { f => f.Levelcomplete(5), "LevelCompleted_5" },
        { f => f.Levelfail(44), "LevelFailed_44" },
        { f => f.RatePopup(true), "RatePopupClicked" },
        { f => f.RatePopup(false), "RatePopupClosed" },
        { f => f.IapPopup(true), "IapPopupClicked" },
        { f => f.IapPopup(false), "IapPopupClosed" },
        { f => f.PurchaseFail(), "IapPurchaseFail" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachOperationSendsExactlyItsOneEventOnceCollectionIsOn(Action<FirebaseManager> send, string name)
    {
        using var run = new FrameworkRun();
        FirebaseManager firebase = FirebaseManager.instance!;
        // No frames are stepped while this polls, so the switch has to come from outside the frame
        // loop; five seconds is the limit before the test fails.
        Assert.True(SpinWait.SpinUntil(() => run.Analytics.CollectionEnabled, TimeSpan.FromSeconds(5)), "collection was never switched on");
        send(firebase);
        // The refusal line begins with this same prefix, so a refused event would be caught here
        // too and then fail to parse as JSON.
        string[] events = run.Host.LogLines.Select(l => l.Message).Where(m => m.StartsWith("------- Analytics event ", StringComparison.Ordinal)).ToArray();
        string line = Assert.Single(events);
        using JsonDocument json = JsonDocument.Parse(line["------- Analytics event ".Length..]);
        Assert.Equal(name, json.RootElement.GetProperty("name").GetString());
        Assert.Empty(json.RootElement.GetProperty("parameters").EnumerateObject());
    }

    [Fact]
    public void ASaleGoesOutAsTheServicesPurchaseEventWithItsThreeParameters()
    {
        using var run = new FrameworkRun();
        Assert.True(SpinWait.SpinUntil(() => run.Analytics.CollectionEnabled, TimeSpan.FromSeconds(5)), "collection was never switched on");
        FirebaseManager.instance!.LogPurchaseEvent(1.99m, "EUR", "com.orchard.archer.unlocklevels");
        string line = Assert.Single(run.Host.LogLines, l => l.Message.StartsWith("------- Analytics event ", StringComparison.Ordinal)).Message;
        // Only the start is compared, because this run uses no fixed clock and the time follows
        // right after the last comma.
        Assert.StartsWith("""------- Analytics event {"name":"purchase","parameters":{"value":199,"currency":"EUR","transaction_id":"com.orchard.archer.unlocklevels"},""", line, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEventLineHoldsNameParametersTimeAndSessionInTheFileAndTheLog()
    {
        (SimulatedAnalytics analytics, MemoryLogSink log) = Service();
        analytics.LogEvent("Levelstart_3");
        // PurchaseParameters can return null for a price it can't express, hence the
        // null-forgiving mark; 1.99 is well inside the range.
        analytics.LogEvent(analytics.PurchaseEventName, FirebaseManager.PurchaseParameters(analytics, 1.99m, "EUR", "com.orchard.unlockall")!);

        string[] lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"name":"Levelstart_3","parameters":{},"time":"2026-12-24T13:55:01.250Z","session":"s1"}""", lines[0]);
        Assert.Equal("""{"name":"purchase","parameters":{"value":199,"currency":"EUR","transaction_id":"com.orchard.unlockall"},"time":"2026-12-24T13:55:01.250Z","session":"s1"}""", lines[1]);
        // The log line is the file line behind a prefix, so both outputs must carry identical
        // JSON.
        Assert.Contains(log.Lines, l => l.Message == "------- Analytics event " + lines[1]);
    }

    [Theory]
    [InlineData(1.99, 199)]
    [InlineData(0.29, 29)]
    [InlineData(4.999, 499)]
    [InlineData(10, 1000)]
    [InlineData(0, 0)]
    public void ThePurchasePriceIsCountedInHundredthsWithTheFractionDropped(double price, long hundredths)
    {
        (SimulatedAnalytics analytics, _) = Service();
        // The cast to decimal rounds the double to its short form, so 0.29 becomes exactly 29
        // hundredths; in double arithmetic 0.29 * 100 falls just below 29 and would drop to 28.
        // 4.999 gives 499.9, hence 499.
        IReadOnlyList<AnalyticsParameter> p = FirebaseManager.PurchaseParameters(analytics, (decimal)price, "USD", "id")!;
        Assert.Equal(hundredths, p[0].Number);
        // In hundredths this is 3,000,000,000, more than an int can hold, and the result is null
        // instead of a wrapped number.
        Assert.Null(FirebaseManager.PurchaseParameters(analytics, 30_000_000m, "USD", "id"));
    }

    /// <summary>
    /// A null reason means the event is accepted; otherwise it is a fragment of the expected
    /// message. Limits come in pairs on either side of the edge: 40 and 41 characters for a name,
    /// 25 and 26 parameters, 100 and 101 characters for a text value. "Analytics_open" shows that
    /// the reserved prefixes are matched regardless of case.
    /// </summary>
    public static TheoryData<string, AnalyticsParameter[], string?> Rules() => new()
    {
        { "Levelstart_44", [], null },
        { new string('a', 40), [], null },
        { "", [], "the event name is empty" },
        { new string('a', 41), [], "is 41 characters long, at most 40" },
        { "4levels", [], "does not start with a letter" },
        { "_level", [], "does not start with a letter" },
        { "Level-start", [], "holds '-'" },
        { "Level start", [], "holds ' '" },
        { "Levelstart_é", [], "holds 'é'" },
        { "firebase_open", [], "reserved prefix 'firebase_'" },
        { "Analytics_open", [], "reserved prefix 'analytics_'" },
        { "ok", Enumerable.Range(0, 25).Select(i => AnalyticsParameter.Of("p" + i, i)).ToArray(), null },
        { "ok", Enumerable.Range(0, 26).Select(i => AnalyticsParameter.Of("p" + i, i)).ToArray(), "26 parameters, at most 25" },
        { "ok", [AnalyticsParameter.Of(new string('p', 41), 1)], "a parameter name 'ppp" },
        { "ok", [AnalyticsParameter.Of("", 1)], "a parameter name is empty" },
        { "ok", [AnalyticsParameter.Of("9p", 1)], "does not start with a letter" },
        { "ok", [AnalyticsParameter.Of("p", 1), AnalyticsParameter.Of("p", "x")], "the parameter 'p' is given twice" },
        { "ok", [AnalyticsParameter.Of("t", new string('x', 100))], null },
        { "ok", [AnalyticsParameter.Of("t", new string('x', 101))], "parameter 't' is 101 characters long, at most 100" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void AnEventThatBreaksTheRulesIsRefusedWholeWithAnErrorLine(string name, AnalyticsParameter[] parameters, string? reason)
    {
        // True on both sides or false on both: the check must return null exactly when the row
        // expects acceptance.
        Assert.Equal(reason == null, AnalyticsRules.Check(name, parameters) == null);
        if (reason != null) Assert.Contains(reason, AnalyticsRules.Check(name, parameters), StringComparison.Ordinal);

        (SimulatedAnalytics analytics, MemoryLogSink log) = Service();
        // The same input now goes through the service, which must come to the same verdict as the
        // bare check.
        analytics.LogEvent(name, parameters);
        // A refused event leaves no line at all; it is not shortened or stripped of the offending
        // parameter.
        Assert.Equal(reason == null ? 1 : 0, FileLines().Length);
        Assert.Equal(reason != null, log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("------- Analytics event refused: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void EventsSentBeforeCollectionIsOnGoOutInOrderWhenItIs()
    {
        // Built by hand because Service() would already have switched collection on.
        var log = new Log();
        var analytics = new SimulatedAnalytics(log, _folder, new FixedClock(), session: "s1");
        analytics.LogEvent("Levelstart_1");
        analytics.LogEvent("Levelfail_1");
        // The first two events are held back, not dropped: they appear in the final list, ahead of
        // the one sent after the switch.
        Assert.Empty(FileLines());
        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("Levelstart_2");
        Assert.Equal(["Levelstart_1", "Levelfail_1", "Levelstart_2"], FileLines().Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
    }
}
