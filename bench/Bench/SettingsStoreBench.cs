using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Bench;

/// <summary>
/// Settings store write latency against its baseline, the same prepared upsert on a bare connection with the
/// same pragmas (<see cref="SettingsWriteBench.BareStore"/>). Each write is one commit to the write-ahead log without a sync; the cleanup prints the median and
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
    private SettingsWriteBench.BareStore _bare = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "orchard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteSettingsStore.Open(Path.Combine(_folder, "settings.db"), new Log());
        foreach (string key in _keys) _store.SetInt(key, 0);

        _bare = new SettingsWriteBench.BareStore(Path.Combine(_folder, "bare.db"), "NORMAL");
    }

    [Benchmark(Baseline = true)]
    public void BareUpsert()
    {
        int n = _n++;
        _bare.Upsert(_keys[n & (KeyCount - 1)], n);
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
        _bare.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
