/*
 * Gives each sound one compile-time string key, so callers share a constant instead of repeating
 * literals, and gathers the same keys in a list for code that must go through them all.
 */
namespace Orchard.Content.Sounds;

/// <summary>The names of the game's sounds, as <see cref="SoundBank.Get"/> takes them.</summary>
public static class SoundNames
{
    /// <summary>
    /// As a const, the value is copied into assemblies that use it, so they need rebuilding after a
    /// change.
    /// </summary>
    public const string BowDraw = "bowDraw";
    public const string BowRelease = "bowRelease";
    public const string ArrowSlowMotion = "arrowSlowMotion";
    public const string ArrowHitWall = "arrowHitWall";
    public const string AppleSplash = "appleSplash";
    public const string Death = "death";
    public const string FinishSound = "finishSound";
    public const string LevelComplete = "levelComplete";
    public const string LevelFailed = "levelFailed";
    public const string BowUnlocked = "bowUnlocked";
    public const string Coin = "coin";
    public const string Click = "click";
    public const string PopUp = "popUp";
    public const string CountdownTick = "countdownTick";
    public const string MenuMusic = "menuMusic";
    public const string AmbienceOrchard = "ambienceOrchard";
    public const string AmbienceTown = "ambienceTown";

    /// <summary>
    /// Kept by hand in declaration order: a new constant is missing here until it is added too.
    /// </summary>
    public static IReadOnlyList<string> All { get; } =
    [
        BowDraw, BowRelease, ArrowSlowMotion, ArrowHitWall, AppleSplash, Death, FinishSound, LevelComplete,
        LevelFailed, BowUnlocked, Coin, Click, PopUp, CountdownTick, MenuMusic, AmbienceOrchard, AmbienceTown,
    ];
}
