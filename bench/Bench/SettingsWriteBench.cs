using System.Diagnostics;
using SQLitePCL;
using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Bench;

/// <summary>
/// <c>settings [WRITES]</c>: what one settings write costs the calling (main) thread, as the median, the 99th
/// percentile and the spread of single writes, for the game's store and for its baseline, the same prepared upsert
/// on a bare connection with the same pragmas (straight on SQLite's C interface, as the store is), measured side by
/// side in the same run. A bare upsert with a synced commit is printed too: the cost of a sync per commit on this
/// disk. The last column is what each write allocates on the managed heap, averaged over the writes after the
/// timed ones.
/// </summary>
/// <remarks>The files live under the system temp folder; point TMPDIR at the disk the game will use.</remarks>
public static class SettingsWriteBench
{
    private const int KeyCount = 64;

    public static int Run(string[] args)
    {
        int writes = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5000;
        string folder = Path.Combine(Path.GetTempPath(), "orchard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string[] keys = Enumerable.Range(0, KeyCount).Select(i => $"bench.key.{i}").ToArray();
            using var bare = new BareStore(Path.Combine(folder, "bare.db"), "NORMAL");
            using var synced = new BareStore(Path.Combine(folder, "synced.db"), "FULL");
            using SqliteSettingsStore file = SqliteSettingsStore.Open(Path.Combine(folder, "settings.db"), new Log());
            using GameSettingsStore game = GameSettingsStore.Open(Path.Combine(folder, "game", "settings.db"), new Log());

            // Interleaved in rounds so that the disk's moods fall on every candidate alike.
            var samples = new Dictionary<string, List<double>>
            {
                ["bare upsert (baseline)"] = new(), ["SqliteSettingsStore.SetInt"] = new(), ["GameSettingsStore.SetInt"] = new(),
                ["GameSettingsStore group of 3"] = new(), ["bare upsert, synced commit"] = new(),
            };
            for (int i = 0; i < writes; i++)
            {
                string key = keys[i & (KeyCount - 1)];
                samples["bare upsert (baseline)"].Add(Time(() => bare.Upsert(key, i)));
                samples["SqliteSettingsStore.SetInt"].Add(Time(() => file.SetInt(key, i)));
                samples["GameSettingsStore.SetInt"].Add(Time(() => game.SetInt(key, i)));
                samples["GameSettingsStore group of 3"].Add(Time(() =>
                {
                    using (game.Group())
                    {
                        game.SetInt("totalMoney", i);
                        game.SetInt("unlockedLevels", i + 1);
                        game.SetInt("currentProgress", i % 100);
                    }
                }));
                if (i < writes / 10) samples["bare upsert, synced commit"].Add(Time(() => synced.Upsert(key, i)));
            }

            var allocated = new Dictionary<string, double>
            {
                ["bare upsert (baseline)"] = Allocated(writes, i => bare.Upsert(keys[i & (KeyCount - 1)], i)),
                ["SqliteSettingsStore.SetInt"] = Allocated(writes, i => file.SetInt(keys[i & (KeyCount - 1)], i)),
                ["GameSettingsStore.SetInt"] = Allocated(writes, i => game.SetInt(keys[i & (KeyCount - 1)], i)),
                ["GameSettingsStore group of 3"] = Allocated(writes, i =>
                {
                    using (game.Group())
                    {
                        game.SetInt("totalMoney", i);
                        game.SetInt("unlockedLevels", i + 1);
                        game.SetInt("currentProgress", i % 100);
                    }
                }),
                ["bare upsert, synced commit"] = Allocated(writes / 10, i => synced.Upsert(keys[i & (KeyCount - 1)], i)),
            };

            double baseline = Percentile(samples["bare upsert (baseline)"], 0.99);
            Console.WriteLine($"settings writes on {folder} ({writes} each; synced commits {writes / 10}):");
            Console.WriteLine($"{"",-30} {"median ms",10} {"p99 ms",10} {"p99.9 ms",10} {"max ms",10} {"p99 / baseline",15} {"B / write",10}");
            foreach (var (name, list) in samples)
            {
                Console.WriteLine($"{name,-30} {Percentile(list, 0.5),10:F4} {Percentile(list, 0.99),10:F4} {Percentile(list, 0.999),10:F4} {list.Max(),10:F4} {Percentile(list, 0.99) / baseline,15:F2} {allocated[name],10:F0}");
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Time(Action write)
    {
        long start = Stopwatch.GetTimestamp();
        write();
        return (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Managed bytes allocated per call of <paramref name="write"/>, over <paramref name="count"/> calls.</summary>
    private static double Allocated(int count, Action<int> write)
    {
        // Values that differ from the timed writes', so that every write changes its row.
        const int offset = 1 << 20;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) write(offset + i);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Math.Max(1, count);
    }

    private static double Percentile(List<double> values, double p)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>
    /// The baseline: one connection, the settings table, one prepared upsert, nothing else, each call straight to
    /// SQLite's C interface with no checks beyond its result.
    /// </summary>
    internal sealed class BareStore : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _upsert;

        public BareStore(string file, string synchronous)
        {
            Batteries_V2.Init();
            Check(raw.sqlite3_open_v2(file, out _db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null));
            Execute("PRAGMA journal_mode = WAL");
            Execute($"PRAGMA synchronous = {synchronous}");
            Execute("CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            Check(raw.sqlite3_prepare_v2(_db, "INSERT INTO settings (key, kind, value) VALUES (?1, 1, ?2) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value", out _upsert));
        }

        public void Upsert(string key, int value)
        {
            Check(raw.sqlite3_bind_text(_upsert, 1, key));
            Check(raw.sqlite3_bind_int64(_upsert, 2, value));
            int rc = raw.sqlite3_step(_upsert);
            raw.sqlite3_reset(_upsert);
            if (rc != raw.SQLITE_DONE) Check(rc);
        }

        public void Dispose()
        {
            _upsert.Dispose();
            _db.Dispose();
        }

        private void Execute(string sql) => Check(raw.sqlite3_exec(_db, sql));

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK) throw new InvalidOperationException($"SQLite error {rc}: {raw.sqlite3_errmsg(_db).utf8_to_string()}");
        }
    }
}
