/*
 * Puts the settings store under real process deaths and real concurrency, then checks the file
 * that is left. Each test starts children through ChildProcess, which collects the write numbers
 * they acknowledge on standard output and whatever they put on standard error. When the children
 * are gone, the test opens the same file in its own process and compares it with the values
 * CrashWrites derives from those numbers. A child must have exited before the file is judged, so
 * Kill and AcknowledgementsAsync both wait for its end.
 */
using System.Diagnostics;
using System.Reflection;
using Orchard.Engine.Storage;
using Orchard.StorageCrashChild;

namespace Orchard.Engine.Tests.Storage;

/// <summary>Real processes on a real file: one killed with SIGKILL at random moments, and two running at once.</summary>
public sealed class SqliteSettingsStoreCrashTests : IDisposable
{
    /// <summary>
    /// Bounds the wait for a first acknowledgement: a child that hangs or dies before writing fails
    /// the test with a timeout instead of blocking it for good.
    /// </summary>
    private static readonly TimeSpan ChildTimeout = TimeSpan.FromSeconds(20);

    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("settings.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_acknowledged_write_survives_kills_at_random_moments()
    {
        const int rounds = 8;
        const int seed = 20261223;
        // The seed repeats the delays, not the exact instant a kill lands, which also depends on
        // how the machine schedules the child.
        var random = new Random(seed);
        // Gathered over all rounds on one file, so a write from round 0 that is lost in a later
        // recovery is noticed too.
        var acked = new SortedSet<int>();
        // First number for the next child. After acknowledgements 0 to 41 it becomes 42; a round
        // without any leaves it as it was, and the next child repeats the same numbers with the
        // same values.
        int next = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var child = ChildProcess.Start(DbPath, "p", next);
            if (round % 3 == 0)
            {
                // Early kills can land while the store is still being created or opened.
                await Task.Delay(random.Next(0, 150));
            }
            else
            {
                await child.FirstAcknowledgement.WaitAsync(ChildTimeout);
                await Task.Delay(random.Next(0, 300));
            }
            // No count was passed, so the child should run until killed. Kill skips a process that
            // has already exited, so without this check a crash of the child's own would pass for
            // a kill.
            if (child.HasExited) Assert.Fail($"round {round}: the child stopped by itself: {await child.ErrorsAsync()}");
            child.Kill();
            int[] got = await child.AcknowledgementsAsync();
            Assert.DoesNotContain("[Error]", await child.ErrorsAsync(), StringComparison.Ordinal);
            acked.UnionWith(got);
            if (got.Length > 0) next = got.Max() + 1;
        }
        // Guards against an empty success: with hardly any acknowledged writes the loop below
        // would check almost nothing.
        Assert.True(acked.Count >= 20, $"only {acked.Count} writes were acknowledged (seed {seed}); the kills came too early to test anything");

        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        using (SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, log))
        {
            Assert.Null(store.MovedAsidePath);
            foreach (int i in acked)
            {
                string key = CrashWrites.Key("p", i);
                // The remainder picks the type of the write. Remainder 3 has no case here because
                // those writes all go to one shared key, checked after the loop.
                switch (i % 4)
                {
                    case 0: Assert.Equal(i, store.GetInt(key, -1)); break;
                    case 1: Assert.Equal(CrashWrites.FloatFor(i), store.GetFloat(key, -1f)); break;
                    case 2: Assert.Equal(CrashWrites.StringFor(i), store.GetString(key, "missing")); break;
                }
            }
            // The shared key holds the last acknowledged overwrite, or the one in flight when the child died.
            int lastAcked = acked.Where(i => i % 4 == 3).DefaultIfEmpty(-1).Max();
            int last = store.GetInt(CrashWrites.LastKey("p"), -1);
            // With 42 as the highest acknowledged number, the last acknowledged overwrite is 39,
            // and 43 may have been in flight, so 39 and 43 both pass. A result of -1 passes when
            // no overwrite was acknowledged.
            Assert.True(last >= lastAcked && last <= acked.Max() + 1 && (last == -1 || last % 4 == 3), $"last {last}, last acknowledged {lastAcked}");
        }
        Assert.Empty(lines.Lines);
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
        // MovedAsidePath tells about this one opening; the folder listing also shows a file that a
        // child moved aside in an earlier round.
        Assert.DoesNotContain(_folder.FileNames(), f => f.Contains(".damaged-", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Groups_of_writes_killed_at_random_moments_are_whole_in_the_file_and_every_acknowledged_one_is_there()
    {
        const int rounds = 6;
        var random = new Random(20261224);
        var acked = new SortedSet<int>();
        int next = 0;
        for (int round = 0; round < rounds; round++)
        {
            // The child's arguments go by position, so a count has to be given for "groups" to
            // land behind it; int.MaxValue keeps the child writing until the kill.
            using var child = ChildProcess.Start(DbPath, "g", next, int.MaxValue, groups: true);
            // Waiting here in every round also ensures that acked is not empty, which acked.Max()
            // below needs.
            await child.FirstAcknowledgement.WaitAsync(ChildTimeout);
            await Task.Delay(random.Next(0, 250));
            child.Kill();
            int[] got = await child.AcknowledgementsAsync();
            acked.UnionWith(got);
            if (got.Length > 0) next = got.Max() + 1;
        }

        using SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, new Log());
        Assert.Null(store.MovedAsidePath);
        // Goes one past the highest acknowledged group, because that one may have been stored just
        // before the kill without being reported.
        for (int i = 0; i <= acked.Max() + 1; i++)
        {
            string[] keys = CrashWrites.GroupKeys("g", i);
            bool[] present = keys.Select(store.HasKey).ToArray();
            // All present or all absent passes here. An acknowledged group that is wholly absent
            // is caught by the value checks that follow.
            Assert.True(present.All(p => p == present[0]), $"group {i} is in the file in part: {string.Join(", ", present)}");
            if (acked.Contains(i))
            {
                Assert.Equal(i, store.GetInt(keys[0], -1));
                Assert.Equal(CrashWrites.FloatFor(i), store.GetFloat(keys[1], -1f));
                Assert.Equal(CrashWrites.StringFor(i), store.GetString(keys[2]));
            }
        }
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
    }

    [Fact]
    public async Task Two_running_copies_on_one_file_keep_every_write_and_the_file_intact()
    {
        const int writes = 200;
        using var first = ChildProcess.Start(DbPath, "a", 0, writes);
        // Both children are started before either is awaited, so that their writes overlap. Their
        // prefixes differ, so neither overwrites the other's keys.
        using var second = ChildProcess.Start(DbPath, "b", 0, writes);

        foreach (ChildProcess child in new[] { first, second })
        {
            int[] got = await child.AcknowledgementsAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.True(child.ExitCode == 0, await child.ErrorsAsync());
            Assert.Equal(Enumerable.Range(0, writes), got);
        }

        using (SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, new Log()))
        {
            foreach (string prefix in new[] { "a", "b" })
            {
                for (int i = 0; i < writes; i++)
                {
                    string key = CrashWrites.Key(prefix, i);
                    switch (i % 4)
                    {
                        case 0: Assert.Equal(i, store.GetInt(key, -1)); break;
                        case 1: Assert.Equal(CrashWrites.FloatFor(i), store.GetFloat(key, -1f)); break;
                        case 2: Assert.Equal(CrashWrites.StringFor(i), store.GetString(key, "missing")); break;
                    }
                }
                // 199 leaves remainder 3, so it is the last write to the shared key. A count that
                // is not a multiple of 4 would break this line.
                Assert.Equal(writes - 1, store.GetInt(CrashWrites.LastKey(prefix)));
            }
        }
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
    }

