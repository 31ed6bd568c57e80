/*
 * Copies the stored settings file into a temporary folder, opens it with SqliteSettingsStore and
 * compares its contents with the Held table. It then makes three changes, closes the store and
 * opens the file again to see that they lasted. Finally it reads the file's own markers through a
 * plain SqliteDatabase connection. A memory log sink collects what is logged on the way, and an
 * empty sink shows that opening had nothing to report.
 */
using Orchard.Engine.Storage;

namespace Orchard.Engine.Tests.Storage;

/// <summary>
/// A settings file written by an earlier build of the store (Fixtures/settings-layout1.db, layout 1, closed
/// normally) opens as it is, reads back bit for bit, and takes new writes without changing its layout.
/// </summary>
public sealed class EarlierSettingsFileTests : IDisposable
{
    /// <summary>
    /// Must match the fixture file entry for entry, since the count is compared too. The values are
    /// ones a careless conversion would alter: both ends of the int range, negative zero, a NaN
    /// with payload bits, and text with an emoji, quotes and SQL.
    /// </summary>
    private static readonly (string Key, SettingValue Value)[] Held =
    [
        ("unlockedLevels", SettingValue.Of(12)),
        ("totalMoney", SettingValue.Of(int.MinValue)),
        ("currentProgress", SettingValue.Of(int.MaxValue)),
        ("musicVolume", SettingValue.Of(0.35f)),
        ("negativeZero", SettingValue.Of(-0f)),
        ("nanPayload", SettingValue.Of(BitConverter.Int32BitsToSingle(unchecked((int)0xFFC0_1234)))),
        ("playerName", SettingValue.Of("Zoë 🍎 \"quoted\"; DROP TABLE settings; --")),
        ("empty", SettingValue.Of("")),
        ("grouped.a", SettingValue.Of(1)),
        ("grouped.b", SettingValue.Of("two")),
    ];

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _lines = new();
    private readonly Log _log = new();

    public EarlierSettingsFileTests() => _log.AddSink(_lines);

    private string DbPath => _folder.File("settings.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_file_opens_unchanged_reads_every_value_exactly_and_keeps_its_layout_after_new_writes()
    {
        // The test writes to the file, so it works on a copy and leaves the fixture as it was for
        // the next run.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Storage", "Fixtures", "settings-layout1.db"), DbPath);

        using (SqliteSettingsStore store = SqliteSettingsStore.Open(DbPath, _log))
        {
            Assert.Null(store.MovedAsidePath);
            Assert.Empty(_lines.Lines);
            AssertHoldsExactly(store, Held);
            Assert.False(store.HasKey("deleted"));

            // One overwrite, one new key and one deletion: the count stays at 10, so only the
            // comparison by key can show that each took effect.
            store.SetInt("unlockedLevels", 13);
            store.SetString("new.text", "added later");
            store.DeleteKey("empty");
        }

        (string Key, SettingValue Value)[] after =
        [
            .. Held.Where(h => h.Key is not ("unlockedLevels" or "empty")),
            ("unlockedLevels", SettingValue.Of(13)),
            ("new.text", SettingValue.Of("added later")),
        ];
        // The first store is closed by now, so these values come from the file and not from its
        // memory.
        using (SqliteSettingsStore again = SqliteSettingsStore.Open(DbPath, _log))
        {
            Assert.Null(again.MovedAsidePath);
            AssertHoldsExactly(again, after);
        }
        Assert.Equal("ok", SettingsFiles.IntegrityCheck(DbPath));
        using SqliteDatabase file = SqliteDatabase.Open(DbPath, SqliteOpenMode.ReadOnly);
        Assert.Equal(0x4F415354L, file.Scalar("PRAGMA application_id"));
        Assert.Equal(1L, file.Scalar("PRAGMA user_version"));
        // The WAL mode is recorded in the database file, so a new read-only connection reports it
        // too.
        Assert.Equal("wal", file.Scalar("PRAGMA journal_mode"));
        Assert.Empty(_lines.Lines);
    }

    private static void AssertHoldsExactly(SqliteSettingsStore store, (string Key, SettingValue Value)[] expected)
    {
        // An equal count together with every expected key being found rules out extra keys,
        // provided the expected keys are distinct.
        Assert.Equal(expected.Length, store.Count);
        Dictionary<string, SettingValue> values = store.CopyValues();
        foreach (var (key, value) in expected)
        {
            Assert.True(values.TryGetValue(key, out SettingValue got), key);
            Assert.Equal(value.Kind, got.Kind);
            switch (value.Kind)
            {
                case SettingKind.Int: Assert.Equal(value.Int, got.Int); break;
                // Compares bits because ordinary float equality treats -0 and 0 as the same and
                // ignores a NaN's payload.
                case SettingKind.Float: Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(got.Float)); break;
                default: Assert.Equal(value.String, got.String); break;
            }
        }
    }
}
