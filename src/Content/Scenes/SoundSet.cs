using Orchard.Content.Sounds;
using Orchard.Engine.Audio;

namespace Orchard.Content.Scenes;

/// <summary>The clips the gameplay scene hands to its behaviours; any of them may be missing (silent).</summary>
public sealed record SoundSet
{
    public static readonly SoundSet Silent = new();

    private static readonly Lazy<SoundBank> SharedBank = new(() => new SoundBank());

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
    /// Starts making the game's sounds on a worker thread, so that they are ready by the time the gameplay scene is
    /// built (they take a few tenths of a second); <see cref="FromSharedBank"/> waits for none that are already made.
    /// </summary>
    public static void WarmUp() => _ = Task.Run(() => SharedBank.Value.GetAll());

    /// <summary>The sounds of the process-wide sound bank, made now if the warm-up has not made them yet.</summary>
    public static SoundSet FromSharedBank() => From(SharedBank.Value);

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
