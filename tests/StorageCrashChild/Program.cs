using Orchard.Engine;
using Orchard.Engine.Logging;
using Orchard.Engine.Storage;

namespace Orchard.StorageCrashChild;

/// <summary>
/// Writes settings without end and acknowledges each write on standard output once the call has returned,
/// for the test that kills this process at random moments and then looks for every acknowledged write.
/// </summary>
/// <remarks>
/// Arguments: the settings file, a key prefix, the first index. Write <c>i</c> is one call chosen by <c>i % 4</c>
/// (see <see cref="CrashWrites"/>); its acknowledgement is the line <c>i</c>. Errors go to standard error.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[2], out int first))
        {
            Console.Error.WriteLine("usage: StorageCrashChild <settings file> <key prefix> <first index> [count]");
            return 2;
        }
        int count = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
        var log = new Log();
        log.AddSink(new ConsoleLogSink(output: Console.Error, errorOutput: Console.Error));
        using SqliteSettingsStore store = SqliteSettingsStore.Open(args[0], log);
        string prefix = args[1];
        for (long i = first; i < (long)first + count; i++)
        {
            CrashWrites.Apply(store, prefix, (int)i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
        return 0;
    }
}
