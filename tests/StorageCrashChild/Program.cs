using Orchard.Engine;
using Orchard.Engine.Logging;
using Orchard.Engine.Storage;

namespace Orchard.StorageCrashChild;

/// <summary>
/// Writes settings without end and acknowledges each write on standard output once the call has returned,
/// for the test that kills this process at random moments and then looks for every acknowledged write.
/// </summary>
/// <remarks>
/// Arguments: the settings file, a key prefix, the first index, optionally a count and the word <c>groups</c>.
/// Write <c>i</c> is one call chosen by <c>i % 4</c>, or with <c>groups</c> one group of three keys (see
/// <see cref="CrashWrites"/>); its acknowledgement is the line <c>i</c>. Errors go to standard error.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[2], out int first))
        {
            Console.Error.WriteLine("usage: StorageCrashChild <settings file> <key prefix> <first index> [count [groups]]");
            return 2;
        }
        int count = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        bool groups = args.Length > 4 && args[4] == "groups";
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output: Console.Error, errorOutput: Console.Error));
        // The tests fold the log in all the time, so that their kills also land inside checkpoints.
        TimeSpan? checkpoints = Environment.GetEnvironmentVariable("STORAGE_CRASH_CHECKPOINT_MS") is { } ms
            ? TimeSpan.FromMilliseconds(int.Parse(ms, System.Globalization.CultureInfo.InvariantCulture))
            : null;
        using SqliteSettingsStore store = SqliteSettingsStore.Open(args[0], log, checkpointInterval: checkpoints);
        string prefix = args[1];
        for (long i = first; i < (long)first + count; i++)
        {
            if (groups) CrashWrites.ApplyGroup(store, prefix, (int)i);
            else CrashWrites.Apply(store, prefix, (int)i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
        return 0;
    }
}
