/*
 * Checks the static GameData facade, which reads and writes the settings of the world that is
 * currently running. Each test therefore needs a live HeadlessHost before its first call, even
 * where the host variable is otherwise unused, and the last test covers the case without one. Key
 * names are spelled out as text, because they form the format of saved data: a renamed key would
 * leave earlier saves unread.
 */
using Orchard.Engine.Hosting;
using Orchard.Engine.Storage;
using Orchard.Progress;

namespace Orchard.Tests.Progress;

public class GameDataTests
{
    [Fact]
    public void FreshStoreReadsZeroForEveryAccessor()
    {
        using var host = new HeadlessHost();
        Assert.Equal(0, GameData.GetTotalMoney());
        Assert.Equal(0, GameData.GetSelectedBow());
        Assert.Equal(0, GameData.GetBowCount());
        Assert.Equal(0, GameData.GetSelectedLevel());
        Assert.Equal(0, GameData.GetSelectedCar());
        Assert.Equal(0, GameData.GetSoundKey());
        Assert.Equal(0, GameData.GetMusicKey());
        Assert.Equal(0, GameData.GetPostFxKey());
        // Read straight from the settings, as this value is a float and not one of the integers
        // covered above.
        Assert.Equal(0f, host.World.Settings.GetFloat("sensitivity"));
    }

    /// <summary>
    /// Pairs each saved key with its setter and getter. The bow count's key really is
    /// "GetBowCount", spelled like the getter.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> Accessors => new()
    {
        { "totalMoney", GameData.SetTotalMoney, GameData.GetTotalMoney },
        { "SelectedBow", GameData.SetSelectedBow, GameData.GetSelectedBow },
        { "GetBowCount", GameData.SetBowCount, GameData.GetBowCount },
        { "selectedLevel", GameData.SetSelectedLevel, GameData.GetSelectedLevel },
        { "selectedCar", GameData.SetSelectedCar, GameData.GetSelectedCar },
        { "soundKey", GameData.SetSoundKey, GameData.GetSoundKey },
        { "musicKey", GameData.SetMusicKey, GameData.GetMusicKey },
        { "usePostFXkey", GameData.SetPostFxKey, GameData.GetPostFxKey },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void EachAccessorRoundTripsThroughItsOwnKey(string key, Action<int> set, Func<int> get)
    {
        // The store is created apart from the host so that a second host can open it later. A
        // negative number shows that the accessors pass values on without clamping.
        var store = new MemorySettingsStore();
        using (var host = new HeadlessHost(settings: store))
        {
            set(-7);
            Assert.Equal(-7, get());
            Assert.Equal(-7, store.GetInt(key));
            // A setter that also touched another key would leave two entries here.
            Assert.Single(store.Values);
        }

        // A later run over the same store sees the value; a value written elsewhere under the key is read back.
        using var again = new HeadlessHost(settings: store);
        Assert.Equal(-7, get());
        // Writes behind the facade's back: a getter that cached its value would still return -7.
        store.SetInt(key, 123);
        Assert.Equal(123, get());
    }

    /// <summary>
    /// The sum is capped, not wrapped: int.MaxValue - 100 plus 250 would overflow by 150. Five
    /// billion does not even fit an int, which is why coins are a long. A negative balance is added
    /// to as it stands, -40 + 250 = 210.
    /// </summary>
    [Theory]
    [InlineData(0, 250L, 250)]
    [InlineData(1_000, 23_450L, 24_450)]
    [InlineData(int.MaxValue - 100, 250L, int.MaxValue)]
    [InlineData(int.MaxValue, 5_000_000_000L, int.MaxValue)]
    [InlineData(-40, 250L, 210)]
    public void PayingCoinsAddsToTheBalanceAndStopsAtItsLargestValue(int before, long coins, int after)
    {
        var store = new MemorySettingsStore();
        using var host = new HeadlessHost(settings: store);
        GameData.SetTotalMoney(before);
        // The returned balance and the stored one have to match, so a caller can display the
        // result without reading it again.
        Assert.Equal(after, GameData.AddTotalMoney(coins));
        Assert.Equal(after, store.GetInt(GameData.totalMoney));
    }

    [Fact]
    public void SetDefaultWritesOnlyWhenTheKeyIsMissing()
    {
        using var host = new HeadlessHost();
        // The return value tells whether the default was written. That depends on the key being
        // present, not on its value.
        Assert.True(GameData.SetDefault("SelectedBow", 1));
        Assert.Equal(1, GameData.GetSelectedBow());

        GameData.SetSelectedBow(4);
        Assert.False(GameData.SetDefault("SelectedBow", 1));
        Assert.Equal(4, GameData.GetSelectedBow());

        // A switch turned off is a stored 0, not a missing key: the first-run value must not come back.
        GameData.SetMusicKey(0);
        Assert.False(GameData.SetDefault(GameData.musicKey, 1));
        Assert.Equal(0, GameData.GetMusicKey());
    }

    [Fact]
    public void LevelAndCarLocksWriteDecimalKeysWithoutSeparator()
    {
        var store = new MemorySettingsStore();
        using var host = new HeadlessHost(settings: store);

        GameData.UnlockAllCars();
        // Cars are numbered 0 to 19, so car19 is the last key and car20 must not exist.
        Assert.Equal(20, store.Values.Keys.Count(k => k.StartsWith("car", StringComparison.Ordinal)));
        Assert.Equal("unlocked", store.GetString("car19"));
        Assert.False(store.HasKey("car20"));

        GameData.LockAllLevels();
        Assert.Equal("locked", store.GetString("level0"));
        // Locking all levels leaves level1 open, so the first playable level is number 1 although
        // the keys start at level0.
        Assert.Equal("unlocked", store.GetString("level1"));
        Assert.Equal("locked", store.GetString("level29"));
        Assert.False(store.HasKey("level30"));

        GameData.UnlockAllLevels();
        Assert.All(Enumerable.Range(0, 30), i => Assert.Equal("unlocked", store.GetString("level" + i)));
        // One line is logged per key written: 30 for locking, 30 for unlocking and 20 for the
        // cars, 80 in all.
        Assert.Equal(30 + 30 + 20, host.LogLines.Count(l => l.Message is "unlocked" or "locked"));
    }

    [Fact]
    public void WithoutARunningWorldTheFacadeSaysSo()
    {
        // Starting and disposing a host makes sure that no world is current, whatever ran before
        // this test. The call must then fail with a message naming World.Current instead of
        // returning 0.
        using (new HeadlessHost()) { }
        var e = Assert.Throws<InvalidOperationException>(() => GameData.GetTotalMoney());
        Assert.Contains("World.Current", e.Message, StringComparison.Ordinal);
    }
}
