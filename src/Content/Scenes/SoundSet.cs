using Orchard.Content.Sounds;
using Orchard.Engine.Audio;

namespace Orchard.Content.Scenes;

/// <summary>The clips the gameplay scene hands to its behaviours; any of them may be missing (silent).</summary>
public sealed record SoundSet
{
    public static readonly SoundSet Silent = new();

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());
    private static Task? _warmUp;
    private static volatile SoundSet? _made;

    public AudioClip? BowDraw { get; init; }
    public AudioClip? BowRelease { get; init; }
    public AudioClip? ArrowSlowMotion { get; init; }
    public AudioClip? AppleSplash { get; init; }
    public AudioClip? Death { get; init; }
    public AudioClip? BowUnlocked { get; init; }
    public AudioClip? FinishSound { get; init; }
    public AudioClip? LevelComplete { get; init; }
    public AudioClip? MenuMusic { get; init; }
    public AudioClip? AmbienceOrchard { get; init; }
    public AudioClip? AmbienceTown { get; init; }

    /// <summary>
    /// Starts making the game's sounds on a worker thread (they take a few tenths of a second), so that the gameplay
    /// scene finds them made; <see cref="TryShared"/> tells when they are. Calling it again changes nothing.
    /// </summary>
    public static void WarmUp() => _warmUp ??= Task.Run(() => _made = From(SharedBank.Value));

    /// <summary>The sounds of the warm-up once they are all made; false (and silence) before, or without a warm-up.</summary>
    public static bool TryShared(out SoundSet sounds)
    {
        SoundSet? made = _made;
        sounds = made ?? Silent;
        return made != null;
    }

    public static SoundSet From(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        AudioClip Clip(string name)
        {
            PcmSound s = bank.Get(name);
            return new AudioClip(s.Name, s.Samples, 1, s.SampleRate);
        }
        return new SoundSet
        {
            BowDraw = Clip(SoundNames.BowDraw),
            BowRelease = Clip(SoundNames.BowRelease),
            ArrowSlowMotion = Clip(SoundNames.ArrowSlowMotion),
            AppleSplash = Clip(SoundNames.AppleSplash),
            Death = Clip(SoundNames.Death),
            BowUnlocked = Clip(SoundNames.BowUnlocked),
            FinishSound = Clip(SoundNames.FinishSound),
            LevelComplete = Clip(SoundNames.LevelComplete),
            MenuMusic = Clip(SoundNames.MenuMusic),
            AmbienceOrchard = Clip(SoundNames.AmbienceOrchard),
            AmbienceTown = Clip(SoundNames.AmbienceTown),
        };
    }

    /// <summary>The ambience loop of a level environment.</summary>
    public AudioClip? AmbienceOf(string environment) => environment is "orchard" or "park" ? AmbienceOrchard : AmbienceTown;
}
