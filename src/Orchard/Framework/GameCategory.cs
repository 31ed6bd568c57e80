namespace Orchard.Framework;

/// <summary>The kind of game, which picks the menu-ad configuration file; the numbers are part of the remote configuration.</summary>
public enum GameCategory
{
    Driving = 0,
    Simulation = 1,
    Action = 2,
    Racing = 3,
    Casual = 4,
    Tapping = 5,
    Match3 = 6,
    Other = 7,
}
