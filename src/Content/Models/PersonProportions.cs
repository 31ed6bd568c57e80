using Orchard.Content.Levels;

namespace Orchard.Content.Models;

/// <summary>
/// Where a person's joints sit at rest (metres, in the frame of the joint's parent; x right, y up, z forward). They
/// are chosen so the head centre lands on <see cref="BodyMetrics.HeadCentreStanding"/> and the shoulders on
/// <see cref="BodyMetrics.BodyTopStanding"/>.
/// </summary>
public static class PersonProportions
{
    /// <summary>The hips above the feet.</summary>
    public const float HipHeight = 0.92f;

    /// <summary>The waist (the body's pivot) above the hips.</summary>
    public const float WaistAboveHips = 0.08f;

    /// <summary>The shoulder joints above the waist, and out to the side.</summary>
    public const float ShoulderHeight = 0.40f;

    public const float ShoulderX = 0.21f;

    /// <summary>The neck joint above the waist.</summary>
    public const float NeckHeight = 0.46f;

    /// <summary>The head centre above the neck joint.</summary>
    public const float HeadAboveNeck = BodyMetrics.HeadCentreStanding - HipHeight - WaistAboveHips - NeckHeight;

    /// <summary>The hip joints out to the side of the hips' centre.</summary>
    public const float HipX = 0.1f;

    public const float ThighLength = 0.44f;

    /// <summary>From the knee to the sole of the shoe.</summary>
    public const float ShinLength = 0.48f;

    public const float UpperArmLength = 0.30f;

    /// <summary>From the elbow to the middle of the hand.</summary>
    public const float ForearmLength = 0.30f;

    /// <summary>How far above the hand's middle an apple held on it sits.</summary>
    public const float AppleAboveHand = 0.09f;

    /// <summary>An apple on a shoulder: out to the side, and its centre above the waist.</summary>
    public const float ShoulderAppleX = 0.2f;

    public const float ShoulderAppleHeight = BodyMetrics.BodyTopStanding + BodyMetrics.AppleRadius - HipHeight - WaistAboveHips;
}
