namespace Orchard.Content.Levels;

/// <summary>
/// Sizes of the people and apples the level files are laid out for (metres). A person's position is the
/// point between the feet; the builders of people and the level checks both use these numbers.
/// </summary>
public static class BodyMetrics
{
    public const float StandingHeight = 1.8f;
    public const float HeadRadius = 0.13f;
    public const float HeadCentreStanding = 1.65f;
    public const float BodyRadius = 0.24f;

    /// <summary>Top of the body capsule (the neck) when standing.</summary>
    public const float BodyTopStanding = 1.48f;

    /// <summary>Sitting people (on a bench or a wall) keep their feet at the position; the head drops by this much.</summary>
    public const float SittingDrop = 0.45f;

    public const float AppleRadius = 0.1f;

    /// <summary>Apple centre above the head centre when it sits on the head.</summary>
    public const float AppleAboveHead = HeadRadius + AppleRadius - 0.02f;

    /// <summary>The archer's eye and arrow height above the standing spot.</summary>
    public const float ArcherEyeHeight = 1.6f;
}
