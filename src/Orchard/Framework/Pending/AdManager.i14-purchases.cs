/*
 * Keeps two purchase flags in the current world's settings rather than in fields, so each read
 * sees the stored value.
 */
using Orchard.Engine;

namespace Orchard.Framework;

// Waiting for its owner: the unlock flags a purchase sets.
public partial class AdManager
{
    public const string _sUpgradeUnlocked = "UpgradeUnlockedA";
    public const string _sLevelsUnlocked = "LevelsUnlockedA";

    public static int UpgradeUnlocked
    {
        // Without a current world this reads 0, the same as a flag never stored, and the setter
        // writes nothing.
        get => World.Current?.Settings.GetInt(_sUpgradeUnlocked, 0) ?? 0;
        set => World.Current?.Settings.SetInt(_sUpgradeUnlocked, value);
    }

    public static int LevelsUnlocked
    {
        get => World.Current?.Settings.GetInt(_sLevelsUnlocked, 0) ?? 0;
        set => World.Current?.Settings.SetInt(_sLevelsUnlocked, value);
    }
}
