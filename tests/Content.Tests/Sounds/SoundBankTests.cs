using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

/// <summary>Two banks with the default seed and one with another, made once for every test here.</summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = new();

    public SoundBank Twin { get; } = new();

    public SoundBank Other { get; } = new(seed: 12345);
}

public class SoundBankTests(SoundBankFixture banks) : IClassFixture<SoundBankFixture>
{
    /// <summary>Every sound the game plays, with its shortest and longest acceptable length in seconds.</summary>
    public static TheoryData<string, double, double> Lengths() => new()
    {
        { "bowDraw", 1.0, 1.4 },
        { "bowRelease", 0.3, 1.0 },
        { "arrowSlowMotion", 2.5, 3.5 },
        { "arrowHitWall", 0.2, 0.8 },
        { "appleSplash", 0.3, 1.0 },
        { "death", 0.5, 1.5 },
        { "finishSound", 0.6, 2.0 },
        { "levelComplete", 3.0, 4.0 },
        { "levelFailed", 1.0, 2.5 },
        { "bowUnlocked", 0.8, 2.5 },
        { "coin", 0.2, 0.8 },
        { "click", 0.02, 0.15 },
        { "popUp", 0.15, 0.6 },
        { "countdownTick", 0.05, 0.3 },
        { "menuMusic", 16, 32 },
        { "ambienceOrchard", 12, 20 },
        { "ambienceTown", 12, 20 },
    };

    public static TheoryData<string> AllNames() => new(SoundNames.All);

    private static readonly string[] Loops = ["menuMusic", "ambienceOrchard", "ambienceTown"];

