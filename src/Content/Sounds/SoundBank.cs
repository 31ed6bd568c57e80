namespace Orchard.Content.Sounds;

/// <summary>
/// Every sound of the game, generated in code from a seed: the same seed always gives the same samples. A sound
/// asked for with <see cref="Get"/> is made the first time and kept for the life of the bank; <see cref="Make"/>
/// gives the same sound without keeping it. One-shots start and end in silence; loops join seamlessly. All peak
/// near full scale and carry the volume they are meant to play at.
/// </summary>
/// <remarks>Safe to call from any thread; <see cref="Get"/> generates a sound once even when asked from two at once.</remarks>
public sealed partial class SoundBank
{
    public const ulong DefaultSeed = 0x0A5F1E5EEDUL;

    private const float LimiterKnee = 0.85f;

    private const SynthFilterKind LowPass = SynthFilterKind.LowPass;
    private const SynthFilterKind HighPass = SynthFilterKind.HighPass;
    private const SynthFilterKind BandPass = SynthFilterKind.BandPass;

    private static readonly Dictionary<string, Recipe> Recipes = new(StringComparer.Ordinal)
    {
        [SoundNames.BowDraw] = new(BowDraw, false, 0.7f),
        [SoundNames.BowRelease] = new(BowRelease, false, 0.9f),
        [SoundNames.ArrowSlowMotion] = new(ArrowSlowMotion, false, 0.8f),
        [SoundNames.ArrowHitWall] = new(ArrowHitWall, false, 0.85f),
        [SoundNames.AppleSplash] = new(AppleSplash, false, 0.9f),
        [SoundNames.Death] = new(Death, false, 0.85f),
        [SoundNames.FinishSound] = new(FinishSound, false, 0.8f),
        [SoundNames.LevelComplete] = new(LevelComplete, false, 0.75f),
        [SoundNames.LevelFailed] = new(LevelFailed, false, 0.75f),
        [SoundNames.BowUnlocked] = new(BowUnlocked, false, 0.75f),
        [SoundNames.Coin] = new(Coin, false, 0.6f),
        [SoundNames.Click] = new(Click, false, 0.5f),
        [SoundNames.PopUp] = new(PopUp, false, 0.5f),
        [SoundNames.CountdownTick] = new(CountdownTick, false, 0.6f),
        [SoundNames.MenuMusic] = new(MenuMusic, true, 0.5f),
        [SoundNames.AmbienceOrchard] = new(AmbienceOrchard, true, 0.4f),
        [SoundNames.AmbienceTown] = new(AmbienceTown, true, 0.4f),
    };

    private readonly Dictionary<string, PcmSound> _made = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public SoundBank(ulong seed = DefaultSeed) => Seed = seed;

    public ulong Seed { get; }

    /// <summary>Every sound name the bank can make, in a fixed order.</summary>
    public static IReadOnlyList<string> Names => SoundNames.All;

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>The sound called <paramref name="name"/> (see <see cref="SoundNames"/>), made on first use.</summary>
    /// <exception cref="KeyNotFoundException">There is no sound of that name.</exception>
    public PcmSound Get(string name)
    {
        if (!Recipes.TryGetValue(name, out Recipe recipe)) throw new KeyNotFoundException($"there is no sound called \"{name}\"");
        lock (_gate)
        {
            if (_made.TryGetValue(name, out PcmSound? sound)) return sound;
            sound = Render(name, recipe);
            _made.Add(name, sound);
            return sound;
        }
    }

    /// <summary>
    /// The sound called <paramref name="name"/>, the same as <see cref="Get"/> gives, but not kept by the bank unless
    /// it already was: for a caller that turns it into another form and lets the samples go.
    /// </summary>
    /// <exception cref="KeyNotFoundException">There is no sound of that name.</exception>
    public PcmSound Make(string name)
    {
        if (!Recipes.TryGetValue(name, out Recipe recipe)) throw new KeyNotFoundException($"there is no sound called \"{name}\"");
        lock (_gate)
        {
            if (_made.TryGetValue(name, out PcmSound? sound)) return sound;
        }
        return Render(name, recipe);
    }

    private PcmSound Render(string name, Recipe recipe)
    {
        float[] samples = recipe.Render(new SynthNoise(SeedFor(name)));
        if (recipe.Loop) FinishLoop(samples);
        else FinishOneShot(samples);
        return new PcmSound(name, Synth.SampleRate, samples, recipe.Loop, recipe.Volume);
    }

    /// <summary>Every sound, in the order of <see cref="Names"/>, making those not yet made.</summary>
    public IReadOnlyList<PcmSound> GetAll() => Names.Select(Get).ToArray();

    /// <summary>
    /// Writes every sound into <paramref name="folder"/> (created if missing) as <c>name.wav</c>, 16-bit mono,
    /// for listening to them outside the game.
    /// </summary>
    /// <returns>The paths written, in the order of <see cref="Names"/>.</returns>
    public IReadOnlyList<string> ExportAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>(Names.Count);
        foreach (PcmSound sound in GetAll())
        {
            string path = Path.Combine(folder, sound.Name + ".wav");
            WavWriter.WriteFile(path, sound);
            paths.Add(path);
        }
        return paths;
    }

    /// <summary>Each sound draws its randomness from its own stream, so adding a sound changes no other.</summary>
    private ulong SeedFor(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        // A final avalanche so neighbouring seeds give unrelated streams.
        ulong z = Seed ^ hash;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Removes any DC offset, eases the very start and end so neither clicks (a few milliseconds: attacks stay
    /// crisp), then brings the peak to full scale under the soft limiter.
    /// </summary>
    private static void FinishOneShot(float[] samples)
    {
        new SynthOnePole(SynthFilterKind.HighPass, 20).Process(samples);
        SynthMix.FadeIn(samples, Synth.Samples(0.003));
        SynthMix.FadeOut(samples, Synth.Samples(0.012));
        SynthMix.Normalize(samples);
        SynthMix.SoftLimit(samples, LimiterKnee);
    }

    /// <summary>Only per-sample steps here: anything with memory would spoil the seam.</summary>
    private static void FinishLoop(float[] samples)
    {
        SynthMix.RemoveMean(samples);
        SynthMix.Normalize(samples);
        SynthMix.SoftLimit(samples, LimiterKnee);
    }

    /// <summary>A time in seconds as a sample index, for the generators' timelines.</summary>
    private static int At(double seconds) => Synth.Samples(seconds);

    private static double Note(double note) => Synth.NoteFrequency(note);

    private readonly record struct Recipe(Func<SynthNoise, float[]> Render, bool Loop, float Volume);
}
