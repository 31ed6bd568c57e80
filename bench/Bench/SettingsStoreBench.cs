using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Bench;

/// <summary>
/// Settings store write latency against its baseline, the same prepared upsert on a bare connection with the
/// same pragmas. Each write is one commit to the write-ahead log without a sync; the cleanup prints the median and
/// 99th percentile of single writes, which the averages above hide.
/// </summary>
/// <remarks>The files live under the system temp folder; point TMPDIR at the disk the game will use.</remarks>
// In process: no separate runner build, so a run takes seconds rather than minutes.
[InProcess]
[MemoryDiagnoser]
public class SettingsStoreBench
{
    private const int KeyCount = 64;

    private readonly string[] _keys = Enumerable.Range(0, KeyCount).Select(i => $"bench.key.{i}").ToArray();
    private string _folder = null!;
    private SqliteSettingsStore _store = null!;
    private SqliteConnection _bare = null!;
    private SqliteCommand _bareUpsert = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "orchard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteSettingsStore.Open(Path.Combine(_folder, "settings.db"), new Log());
        foreach (string key in _keys) _store.SetInt(key, 0);

        _bare = new SqliteConnection($"Data Source={Path.Combine(_folder, "bare.db")};Pooling=False");
        _bare.Open();
        Execute("PRAGMA journal_mode = WAL");
        Execute("PRAGMA synchronous = NORMAL");
        Execute("CREATE TABLE settings (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
        _bareUpsert = _bare.CreateCommand();
        _bareUpsert.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($key, 1, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _bareUpsert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        _bareUpsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _bareUpsert.Prepare();
    }

    [Benchmark(Baseline = true)]
    public void BareUpsert()
    {
        int n = _n++;
        _bareUpsert.Parameters[0].Value = _keys[n & (KeyCount - 1)];
        _bareUpsert.Parameters[1].Value = n;
        _bareUpsert.ExecuteNonQuery();
    }

    [Benchmark]
    public void SetInt()
    {
        int n = _n++;
        _store.SetInt(_keys[n & (KeyCount - 1)], n);
    }

    [Benchmark]
    public void SetFloat()
    {
        int n = _n++;
        _store.SetFloat(_keys[n & (KeyCount - 1)], n * 0.5f);
    }

    [Benchmark]
    public void SetString()
    {
        int n = _n++;
        // Alternating values: SQLite skips the write of a row that would not change, and so would skip the sync.
        _store.SetString(_keys[n & (KeyCount - 1)], ((n >> 6) & 1) == 0 ? "a player name" : "another name");
    }

    [Benchmark]
    public int GetInt() => _store.GetInt(_keys[_n++ & (KeyCount - 1)]);

    [GlobalCleanup(Targets = [nameof(SetInt)])]
    public void CleanupAfterTimingSingleWrites()
    {
        const int samples = 2000;
        var ticks = new long[samples];
        for (int i = 0; i < samples; i++)
        {
            long start = Stopwatch.GetTimestamp();
            _store.SetInt(_keys[i & (KeyCount - 1)], i);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        Array.Sort(ticks);
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"// SettingsStore.SetInt over {samples} single writes: median {Ms(ticks[samples / 2]):F3} ms, " +
            $"p99 {Ms(ticks[(samples * 99) / 100]):F3} ms, max {Ms(ticks[^1]):F3} ms");
        Cleanup();
    }

    [GlobalCleanup(Targets = [nameof(BareUpsert), nameof(SetFloat), nameof(SetString), nameof(GetInt)])]
    public void Cleanup()
    {
        _bareUpsert.Dispose();
        _bare.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Execute(string sql)
    {
        using SqliteCommand c = _bare.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
