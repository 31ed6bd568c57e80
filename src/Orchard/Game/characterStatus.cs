namespace Orchard.Game;

/// <summary>A person's pose; the starting one is set in the scene.</summary>
public enum characterStatus
{
    idle = 0,
    tPose = 1,
    walk = 2,
    run = 3,
    death = 4,
    sitting = 5,
    slowWalk = 6,
    Teeter = 7,
    hanging = 8,
}
