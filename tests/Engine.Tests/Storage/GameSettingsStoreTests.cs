/*
 * Exercises GameSettingsStore, which keeps the game's values readable and writable in memory when
 * the file behind it cannot be used. The tests first write a save with the plain
 * SqliteSettingsStore, then put an obstacle in the way: file modes, a lock held by a second
 * connection, a full disk or damaged bytes. They open the game's store, play on it, and look at
 * Problem, the notice, the console lines and the log. Afterwards they open the file with a
 * separate store to see what was really saved. Retrying depends on time, so a ManualClock decides
 * when it may happen.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

/// <summary>
/// The game's store on a file that is damaged, and on healthy files it cannot write: only damage sets the file
/// aside; otherwise the file is kept byte for byte, the saved values are played with, and the reason is told once.
/// </summary>
public sealed class GameSettingsStoreTests : IDisposable
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode ReadWrite = ReadOnly | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
    private const UnixFileMode OpenFolder = ReadWrite | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    /// <summary>
    /// Execute permission still lets a user reach files in the folder, but without write permission
    /// none can be created, renamed or deleted there.
    /// </summary>
    private const UnixFileMode ClosedFolder = ReadOnly | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();
    private readonly ManualClock _clock = new();
    private readonly List<string> _console = new();

    public GameSettingsStoreTests() => _log.AddSink(_lines);

    private string DbPath => _folder.File("settings.db");

    public void Dispose()
    {
        // A test that fails half way may leave the folder closed, and an ordinary user could not
        // then delete what is in it.
        FileAccessAs.Mode(_folder.Path, OpenFolder);
        _folder.Dispose();
    }

    /// <summary>
    /// Console lines go to a list, and the retry interval is 10 seconds of the manual clock, so a
    /// retry becomes due only when a test advances it.
    /// </summary>
    private GameSettingsStore Open(bool folderInUse = false) =>
        GameSettingsStore.Open(DbPath, _log, folderInUse, _console.Add, _clock, TimeSpan.FromSeconds(10));

    [Fact]
    public void A_write_that_reaches_the_file_allocates_nothing_on_the_managed_heap()
    {
        using GameSettingsStore store = Open();
        string[] keys = ["totalMoney", "musicVolume", "playerName"];
        // Covers each kind of write, alone and in a group. The text alternates with i, so each
        // round really changes the stored name.
        void Writes(int i)
        {
            store.SetInt(keys[0], i);
            store.SetFloat(keys[1], i * 0.25f);
            store.SetString(keys[2], (i & 1) == 0 ? "a name" : "another name");
            using (store.Group())
            {
                store.SetInt(keys[0], -i);
                store.DeleteKey(keys[1]);
            }
        }
        // The first writes make the keys, the statements' buffers and whatever runs once.
        for (int i = 0; i < 4; i++) Writes(i);

        // This counter covers the current thread only, so allocations made by tests running in
        // parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Writes(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this the zero could come from a store that had given up on the file and wrote to
        // memory alone.
        Assert.Null(store.Problem);
        using SqliteSettingsStore file = SqliteSettingsStore.Open(DbPath, new Log());
        // The last round has i = 49: the group leaves -49 and deletes musicVolume, and the odd
        // number picks the second name.
        Assert.Equal(-49, file.GetInt("totalMoney"));
        Assert.Equal("another name", file.GetString("playerName"));
        Assert.False(file.HasKey("musicVolume"));
    }

    /// <summary>A player's save: level 7, 1234 coins, the gift bar at 60.</summary>
    private void WriteSave()
    {
        using SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, new Log());
        using (store.Group())
        {
            store.SetInt("unlockedLevels", 7);
            store.SetInt("totalMoney", 1234);
            store.SetInt("currentProgress", 60);
        }
    }

    /// <summary>
    /// A missing key reads as 0, so a store without the save gives [0, 0, 0].
    /// </summary>
    private static int[] Progress(ISettingsStore store) => [store.GetInt("unlockedLevels"), store.GetInt("totalMoney"), store.GetInt("currentProgress")];

    /// <summary>
    /// The names are used as keys in the test body, both to set the scene and, by the prefix
    /// "read-only", to choose the user. A new or renamed case must be matched there, or it runs
    /// against an untouched file.
    /// </summary>
    public static TheoryData<string, string?> Cases => new()
    {
        // case → the reason told to the player (null: saving works)
        { "read-only file", GameSettingsStore.FileReadOnly },
        { "read-only folder", GameSettingsStore.FolderReadOnly },
        { "unreadable file", GameSettingsStore.FileUnreadable },
        { "folder held by another copy", GameSettingsStore.FolderInUse },
        { "file locked by another program", GameSettingsStore.FileLocked },
        { "damaged file", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_damaged_file_is_set_aside_and_a_healthy_one_is_played_from_memory_and_kept(string situation, string? reason)
    {
        WriteSave();
        if (situation == "damaged file") File.WriteAllBytes(DbPath, new byte[8192].Select((_, i) => (byte)(i * 7)).ToArray());
        // Read after the damage is done, so the file set aside is later compared with the damaged
        // bytes.
        byte[] before = File.ReadAllBytes(DbPath);
        // When the tests run as root, the cases act as another user, who needs access to the
        // folder before the modes of the file can matter.
        FileAccessAs.Mode(_folder.Path, OpenFolder);
        SqliteDatabase? blocker = null;
        switch (situation)
        {
            case "read-only file": FileAccessAs.Mode(DbPath, ReadOnly); break;
            // The file itself stays writable, so the folder is the only obstacle.
            case "read-only folder": FileAccessAs.Mode(DbPath, ReadWrite); FileAccessAs.Mode(_folder.Path, ClosedFolder); break;
            case "unreadable file": FileAccessAs.Mode(DbPath, UnixFileMode.None); break;
            case "file locked by another program":
                blocker = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadWriteCreate);
                // Takes SQLite's write lock and holds it until the blocker is disposed; the saved
                // values must still be readable meanwhile.
                blocker.Execute("BEGIN IMMEDIATE");
                break;
        }

        int[] played = [];
        string? notice = null, problem = null, moved = null;
        // The permission cases act as an ordinary user, for whom the modes hold even when the tests run as root.
        Action<Action> run = situation.StartsWith("read-only", StringComparison.Ordinal) || situation == "unreadable file" ? FileAccessAs.Run : a => a();
        // The store is opened, used and closed inside the action, so that all its file access
        // happens as the chosen user. Run waits for its thread and rethrows a failure, so the
        // locals are filled in and failed assertions reach the test.
        run(() =>
        {
            using GameSettingsStore store = Open(folderInUse: situation == "folder held by another copy");
            played = Progress(store);
            // A win made while nothing can be saved is still played with.
            store.SetInt("totalMoney", 2000);
            using (store.Group()) store.SetInt("unlockedLevels", 8);
            Assert.Equal(2000, store.GetInt("totalMoney"));
            notice = store.TakeNotice();
            // Taking the notice clears it, so the player is told once.
            Assert.Null(store.TakeNotice());
            problem = store.Problem;
            moved = store.MovedAsidePath;
        });
        // The lock and the modes must be undone before the file is examined, or the checks below
        // would meet the same obstacle.
        blocker?.Dispose();
        FileAccessAs.Mode(_folder.Path, OpenFolder);
        if (File.Exists(DbPath)) FileAccessAs.Mode(DbPath, ReadWrite);

        // For the damaged file both sides are null: a fresh file takes its place and saving works.
        Assert.True(reason == problem, $"{problem}\n{string.Join("\n", _lines.Lines)}");
        if (situation == "damaged file")
        {
            Assert.Equal([0, 0, 0], played);
            Assert.NotNull(moved);
            Assert.Equal(before, File.ReadAllBytes(moved));
            Assert.Equal(GameSettingsStore.DamagedNotice, notice);
            using SqliteSettingsStore fresh = SqliteSettingsStore.Open(DbPath, new Log());
            // The group's write went into the new file at the old path.
            Assert.Equal(8, fresh.GetInt("unlockedLevels"));
            return;
        }

        Assert.Null(moved);
        Assert.DoesNotContain(_folder.FileNames(), f => f.Contains(".damaged-", StringComparison.Ordinal));
        // An unreadable file cannot supply the save, so play starts from zeros; in the other cases
        // the values were read before writing failed.
        Assert.Equal(situation == "unreadable file" ? [0, 0, 0] : [7, 1234, 60], played);
        Assert.Equal(GameSettingsStore.NoticePrefix + reason, notice);
        Assert.Equal([GameSettingsStore.NoticePrefix + reason], _console);
        Assert.True(_lines.Contains(GameSettingsStore.NoticePrefix + reason, LogLevel.Error), string.Join("\n", _lines.Lines));
        // Nothing of the unsaved play reached the file, and the file was not replaced.
        using SqliteSettingsStore kept = SqliteSettingsStore.Open(DbPath, new Log());
        Assert.Equal([7, 1234, 60], Progress(kept));
    }

    [Fact]
    public void A_file_that_could_not_be_written_gets_everything_unsaved_in_one_commit_once_it_can_be()
    {
        WriteSave();
        using SqliteDatabase blocker = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadWriteCreate);
        // The lock is taken before the store opens, so the store meets it from the start.
        blocker.Execute("BEGIN IMMEDIATE");
        using GameSettingsStore store = Open();
        store.SetInt("totalMoney", 2000);
        store.DeleteKey("currentProgress");
        Assert.Equal(GameSettingsStore.FileLocked, store.Problem);

        blocker.Execute("ROLLBACK");
        // Not before the retry interval: a stuck disk is not hammered on every write.
        store.SetInt("unlockedLevels", 8);
        Assert.Equal(GameSettingsStore.FileLocked, store.Problem);
        _clock.Advance(TimeSpan.FromSeconds(11));
        // 11 seconds exceed the 10-second interval, so this write tries the file again and carries
        // the earlier ones with it: 2000 coins, the deletion, and level 9 in place of the unsaved
        // 8.
        store.SetInt("unlockedLevels", 9);
        Assert.Null(store.Problem);

        using SqliteSettingsStore file = SqliteSettingsStore.Open(DbPath, new Log());
        Assert.Equal([9, 2000, 0], Progress(file));
        Assert.False(file.HasKey("currentProgress"));
    }

    [NeedsSmallFileSystemFact]
    public void A_full_disk_keeps_the_file_plays_the_saved_values_and_saves_again_once_there_is_room()
    {
        using var disk = SmallFileSystem.Mount(_folder.File("small"), kilobytes: 512);
        string db = Path.Combine(disk.Path, "settings.db");
        using (SqliteSettingsStore store = SqliteSettingsStore.Open(db, new Log()))
        {
            store.SetInt("unlockedLevels", 7);
            store.SetInt("totalMoney", 1234);
        }
        byte[] before = File.ReadAllBytes(db);
        string filler = Path.Combine(disk.Path, "filler");
        // Uses up the space after the save was written, so the save is intact and only new writes
        // fail.
        disk.Fill(filler);

        using (GameSettingsStore store = GameSettingsStore.Open(db, _log, false, _console.Add, _clock, TimeSpan.FromSeconds(10)))
        {
            // Already set on opening, before the test has written anything.
            Assert.Equal(GameSettingsStore.DiskFull, store.Problem);
            Assert.Null(store.MovedAsidePath);
            Assert.Equal(7, store.GetInt("unlockedLevels"));
            Assert.Equal(1234, store.GetInt("totalMoney"));
            Assert.Equal(GameSettingsStore.NoticePrefix + GameSettingsStore.DiskFull, store.TakeNotice());
            store.SetInt("totalMoney", 2000);
            Assert.Equal(before, File.ReadAllBytes(db));

            // Both steps are needed: room on the disk, and a clock past the retry interval.
            File.Delete(filler);
            _clock.Advance(TimeSpan.FromSeconds(11));
            store.SetInt("unlockedLevels", 8);
            Assert.Null(store.Problem);
        }
        // One line for the whole episode; neither the failed write nor the recovery adds another.
        Assert.Single(_console);
        using SqliteSettingsStore saved = SqliteSettingsStore.Open(db, new Log());
        Assert.Equal(8, saved.GetInt("unlockedLevels"));
        Assert.Equal(2000, saved.GetInt("totalMoney"));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_finds_it_in_use_and_the_first_keeps_it()
    {
        using DataFolderLock first = DataFolderLock.Acquire(_folder.Path);
        using DataFolderLock second = DataFolderLock.Acquire(_folder.Path);
        Assert.True(first.Held);
        Assert.False(first.InUse);
        // A folder in use is reported through InUse, not by an exception, so the caller can go on
        // without the lock.
        Assert.True(second.InUse);
        Assert.False(second.Held);
        // Frees the folder for the third lock. The using declaration disposes it again at the end
        // of the test, so a second Dispose must do no harm.
        first.Dispose();
        using DataFolderLock third = DataFolderLock.Acquire(_folder.Path);
        Assert.True(third.Held);
    }
}
