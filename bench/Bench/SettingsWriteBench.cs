using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Bench;

/// <summary>
/// <c>settings [WRITES]</c>: what one settings write costs the calling (main) thread, as the median, the 99th
/// percentile and the spread of single writes, for the game's store and for its baseline, the same prepared upsert
/// on a bare connection with the same pragmas, measured side by side in the same run. A bare upsert with a synced
/// commit is printed too: the cost of a sync per commit on this disk.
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

            double baseline = Percentile(samples["bare upsert (baseline)"], 0.99);
            Console.WriteLine($"settings writes on {folder} ({writes} each; synced commits {writes / 10}):");
            Console.WriteLine($"{"",-30} {"median ms",10} {"p99 ms",10} {"p99.9 ms",10} {"max ms",10} {"p99 / baseline",15}");
            foreach (var (name, list) in samples)
            {
                Console.WriteLine($"{name,-30} {Percentile(list, 0.5),10:F4} {Percentile(list, 0.99),10:F4} {Percentile(list, 0.999),10:F4} {list.Max(),10:F4} {Percentile(list, 0.99) / baseline,15:F2}");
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

    private static double Percentile(List<double> values, double p)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>The baseline: one connection, the settings table, one prepared upsert, nothing else.</summary>
    private sealed class BareStore : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _upsert;

        public BareStore(string file, string synchronous)
        {
            _connection = new SqliteConnection($"Data Source={file};Pooling=False");
            _connection.Open();
            Execute("PRAGMA journal_mode = WAL");
            Execute($"PRAGMA synchronous = {synchronous}");
            Execute("CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, 1, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _upsert.Prepare();
        }

        public void Upsert(string key, int value)
        {
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = value;
            _upsert.ExecuteNonQuery();
        }

        public void Dispose()
        {
            _upsert.Dispose();
            _connection.Dispose();
        }

        private void Execute(string sql)
        {
            using SqliteCommand c = _connection.CreateCommand();
            c.CommandText = sql;
            c.ExecuteNonQuery();
        }
    }
}
