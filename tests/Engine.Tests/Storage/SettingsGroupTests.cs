/*
 * Checks the groups of SqliteSettingsStore, which gather several writes into one commit made when
 * the outermost group ends. Inside a group the store reads back its own pending writes, while
 * InFile looks through a separate read-only connection and sees only what has been committed.
 * Comparing the two shows when the commit happens. Other tests end a group through an exception,
 * with the file locked, or without having started one.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

public sealed class SettingsGroupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string DbPath => _folder.File("settings.db");

    /// <summary>
    /// The failing test passes a short timeout so that waiting for a lock that will not be released
    /// costs only 50 ms.
    /// </summary>
    private SqliteSettingsStore Open(TimeSpan? busyTimeout = null) => SqliteSettingsStore.Open(DbPath, new Log(), new ManualClock(), busyTimeout);

    public void Dispose() => _folder.Dispose();

    /// <summary>What another program reading the file sees for the key, or null when the file has no such row.</summary>
    private string? InFile(string key)
    {
        using SqliteDatabase connection = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadOnly);
        using SqliteStatement select = connection.Prepare("SELECT value FROM settings WHERE key = ?1");
        // Parameters count from 1 and columns from 0. The value is returned as text, so the
        // integer 270 is expected as "270".
        select.Bind(1, key);
        return select.Step() ? select.Value(0)?.ToString() : null;
    }

    [Fact]
    public void Writes_in_a_group_are_read_at_once_and_reach_the_file_together_when_the_outermost_group_ends()
    {
        using SqliteSettingsStore store = Open();
        // Written outside a group, so both are committed at once and give the file a state to
        // compare with.
        store.SetInt("gone", 5);
        store.SetInt("kept", 6);
        using (store.Group())
        {
            store.SetInt("totalMoney", 270);
            store.SetFloat("f", 0.25f);
            using (store.Group())
            {
                store.SetString("s", "inner");
                store.DeleteKey("gone");
            }
            // The inner end committed nothing: the file still has the state from before the group.
            Assert.Null(InFile("totalMoney"));
            Assert.Null(InFile("s"));
            Assert.Equal("5", InFile("gone"));

            // The store itself already answers with the pending values, including the inner
            // group's deletion.
            Assert.Equal(270, store.GetInt("totalMoney"));
            Assert.Equal(0.25f, store.GetFloat("f"));
            Assert.Equal("inner", store.GetString("s"));
            Assert.False(store.HasKey("gone"));
        }
        Assert.Equal("270", InFile("totalMoney"));
        Assert.Equal("inner", InFile("s"));
        Assert.Null(InFile("gone"));

        using SqliteSettingsStore reopened = Open();
        Assert.Equal(270, reopened.GetInt("totalMoney"));
        Assert.Equal(0.25f, reopened.GetFloat("f"));
        Assert.Equal("inner", reopened.GetString("s"));
        Assert.Equal(6, reopened.GetInt("kept"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void An_exception_inside_a_group_still_commits_what_was_written()
    {
        using (SqliteSettingsStore store = Open())
        {
            void FailingEvent()
            {
                // The using block ends the group while the exception passes through. That end
                // commits as usual, so a group joins writes together but does not undo them on
                // failure.
                using (store.Group())
                {
                    store.SetInt("a", 1);
                    throw new InvalidOperationException("the event failed half way");
                }
            }
            Assert.Throws<InvalidOperationException>(FailingEvent);
            Assert.False(store.InGroup);
        }
        using SqliteSettingsStore reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
    }

    [Theory]
    [InlineData("set")]
    [InlineData("delete")]
    [InlineData("delete all")]
    public void A_group_that_cannot_be_committed_throws_at_its_end_and_its_keys_read_what_the_file_holds(string operation)
    {
        using SqliteSettingsStore store = Open(busyTimeout: TimeSpan.FromMilliseconds(50));
        store.SetInt("k", 1);
        store.SetInt("other", 2);

        using (SqliteDatabase blocker = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadWriteCreate))
        {
            // Holds the write lock past the group's end. Writing inside the group raises no error;
            // the failure comes from the commit.
            blocker.Execute("BEGIN IMMEDIATE");

            // Not in a using block, because the test itself calls Dispose to catch its exception.
            SettingsGroup group = store.Group();
            switch (operation)
            {
                case "set": store.SetInt("k", 10); store.SetString("new", "x"); break;
                case "delete": store.DeleteKey("k"); store.SetInt("other", 20); break;
                // Writes on both sides of DeleteAll, so going back must restore the deleted keys
                // as well as drop the new one.
                default: store.SetInt("k", 10); store.DeleteAll(); store.SetInt("new", 3); break;
            }
            Assert.Throws<SettingsWriteException>(group.Dispose);
        }
        // The group counts as ended although its commit failed, and memory returns to the file's
        // state: k = 1, other = 2 and no new key. Otherwise the game would go on reading values
        // that were not saved.
        Assert.False(store.InGroup);
        Assert.Equal(1, store.GetInt("k"));
        Assert.Equal(2, store.GetInt("other"));
        Assert.False(store.HasKey("new"));
        Assert.Equal(2, store.Count);

        // The store goes on writing once the lock is gone.
        using (store.Group()) store.SetInt("k", 11);
        using SqliteSettingsStore reopened = Open();
        Assert.Equal(11, reopened.GetInt("k"));
    }

    [Fact]
    public void Ending_a_group_that_was_never_started_is_an_error_in_both_stores()
    {
        using SqliteSettingsStore file = Open();
        Assert.Throws<InvalidOperationException>(file.EndGroup);
        var memory = new MemorySettingsStore();
        // This group is opened and closed properly, so the EndGroup below is one too many.
        using (memory.Group()) Assert.True(memory.InGroup);
        Assert.Throws<InvalidOperationException>(memory.EndGroup);
    }
}
