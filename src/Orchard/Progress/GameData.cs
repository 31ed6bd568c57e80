using Orchard.Engine;
using Orchard.Engine.Storage;

namespace Orchard.Progress;

/// <summary>
/// The game's saved keys and their typed accessors. Every value lives in the running world's settings
/// store and is written the moment it changes; there is no save step. Missing keys read 0 (or the
/// empty string); the behaviours that need another first-run value write it through <see cref="SetDefault"/>.
/// </summary>
public static class GameData
{
    public const string totalUnlockedLevels = "totalUnlockedLevels";
    public const string selectedCar = "selectedCar";
    public const string selectedLevel = "selectedLevel";
    public const string totalScore = "totalScore";
    public const string totalMoney = "totalMoney";
    public const string soundKey = "soundKey";
    public const string musicKey = "musicKey";
    public const string level = "level";
    public const string car = "car";
    public const int totalLevels = 30;
    public const int totalCars = 20;
    public const string levelkill = "levelkill";
    public const string levelscore = "levelscore";
    public const string gameType = "gameType";
    public const string raceType = "raceType";
    public const string checkPointType = "checkPointType";
    public const string flagType = "flagType";
    public const string firstTimeTutorial = "firstTimeTutorial";
    public const string levelStars = "levelStars";
    public const string soundVolume = "soundVolume";
    public const string vipMember = "vipMember";
    public const string usePostFXkey = "usePostFXkey";

    private const string SelectedBowKey = "SelectedBow";
    private const string BowCountKey = "GetBowCount";

    /// <summary>The store of the running world.</summary>
    /// <exception cref="InvalidOperationException">No world is running.</exception>
    public static ISettingsStore Store =>
        World.Current?.Settings ?? throw new InvalidOperationException("GameData needs a running world (World.Current is not set).");

    public static int GetTotalMoney() => Store.GetInt(totalMoney);
    public static void SetTotalMoney(int num) => Store.SetInt(totalMoney, num);

    /// <summary>
    /// Pays <paramref name="coins"/> into the balance and returns the new balance. The balance stops at the largest
    /// value it can hold instead of wrapping round to a negative one.
    /// </summary>
    public static int AddTotalMoney(long coins)
    {
        long sum = (long)GetTotalMoney() + coins;
        int balance = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        SetTotalMoney(balance);
        return balance;
    }

    public static int GetSelectedBow() => Store.GetInt(SelectedBowKey);
    public static void SetSelectedBow(int num) => Store.SetInt(SelectedBowKey, num);

    public static int GetBowCount() => Store.GetInt(BowCountKey);
    public static void SetBowCount(int num) => Store.SetInt(BowCountKey, num);

    public static int GetSelectedLevel() => Store.GetInt(selectedLevel);
    public static void SetSelectedLevel(int indx) => Store.SetInt(selectedLevel, indx);

    public static int GetSelectedCar() => Store.GetInt(selectedCar);
    public static void SetSelectedCar(int indx) => Store.SetInt(selectedCar, indx);

    public static int GetSoundKey() => Store.GetInt(soundKey);
    public static void SetSoundKey(int num) => Store.SetInt(soundKey, num);

    public static int GetMusicKey() => Store.GetInt(musicKey);
    public static void SetMusicKey(int num) => Store.SetInt(musicKey, num);

    public static int GetPostFxKey() => Store.GetInt(usePostFXkey);
    public static void SetPostFxKey(int num) => Store.SetInt(usePostFXkey, num);

    /// <summary>
    /// Writes <paramref name="value"/> under <paramref name="key"/> only when the store has no such key
    /// (a first-run default); a later run finds the key and changes nothing. True when it wrote.
    /// </summary>
    public static bool SetDefault(string key, int value)
    {
        ISettingsStore store = Store;
        if (store.HasKey(key)) return false;
        store.SetInt(key, value);
        return true;
    }

    public static void UnlockAllLevels()
    {
        for (int i = 0; i < totalLevels; i++) Put(level + i, "unlocked");
    }

    public static void LockAllLevels()
    {
        for (int i = 0; i < totalLevels; i++) Put(level + i, "locked");
        Store.SetString(level + 1, "unlocked");
    }

    public static void UnlockAllCars()
    {
        for (int i = 0; i < totalCars; i++) Put(car + i, "unlocked");
    }

    private static void Put(string key, string value)
    {
        ISettingsStore store = Store;
        store.SetString(key, value);
        World.Current!.Log.Info(store.GetString(key));
    }
}
