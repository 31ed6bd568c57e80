/*
 * Checks what opening a settings file does with whatever an earlier run or another program left in
 * its place. The damage theory has Prepare build an unusable file, then expects Open to move it
 * aside, log one error and carry on with an empty store that works. The remaining tests cover a
 * name collision between moved files, a log not yet folded in, and half-made files, which are
 * removed unless someone still holds them open. All openings in a test share one clock and one log
 * sink, so the moved file's name is known beforehand and the log lines add up.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly Log _log = new();
    private readonly ManualClock _clock = new();

    /// <summary>
    /// The sink has to be attached before the first Open, or the error lines of that opening would
    /// be missed.
    /// </summary>
    public SqliteSettingsStoreRecoveryTests() => _log.AddSink(_logLines);

    private string DbPath => _folder.File("settings.db");

    /// <summary>The name <see cref="ManualClock.Default"/> gives a moved-aside file.</summary>
    private string MovedPath => DbPath + ".damaged-20261223T100000.123Z";

    private SqliteSettingsStore Open() => SqliteSettingsStore.Open(DbPath, _log, _clock);

    public void Dispose() => _folder.Dispose();

    /// <summary>A real settings file of several pages, closed (so its log is folded in) and ready to be damaged.</summary>
    private void WriteRealFile(int keys = 400)
    {
        using SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, new Log());
        // The 400 values come to more than 60,000 characters, well over the 32,768 bytes that the
        // truncated case asks for.
        for (int i = 0; i < keys; i++) store.SetString($"key.{i}", new string('v', 150) + i);
    }

    /// <summary>
    /// The fixed seed gives the same bytes for the same length on each call, so a test can call it
    /// again to get the expected content.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Pairs a damage name, which Prepare must know, with words the logged error must contain. A
    /// name without a case in Prepare throws there.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "garbage", "not a database" },
        { "short garbage", "not a database" },
        { "garbage with a log", "not a database" },
        { "truncated", "damaged database" },
        { "damaged page", "integrity check failed" },
        { "zero length", "zero-length file" },
        { "another program's database", "not a settings file" },
        { "settings table of another layout", "other columns" },
    };

    private void Prepare(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(DbPath, Garbage(64 * 1024));
                break;
            case "short garbage":
                // Shorter than the 100-byte header of an SQLite file, so even the header cannot be
                // read in full.
                File.WriteAllBytes(DbPath, Garbage(37));
                break;
            case "garbage with a log":
                File.WriteAllBytes(DbPath, Garbage(8192));
                // The log belongs to the damaged file: it has to move along with it, or the new
                // database would start beside a foreign log.
                File.WriteAllBytes(DbPath + "-wal", Garbage(4096));
                break;
            case "truncated":
            {
                WriteRealFile();
                byte[] whole = File.ReadAllBytes(DbPath);
                Assert.True(whole.Length >= 8 * 4096, "the file must span several pages to be cut in half");
                // The first half keeps a valid header, so the file still starts like a database
                // but lacks its later pages.
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            }
            case "damaged page":
            {
                WriteRealFile();
                byte[] whole = File.ReadAllBytes(DbPath);
                // Page 3 is an interior or leaf page of the settings table; scribble over its cell area.
                Garbage(2048).CopyTo(whole, (2 * 4096) + 1024);
                // Bytes 9216 to 11263 are now noise. They lie inside page 3 (8192 to 12287), so
                // the file header and the first 1024 bytes of that page are intact and the damage
                // shows up in the integrity check.
                File.WriteAllBytes(DbPath, whole);
                break;
            }
            case "zero length":
                // SQLite itself takes an empty file for a new database without complaint, so the
                // store has to notice this case by itself.
                File.WriteAllBytes(DbPath, []);
                break;
            case "another program's database":
                // A healthy database, so no integrity check would object; it is refused for not
                // being a settings file.
                SettingsFiles.Execute(DbPath, "CREATE TABLE scores (name TEXT, points INTEGER)", "INSERT INTO scores VALUES ('x', 1)");
                break;
            case "settings table of another layout":
                SettingsFiles.Execute(DbPath,
                    "PRAGMA application_id = 1329681236", "PRAGMA user_version = 1",
                    "CREATE TABLE settings (key TEXT PRIMARY KEY, value REAL)");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unusable_file_is_moved_aside_reported_once_and_the_store_starts_from_defaults(string damage, string reason)
    {
        File.WriteAllText(_folder.File("keep.txt"), "a neighbour");
        Prepare(damage);
        // Read before Open, which moves the file and puts a new one under the same name.
        byte[] original = File.ReadAllBytes(DbPath);
        byte[]? originalWal = File.Exists(DbPath + "-wal") ? File.ReadAllBytes(DbPath + "-wal") : null;

        using (SqliteSettingsStore store = Open())
        {
            Assert.Equal(MovedPath, store.MovedAsidePath);
            var errors = _logLines.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
            // Exactly one error line may come from the whole opening, and it must name the file,
            // the reason and the new place.
            var error = Assert.Single(errors);
            Assert.Contains(DbPath, error.Message, StringComparison.Ordinal);
            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
            Assert.Contains(MovedPath, error.Message, StringComparison.Ordinal);

            Assert.Equal(0, store.Count);
            Assert.False(store.HasKey("key.1"));
            Assert.Equal(3, store.GetInt("level", 3));
            // These writes show that the replacement file really works; they are read back after
            // reopening below.
            store.SetInt("level", 4);
            store.SetString("name", "fresh");
        }

        // The evidence is kept byte for byte, log included, and nothing else in the folder changed.
        Assert.Equal(original, File.ReadAllBytes(MovedPath));
        if (originalWal != null) Assert.Equal(originalWal, File.ReadAllBytes(MovedPath + "-wal"));
        Assert.Equal("a neighbour", File.ReadAllText(_folder.File("keep.txt")));
        string[] expected = originalWal != null
            ? ["keep.txt", "settings.db", Path.GetFileName(MovedPath), Path.GetFileName(MovedPath) + "-wal"]
            : ["keep.txt", "settings.db", Path.GetFileName(MovedPath)];
        // Compares the complete folder listing, so a stray temporary file or a log left by the new
        // database fails the test as well.
        Assert.Equal(expected.Order(StringComparer.Ordinal), _folder.FileNames());

        // Drops the error of the first opening, so the check for silence below concerns the second
        // one alone.
        _logLines.Clear();
        using (SqliteSettingsStore again = Open())
        {
            Assert.Null(again.MovedAsidePath);
            Assert.Equal(4, again.GetInt("level"));
            Assert.Equal("fresh", again.GetString("name"));
        }
        Assert.Empty(_logLines.Lines);
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_millisecond_does_not_replace_the_first()
    {
        File.WriteAllBytes(DbPath, Garbage(100));
        // Opening moves the garbage to MovedPath and creates a fresh file, which the next line
        // empties to make a second damaged one. The clock gives the same time for both moves, so
        // the second needs a suffix.
        using (Open()) { }
        File.WriteAllBytes(DbPath, []);
        using SqliteSettingsStore store = Open();

        Assert.Equal(MovedPath + "-2", store.MovedAsidePath);
        Assert.Equal(Garbage(100), File.ReadAllBytes(MovedPath));
        Assert.Empty(File.ReadAllBytes(MovedPath + "-2"));
        Assert.Equal(2, _logLines.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_healthy_file_with_its_log_still_unfolded_opens_as_it_is()
    {
        // A copy killed while running leaves its -wal and -shm behind; they hold committed writes, not damage.
        string copy = _folder.File("copy");
        Directory.CreateDirectory(copy);
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("kept", 5);
            // Copied while the store is still open, because a clean close would fold the log into
            // the main file and leave nothing to test.
            foreach (string f in new[] { "settings.db", "settings.db-wal", "settings.db-shm" })
            {
                if (File.Exists(_folder.File(f))) File.Copy(_folder.File(f), Path.Combine(copy, f));
            }
        }
        // Makes sure of the starting point: if the write had already left the log, the reopening
        // below would prove nothing.
        Assert.True(new FileInfo(Path.Combine(copy, "settings.db-wal")).Length > 0, "the write should still sit in the log");

        using SqliteSettingsStore reopened = SqliteSettingsStore.Open(Path.Combine(copy, "settings.db"), _log, _clock);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(5, reopened.GetInt("kept"));
        Assert.Empty(_logLines.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Half_made_files_of_a_creation_killed_just_now_are_removed_at_the_next_start(bool settingsFileMade)
    {
        if (settingsFileMade)
        {
            using SqliteSettingsStore first = Open();
            first.SetInt("kept", 1);
        }
        // Carries the ".new-" pattern of a file under creation, by which the next start can
        // recognise it.
        string leftover = DbPath + ".new-" + Guid.NewGuid().ToString("N");
        File.WriteAllBytes(leftover, new byte[4096]);
        File.WriteAllBytes(leftover + "-journal", new byte[512]);

        // Without a settings file the result must be 0: the leftover is thrown away, not taken
        // over as the settings.
        using (SqliteSettingsStore store = Open()) Assert.Equal(settingsFileMade ? 1 : 0, store.GetInt("kept"));

        Assert.Equal(["settings.db"], _folder.FileNames());
    }

    [Fact]
    public void A_file_another_copy_is_making_at_this_moment_is_left_alone()
    {
        using (SqliteSettingsStore first = Open()) first.SetInt("kept", 1);
        // Another copy, past its check for the file, is making its own under a temporary name and holds it open.
        string making = DbPath + ".new-" + Guid.NewGuid().ToString("N");
        // The handle shares deletion too, so the sharing mode does not protect the file; Open has
        // to find out for itself that it is in use.
        using (var other = new FileStream(making, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete))
        {
            other.Write(new byte[4096]);
            using (SqliteSettingsStore store = Open()) Assert.Equal(1, store.GetInt("kept"));
            Assert.True(File.Exists(making), "a file being made by another copy was deleted under it");
        }
        // Once that copy is gone, what it left is a leftover like any other.
        using (SqliteSettingsStore store = Open()) Assert.Equal(1, store.GetInt("kept"));
        // Between the two openings the handle was closed and the file left alone, so being held
        // open is what decided its fate.
        Assert.Equal(["settings.db"], _folder.FileNames());
    }
}