    /// <summary>The child program (tests/StorageCrashChild), run with the same dotnet host as the tests.</summary>
    private sealed class ChildProcess : IDisposable
    {
        private readonly Process _process;
        private readonly Task<int[]> _acks;
        private readonly Task<string> _errors;
        /// <summary>
        /// Continuations run elsewhere, so completing this task does not run the waiting test
        /// inside the loop that drains the child's output.
        /// </summary>
        private readonly TaskCompletionSource _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ChildProcess(Process process)
        {
            _process = process;
            // Needs _process to be set already. Both pipes are drained from the start, since a
            // child blocked on a full pipe would stop writing settings.
            _acks = ReadAcknowledgementsAsync();
            _errors = process.StandardError.ReadToEndAsync();
        }

        public Task FirstAcknowledgement => _first.Task;
        public bool HasExited => _process.HasExited;
        public int ExitCode => _process.ExitCode;

        public static ChildProcess Start(string file, string prefix, int first, int? count = null, bool groups = false)
        {
            // The path comes from metadata in the test assembly; Single throws if the entry is
            // missing or given twice.
            string dll = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "StorageCrashChild").Value!;
            Assert.True(File.Exists(dll), $"the crash child was not built at {dll}");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["STORAGE_CRASH_CHECKPOINT_MS"] = "5";
            start.ArgumentList.Add(dll);
            start.ArgumentList.Add(file);
            start.ArgumentList.Add(prefix);
            start.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (count is { } n) start.ArgumentList.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (groups) start.ArgumentList.Add("groups");
            return new ChildProcess(Process.Start(start)!);
        }

        /// <summary>SIGKILL: no finaliser, no flush, no chance to close the file.</summary>
        public void Kill()
        {
            if (!_process.HasExited) _process.Kill();
            // Waits until the process is really gone, so the next child or the test does not open
            // the file while the old one still holds it.
            _process.WaitForExit();
        }

        /// <summary>Every acknowledgement the child wrote before it ended.</summary>
        public async Task<int[]> AcknowledgementsAsync()
        {
            int[] acks = await _acks;
            // The output can end a little before the process does; after this wait ExitCode can be
            // read.
            await _process.WaitForExitAsync();
            return acks;
        }

        /// <summary>
        /// Completes when the child closes its error stream, so awaiting it while the child still
        /// runs waits for its end.
        /// </summary>
        public Task<string> ErrorsAsync() => _errors;

        private async Task<int[]> ReadAcknowledgementsAsync()
        {
            var acks = new List<int>();
            while (await _process.StandardOutput.ReadLineAsync() is { } line)
            {
                // Each line is one write(2) into the pipe, so a line is whole or absent.
                acks.Add(int.Parse(line, System.Globalization.CultureInfo.InvariantCulture));
                // Runs for every line, so it must be the Try form: a second SetResult would throw.
                // If no line ever comes, the task stays incomplete.
                _first.TrySetResult();
            }
            return acks.ToArray();
        }

        public void Dispose()
        {
            // Reached with a live child when an assertion or timeout ended the test early; the
            // child must not go on writing in a folder about to be removed.
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