    [Fact]
    public void TheBankMakesExactlyTheGamesSounds()
    {
        string[] expected = Lengths().Select(row => (string)row[0]).Order().ToArray();
        Assert.Equal(expected, SoundBank.Names.Order().ToArray());
        Assert.All(expected, name => Assert.True(SoundBank.Has(name)));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EverySoundLastsAsLongAsItShouldAndOnlyMusicAndBackgroundsLoop(string name, double shortest, double longest)
    {
        PcmSound sound = banks.Bank.Get(name);
        Assert.Equal(name, sound.Name);
        Assert.Equal(44100, sound.SampleRate);
        Assert.InRange(sound.Duration, shortest, longest);
        Assert.Equal(Loops.Contains(name), sound.Loop);
        Assert.InRange(sound.Volume, 0.1f, 1f);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EverySoundIsClearlyAudibleAndNeverClips(string name)
    {
        float[] x = banks.Bank.Get(name).ToLevels();
        int bad = Array.FindIndex(x, v => !(Math.Abs(v) <= 1f));
        Assert.True(bad < 0, $"sample {bad} is {(bad < 0 ? 0 : x[bad])}");
        Assert.InRange(SynthMix.Peak(x), 0.5f, 1f);
        Assert.True(SynthMix.Rms(x) > 0.02f, $"RMS {SynthMix.Rms(x)}");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void OneShotsStartAndEndInSilenceAndLoopsJoinSeamlessly(string name)
    {
        PcmSound sound = banks.Bank.Get(name);
        float[] x = sound.ToLevels();
        if (sound.Loop)
        {
            Assert.True(Signal.SeamRatio(x) < 4, $"the seam jumps {Signal.SeamRatio(x):F1}× the usual step");
            // Not silent at the seam either: a loop that fades out and in would pulse.
            Assert.True(SynthMix.Rms(x.AsSpan(0, Synth.Samples(0.05))) > 0.1f * SynthMix.Rms(x));
            return;
        }
        Assert.InRange(x[0], -0.001f, 0.001f);
        Assert.InRange(x[^1], -0.001f, 0.001f);
        Assert.True(SynthMix.Peak(x.AsSpan(0, Synth.Samples(0.0005))) < 0.1f, "the start clicks");
        Assert.True(SynthMix.Peak(x.AsSpan(x.Length - Synth.Samples(0.002))) < 0.1f, "the end clicks");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void TheSameSeedGivesTheSameSamples(string name) =>
        Assert.True(banks.Bank.Get(name).Samples.AsSpan().SequenceEqual(banks.Twin.Get(name).Samples));

    [Theory]
    [MemberData(nameof(AllNames))]
    public void AnotherSeedChangesEverySoundMadeWithNoise(string name)
    {
        // The sad trombone is pure tones, so the seed has nothing to change.
        if (name == SoundNames.LevelFailed) return;
        Assert.False(banks.Bank.Get(name).Samples.AsSpan().SequenceEqual(banks.Other.Get(name).Samples));
    }

    [Fact]
    public void ASoundIsMadeOnceAndKept()
    {
        var bank = new SoundBank();
        PcmSound[] got = Enumerable.Range(0, 8).AsParallel().Select(_ => bank.Get(SoundNames.Click)).ToArray();
        Assert.All(got, sound => Assert.Same(got[0], sound));
        Assert.Equal(banks.Bank.GetAll().Select(s => s.Name), SoundNames.All);
        Assert.All(banks.Bank.GetAll(), s => Assert.Same(banks.Bank.Get(s.Name), s));
    }

    [Fact]
    public void AnUnknownNameIsRefusedByName()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => banks.Bank.Get("bowdraw"));
        Assert.Contains("\"bowdraw\"", error.Message);
        Assert.False(SoundBank.Has("bowdraw"));
    }

    [Theory]
    [InlineData(48, 5, "C3, the bass root of C")]
    [InlineData(41, 5, "F2, the bass root of F")]
    [InlineData(43, 5, "G2, the bass root of G")]
    [InlineData(84, 10, "C6, the tune's home note")]
    [InlineData(79, 10, "G5 in the tune")]
    [InlineData(76, 10, "E5 in the tune")]
    public void TheMenuMusicRingsAtTheRootsOfItsBassAndTune(double note, double contrast, string what)
    {
        // The bass notes are short and low, so their peaks are broader than the tune's.
        float[] x = banks.Bank.Get(SoundNames.MenuMusic).ToLevels();
        double Power(double n) => BarByBar(x, Synth.NoteFrequency(n));

        // A note that is played stands out from the quarter-tones either side of it.
        double at = Power(note), around = (Power(note - 0.5) + Power(note + 0.5)) / 2;
        double overall = SynthMix.Rms(x) * SynthMix.Rms(x);
        Assert.True(at > 1e-4 * overall, $"{what}: {at:E2} of {overall:E2}");
        Assert.True(at > contrast * around, $"{what}: {at:E2} against {around:E2} around it");
    }

    [Fact]
    public void TheMenuTuneStaysInItsKey()
    {
        float[] x = banks.Bank.Get(SoundNames.MenuMusic).ToLevels();
        double Mean(params double[] notes) => notes.Average(n => BarByBar(x, Synth.NoteFrequency(n)));

        // C, E, G, A of octave 5 against the notes outside C major around them (C#, D#, F#, G#, A#).
        double inKey = Mean(84, 76, 79, 81), outside = Mean(85, 75, 78, 80, 82);
        Assert.True(inKey > 30 * outside, $"{inKey:E2} against {outside:E2}");
    }

    /// <summary>
    /// The power at a frequency averaged over the tune's bars, so the phases in which repeated notes happen
    /// to meet across the whole loop do not matter.
    /// </summary>
    private static double BarByBar(float[] x, double frequency)
    {
        const int bars = 16;
        int bar = x.Length / bars;
        double sum = 0;
        for (int b = 0; b < bars; b++) sum += Signal.Power(x.AsSpan(b * bar, bar), frequency);
        return sum / bars;
    }

    [Fact]
    public void ExportedFilesReadBackAsTheSameSounds()
    {
        string folder = Path.Combine(Path.GetTempPath(), "orchard-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            IReadOnlyList<string> paths = banks.Bank.ExportAll(folder);
            Assert.Equal(SoundNames.All.Select(n => Path.Combine(folder, n + ".wav")), paths);
            foreach (string path in paths)
            {
                PcmSound back = WavReader.ReadFile(path);
                PcmSound original = banks.Bank.Get(back.Name);
                // The sounds are kept as 16-bit samples, so the file holds them exactly.
                Assert.True(original.Samples.AsSpan().SequenceEqual(back.Samples), $"{back.Name} differs");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASoundHasAValidNameRateAndVolumeAndConvertsTo16Bit()
    {
        // Levels are rounded to 16 bits once, when the sound is made: s stands for s / 32768.
        var sound = new PcmSound("x", 8000, [0f, 1f, -1f, 0.5f], loop: false, volume: 0.5f);
        Assert.Equal([0, 32767, -32768, 16384], sound.ToPcm16());
        Assert.Equal([0f, 32767f / 32768, -1f, 0.5f], sound.ToLevels());
        Assert.Equal(0.5f, sound.Sample(3));
        Assert.Equal(0.0005, sound.Duration, 6);
        Assert.Throws<ArgumentException>(() => new PcmSound("", 8000, Array.Empty<float>(), false, 1f));
        Assert.Throws<ArgumentException>(() => new PcmSound("x", 0, Array.Empty<short>(), false, 1f));
        Assert.Throws<ArgumentException>(() => new PcmSound("x", 8000, Array.Empty<float>(), false, 1.5f));
    }
}
