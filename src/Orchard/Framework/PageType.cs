namespace Orchard.Framework;

/// <summary>The page a report to the ad manager comes from; the numbers are part of the remote configuration.</summary>
public enum PageType
{
    Menu = 0,
    LvlSelection = 1,
    Upgrade = 2,
    InGame = 3,
    LC = 4,
    LF = 5,
    PreLF = 6,
}
