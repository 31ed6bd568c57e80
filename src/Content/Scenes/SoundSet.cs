using Orchard.Engine.Audio;

namespace Orchard.Content.Scenes;

/// <summary>The clips the gameplay scene hands to its behaviours; any of them may be missing (silent).</summary>
public sealed record SoundSet
{
    public static readonly SoundSet Silent = new();

    public AudioClip? BowDraw { get; init; }
    public AudioClip? BowRelease { get; init; }
    public AudioClip? ArrowSlowMotion { get; init; }
    public AudioClip? AppleSplash { get; init; }
    public AudioClip? Death { get; init; }
    public AudioClip? BowUnlocked { get; init; }
}
