using Orchard.Content.Sounds;
using Orchard.Engine.Audio;

namespace Orchard.Content.Scenes;

/// <summary>The clips the gameplay scene hands to its behaviours; any of them may be missing (silent).</summary>
public sealed record SoundSet
{
    public static readonly SoundSet Silent = new();

    /// <summary>Sounds this long or longer, and every loop, are held packed (<see cref="AudioClip.Pack"/>): they are most of the sounds' memory.</summary>
    public const double PackedFromSeconds = 2.0;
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
    /// scene finds them made; <see cref="TryShared"/> tells when they are. Calling it again changes nothing. The bank
    /// they come from is let go afterwards, so the long sounds are held only packed.
    /// </summary>
    public static void WarmUp() => _warmUp ??= Task.Run(() => _made = From(new SoundBank()));

    /// <summary>The sounds of the warm-up once they are all made; false (and silence) before, or without a warm-up.</summary>
    public static bool TryShared(out SoundSet sounds)
    {
        SoundSet? made = _made;
        sounds = made ?? Silent;
        return made != null;
    }

    /// <summary>The clips of <paramref name="bank"/>'s sounds: its loops and long sounds packed, the rest held whole.</summary>
    public static SoundSet From(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        AudioClip Clip(string name)
        {
            // Made one at a time and packed at once, so only one sound's whole samples are held at a time.
            PcmSound s = bank.Make(name);
            return s.Loop || s.Duration >= PackedFromSeconds
                ? AudioClip.Pack(s.Name, s.Samples, s.SampleRate)
                : new AudioClip(s.Name, s.Samples, 1, s.SampleRate);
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
