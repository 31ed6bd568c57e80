namespace Orchard.Progress;

/// <summary>
/// The level being played: the one the player chose in the level picker, or else the saved progress
/// ("unlockedLevels"). A chosen level is played without lowering the progress; the menu's play control goes back
/// to the saved level.
/// </summary>
public static class PlayedLevel
{
    /// <summary>The level chosen in the picker for this run; 0 when none is (play the saved level).</summary>
    public static int Chosen { get; set; }

    /// <summary>The saved progress: the furthest level reached.</summary>
    public static int Saved => GameData.Store.GetInt("unlockedLevels");

    /// <summary>The level to play now.</summary>
    public static int Current => Chosen > 0 ? Chosen : Saved;

    /// <summary>
    /// Level <paramref name="won"/> was won: the saved progress becomes the larger of its value and the next level,
    /// and play goes on with the next level (the chosen one unless that is the saved progress itself).
    /// </summary>
    public static void Won(int won)
    {
        int saved = Math.Max(Saved, won + 1);
        GameData.Store.SetInt("unlockedLevels", saved);
        Chosen = won + 1 >= saved ? 0 : won + 1;
    }

    /// <summary>The win of level <paramref name="won"/> is replayed: the progress goes back to <paramref name="savedBefore"/> and the same level is played again.</summary>
    public static void Replay(int won, int savedBefore)
    {
        GameData.Store.SetInt("unlockedLevels", savedBefore);
        Chosen = won == savedBefore ? 0 : won;
    }
}
