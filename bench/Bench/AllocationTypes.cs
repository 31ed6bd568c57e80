using System.Diagnostics.Tracing;
using System.Globalization;

namespace Orchard.Bench;

/// <summary>
/// Which types a level's restarts allocate: the runtime's allocation samples (one about every 100 KB allocated, each
/// naming the type that crossed the mark) counted by type over many restarts of one level. A sampled profile: the
/// shares are close for the big allocators, noisy for the small ones.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/Bench -- campaign restart --types LEVEL [RESTARTS]</c>.</remarks>
internal static class AllocationTypes
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 42;
        int restarts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        using var listener = new Sampler();
        long start = 0;
        RestartBench.RestartMany(level, restarts, () => { listener.Reset(); start = GC.GetTotalAllocatedBytes(precise: true); });
        double total = GC.GetTotalAllocatedBytes(precise: true) - start;
        Thread.Sleep(500); // the listener hears the runtime's events a little late
        KeyValuePair<string, long>[] rows = listener.ByType();
        long sampled = rows.Sum(r => r.Value);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level}: {restarts} restarts, {total / restarts / 1024:F0} KB each; sampled types (share of {sampled / 1024} KB sampled, KB per restart):"));
        foreach (var (type, bytes) in rows.Take(40))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{100.0 * bytes / sampled,6:F1} %  {total * bytes / sampled / restarts / 1024,7:F1} KB  {type}"));
        return 0;
    }

    private sealed class Sampler : EventListener
    {
        private readonly Dictionary<string, long> _bytes = new();

        public void Reset() { lock (_bytes) _bytes.Clear(); }

        public KeyValuePair<string, long>[] ByType()
        {
            lock (_bytes) return [.. _bytes.OrderByDescending(p => p.Value)];
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0) return;
            string type = e.Payload[typeAt] as string ?? "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 100_000;
            lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }
}
