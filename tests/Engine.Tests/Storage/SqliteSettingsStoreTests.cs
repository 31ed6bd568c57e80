/*
 * Pins down the everyday behaviour of the settings store on a real file: typed values, defaults,
 * deletes, refused writes, two stores on one file and the fallback to memory. A store answers from
 * its own view, so most tests write through one store and open another on the same path to see
 * what reached the file. Set, SampleOf and AssertHolds hide the value type, which lets one test
 * body serve integers, floats and strings. Log lines gather in a shared sink, and tests that
 * expect a quiet run check at the end that it is empty.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logLines = new();
    private readonly Log _log = new();

    public SqliteSettingsStoreTests() => _log.AddSink(_logLines);

    private string DbPath => _folder.File("settings.db");

    /// <summary>
    /// Without an argument the store's own default timeout applies; the test that blocks the file
    /// passes a short one so that it need not wait long.
    /// </summary>
    private SqliteSettingsStore Open(TimeSpan? busyTimeout = null) => SqliteSettingsStore.Open(DbPath, _log, new ManualClock(), busyTimeout);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Values that a careless conversion would change: negative zero, NaN payloads, subnormals, an
    /// embedded NUL, characters outside the basic plane and text that would act as SQL if pasted
    /// into a statement. Keys must be unique, because the round-trip test compares the number of
    /// rows with Count.
    /// </summary>
    private static readonly (string Key, SettingValue Value)[] Table =
    [
        ("int.zero", SettingValue.Of(0)),
        ("int.minus-one", SettingValue.Of(-1)),
        ("int.min", SettingValue.Of(int.MinValue)),
        ("int.max", SettingValue.Of(int.MaxValue)),
        ("float.zero", SettingValue.Of(0f)),
        ("float.negative-zero", SettingValue.Of(-0f)),
        ("float.tenth", SettingValue.Of(0.1f)),
        ("float.third", SettingValue.Of(1f / 3f)),
        ("float.epsilon", SettingValue.Of(float.Epsilon)),
        ("float.subnormal", SettingValue.Of(BitConverter.Int32BitsToSingle(0x00012345))),
        ("float.max", SettingValue.Of(float.MaxValue)),
        ("float.min", SettingValue.Of(float.MinValue)),
        ("float.infinity", SettingValue.Of(float.NegativeInfinity)),
        ("float.nan-payload", SettingValue.Of(BitConverter.Int32BitsToSingle(0x7FC01234))),
        ("float.negative-nan", SettingValue.Of(BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)))),
        ("string.empty", SettingValue.Of("")),
        ("string.accents", SettingValue.Of("pommes à l'écart")),
        ("string.astral", SettingValue.Of("\U0001F34E target")),
        ("string.nul", SettingValue.Of("before\0after")),
        ("string.quotes", SettingValue.Of("'); DELETE FROM settings; --")),
        ("string.medium", SettingValue.Of(string.Concat(Enumerable.Repeat("é🍎", 600)))),
        ("string.long", SettingValue.Of(new string('x', 200_000))),
        ("", SettingValue.Of(42)),
        ("clé \U0001F3AF", SettingValue.Of("unicode key")),
    ];

    private static void Set(ISettingsStore store, string key, SettingValue v)
    {
        switch (v.Kind)
        {
            case SettingKind.Int: store.SetInt(key, v.Int); break;
            case SettingKind.Float: store.SetFloat(key, v.Float); break;
            // Any kind other than Int and Float ends up here and must carry a string, so a new
            // kind needs its own case above.
            default: store.SetString(key, v.String!); break;
        }
    }

    /// <summary>
    /// The samples differ from the defaults AssertHolds passes (-99 and "fallback"); otherwise a
    /// stored value could not be told from a default.
    /// </summary>
    private static SettingValue SampleOf(SettingKind kind) => kind switch
    {
        SettingKind.Int => SettingValue.Of(7),
        SettingKind.Float => SettingValue.Of(2.5f),
        _ => SettingValue.Of("seven"),
    };

    /// <summary>Reads the key through all three types with non-zero defaults; only <paramref name="expected"/>'s type may answer with a stored value.</summary>
    private static void AssertHolds(ISettingsStore store, string key, SettingValue expected)
    {
        Assert.True(store.HasKey(key), key);
        // For a stored integer 7, GetInt gives 7, while GetFloat gives -99 and GetString gives
        // "fallback".
        Assert.Equal(expected.Kind == SettingKind.Int ? expected.Int : -99, store.GetInt(key, -99));
        // Compared as bits, because Equals treats 0 and -0 as the same, and one NaN as equal to
        // another whatever its payload.
        Assert.Equal(
            BitConverter.SingleToInt32Bits(expected.Kind == SettingKind.Float ? expected.Float : -99f),
            BitConverter.SingleToInt32Bits(store.GetFloat(key, -99f)));
        Assert.Equal(expected.Kind == SettingKind.String ? expected.String : "fallback", store.GetString(key, "fallback"));
    }

    [Fact]
    public void Values_of_all_three_types_round_trip_exactly_through_the_file()
    {
        using (SqliteSettingsStore store = Open())
        {
            foreach (var (key, value) in Table) Set(store, key, value);
            // A separate pass after all writes, so a write that disturbed another key's value is
            // noticed too.
            foreach (var (key, value) in Table) AssertHolds(store, key, value);
        }
        using (SqliteSettingsStore reopened = Open())
        {
            // A key stored twice, or two keys merged into one, would make the count differ from
            // the table.
            Assert.Equal(Table.Length, reopened.Count);
            foreach (var (key, value) in Table) AssertHolds(reopened, key, value);
        }
        Assert.Empty(_logLines.Lines);
    }

    /// <summary>
    /// Builds the pairs from the enum, so a new kind joins by itself. Int, Float and String give
    /// nine pairs, among them each type followed by itself.
    /// </summary>
    public static TheoryData<SettingKind, SettingKind> TypePairs()
    {
        var data = new TheoryData<SettingKind, SettingKind>();
        foreach (SettingKind first in Enum.GetValues<SettingKind>())
        {
            foreach (SettingKind second in Enum.GetValues<SettingKind>()) data.Add(first, second);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(TypePairs))]
    public void The_last_write_sets_the_type_and_reads_through_other_types_give_the_default(SettingKind first, SettingKind second)
    {
        SettingValue last = SampleOf(second);
        using (SqliteSettingsStore store = Open())
        {
            Set(store, "k", SampleOf(first));
            Set(store, "k", last);
            // After Int 7 and then String "seven", GetInt must give its default: the old integer
            // may not linger beside the new text.
            AssertHolds(store, "k", last);
        }
        using SqliteSettingsStore reopened = Open();
        AssertHolds(reopened, "k", last);
        // One entry for the key, not one for each type it has had.
        Assert.Equal(1, reopened.Count);
    }

    [Fact]
    public void Missing_keys_read_zero_values_or_the_given_default()
    {
        using SqliteSettingsStore store = Open();
        // The calls below come in two groups: without a default the answer is 0, 0 or an empty
        // string, and with one it is the caller's value.
        Assert.False(store.HasKey("absent"));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal(5, store.GetInt("absent", 5));
        Assert.Equal(1.5f, store.GetFloat("absent", 1.5f));
        Assert.Equal("d", store.GetString("absent", "d"));
    }

    [Fact]
    public void Deletes_are_seen_at_once_and_after_reopening()
    {
        using (SqliteSettingsStore store = Open())
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            store.SetString("c", "3");
            store.DeleteKey("b");
            // Deleting a key that does not exist is allowed and must not throw.
            store.DeleteKey("never-set");
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal(0f, store.GetFloat("b"));
        }
        using (SqliteSettingsStore store = Open())
        {
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal("3", store.GetString("c"));
            // Called on a reopened store, so it has to remove entries that came from the file, not
            // just ones set in this session.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            Assert.Equal(0, store.Count);
            // Written after the wipe: the next opening must find this key and nothing else.
            store.SetInt("after", 9);
        }
        using (SqliteSettingsStore store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(9, store.GetInt("after"));
            Assert.Equal(1, store.Count);
        }
    }

    [Fact]
    public void Every_change_is_in_the_file_when_the_call_returns()
    {
        using SqliteSettingsStore writer = Open();
        writer.SetInt("level", 12);
        writer.SetString("name", "archer");
        writer.SetFloat("volume", 0.75f);
        writer.SetInt("doomed", 1);
        writer.DeleteKey("doomed");
        writer.Save();

        // The writer stays open: a second store sees only what is committed.
        using SqliteSettingsStore reader = Open();
        Assert.Equal(12, reader.GetInt("level"));
        Assert.Equal("archer", reader.GetString("name"));
        Assert.Equal(0.75f, reader.GetFloat("volume"));
        Assert.False(reader.HasKey("doomed"));
    }

    [Theory]
    [InlineData("set")]
    [InlineData("delete")]
    [InlineData("delete all")]
    public void A_write_that_cannot_be_stored_throws_and_the_store_keeps_the_stored_values(string operation)
    {
        using SqliteSettingsStore store = Open(busyTimeout: TimeSpan.FromMilliseconds(50));
        store.SetInt("k", 1);
        // A second key that the set and delete cases never touch, to show that a failed or
        // repeated write leaves its neighbours alone.
        store.SetInt("other", 2);
        // Kept as a delegate because the same operation runs twice: once while the file is locked,
        // where it must fail, and once after the lock is gone, where it must succeed.
        Action write = operation switch
        {
            "set" => () => store.SetString("k", "replacement"),
            "delete" => () => store.DeleteKey("k"),
            _ => store.DeleteAll,
        };

        // Another process holding the write lock past the busy timeout is the failure a player can meet.
        using (SqliteDatabase blocker = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadWriteCreate))
        {
            // IMMEDIATE takes the write lock at once, while a plain BEGIN would wait until the
            // first write. Disposing the blocker ends the transaction and frees the lock.
            blocker.Execute("BEGIN IMMEDIATE");

            Assert.Throws<SettingsWriteException>(write);
            // The store's own view must not run ahead of the file: after the exception it still
            // gives the old value, not the one that failed.
            AssertHolds(store, "k", SettingValue.Of(1));
            AssertHolds(store, "other", SettingValue.Of(2));
        }
        using (SqliteSettingsStore fresh = Open())
        {
            AssertHolds(fresh, "k", SettingValue.Of(1));
            AssertHolds(fresh, "other", SettingValue.Of(2));
        }

        // Once the lock is gone the same store writes again.
        write();
        // Both kinds of delete leave the key missing, which reads as an empty string.
        Assert.Equal(operation == "set" ? "replacement" : "", store.GetString("k"));
        Assert.Equal(operation != "delete all", store.HasKey("other"));
    }

    [Fact]
    public void Text_that_cannot_be_encoded_is_refused_rather_than_stored_altered()
    {
        // Built here: a theory's arguments pass through a serializer that would repair the lone surrogates.
        (string Key, string Value)[] cases = [("k", "\uD800 lone high surrogate"), ("\uDC00", "fine value, bad key"), ("k2", "low then high \uDC00\uD800")];
        using SqliteSettingsStore store = Open();
        // In UTF-16 a high surrogate must be followed by a low one, so none of these texts has a
        // valid UTF-8 form. A lenient encoder would put a replacement character in, and different
        // bad keys could then become the same key.
        foreach (var (key, value) in cases)
        {
            Assert.Throws<SettingsWriteException>(() => store.SetString(key, value));
            // Asking for a key that cannot be encoded must answer false, not throw.
            Assert.False(store.HasKey(key));
        }
        // The key is checked on the integer path too, where there is no text value to refuse.
        Assert.Throws<SettingsWriteException>(() => store.SetInt("\uD800", 1));
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Two_open_copies_keep_their_own_view_and_the_file_gets_both_writes_last_one_winning()
    {
        using (SqliteSettingsStore first = Open())
        using (SqliteSettingsStore second = Open())
        {
            first.SetInt("shared", 1);
            second.SetInt("shared", 2);
            first.SetString("only-first", "a");
            second.SetString("only-second", "b");

            // The file already holds 2 here, but the first store goes on answering with what it
            // wrote itself.
            Assert.Equal(1, first.GetInt("shared"));
            Assert.False(first.HasKey("only-second"));
        }
        using SqliteSettingsStore next = Open();
        // The first store is disposed after the second, so if closing wrote its view back to the
        // file, this would read 1.
        Assert.Equal(2, next.GetInt("shared"));
        Assert.Equal("a", next.GetString("only-first"));
        Assert.Equal("b", next.GetString("only-second"));
    }

    [Fact]
    public void Two_copies_writing_at_the_same_time_lose_nothing_and_keep_the_file_intact()
    {
        const int perCopy = 300;
        using (SqliteSettingsStore a = Open())
        using (SqliteSettingsStore b = Open())
        {
            // Each store is used by one thread, so the contest is between two connections for the
            // file's write lock. A write that gave up would throw, and Invoke would pass the
            // exception on to the test.
            Parallel.Invoke(
                () => { for (int i = 0; i < perCopy; i++) a.SetInt($"a.{i}", i); },
                () => { for (int i = 0; i < perCopy; i++) b.SetString($"b.{i}", $"v{i}"); });
        }
        using (SqliteSettingsStore next = Open())
        {
            Assert.Equal(2 * perCopy, next.Count);
            for (int i = 0; i < perCopy; i++)
            {
                // The default of -1 matters for i = 0, where a lost write would otherwise read as
                // the expected 0.
                Assert.Equal(i, next.GetInt($"a.{i}", -1));
                Assert.Equal($"v{i}", next.GetString($"b.{i}"));
            }
        }
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
        Assert.Empty(_logLines.Lines);
    }

    [Fact]
    public void Open_or_memory_falls_back_to_memory_with_an_error_line_when_no_file_can_be_made()
    {
        string blocker = _folder.File("not-a-folder");
        // A plain file where a folder is needed stops creation even for root, whom folder
        // permissions would not hold back.
        File.WriteAllText(blocker, "a file where the data folder should be");

        ISettingsStore store = SqliteSettingsStore.OpenOrMemory(Path.Combine(blocker, "settings.db"), _log);

        Assert.IsType<MemorySettingsStore>(store);
        store.SetInt("still", 1);
        Assert.Equal(1, store.GetInt("still"));
        // The fallback must not be silent: exactly one error line names the path, so a player's
        // lost settings can be explained from the log.
        Assert.Single(_logLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(blocker, StringComparison.Ordinal));
    }
}
