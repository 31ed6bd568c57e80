/*
 * Pins down the building blocks that shape and combine sounds: envelope, strike decay, glide,
 * limiter, normalising, fades, mixing and loop crossfade. Small buffers with hand-worked results
 * check the arithmetic, while the envelope and limiter are also swept in fine steps to catch jumps
 * or folds. SynthMix changes the given buffer in place, except that SoftLimit returns a level and
 * LoopCrossfade a new loop.
 */
using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

public class SynthMixTests
{
    /// <summary>
    /// With these times the level peaks at 0.1 s and reaches the sustain of 0.5 at 0.3 s. The
    /// release falls with the square of the time left: for a gate of 1.0, time 1.15 is halfway
    /// through it, so 0.5 × 0.5² = 0.125.
    /// </summary>
    private static readonly SynthEnvelope Adsr = new(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.3f);

    [Theory]
    [InlineData(1.0f, 0.0f, 0.0f)]
    [InlineData(1.0f, 0.05f, 0.5f)]
    [InlineData(1.0f, 0.1f, 1.0f)]
    [InlineData(1.0f, 0.3f, 0.5f)]
    [InlineData(1.0f, 0.8f, 0.5f)]
    [InlineData(1.0f, 1.15f, 0.125f)]
    [InlineData(1.0f, 1.3f, 0.0f)]
    [InlineData(1.0f, 5.0f, 0.0f)]
    // Let go during the attack: the release starts from where the attack had got to.
    [InlineData(0.05f, 0.05f, 0.5f)]
    [InlineData(0.05f, 0.2f, 0.125f)]
    public void TheEnvelopeRisesDecaysHoldsAndReleases(float gate, float time, float expected) =>
        Assert.Equal(expected, Adsr.At(time, gate), 3);

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    [InlineData(1.0f)]
    public void TheEnvelopeNeverJumps(float gate)
    {
        // No step may be bigger than the attack's own slope: a bigger one would click.
        float slope = 1f / Synth.Samples(Adsr.Attack);
        float previous = 0f;
        // Runs ten samples past the envelope's length, so the last level seen must be exactly zero
        // and the drop into silence is checked for a jump too.
        for (int i = 0; i < Synth.Samples(Adsr.Length(gate)) + 10; i++)
        {
            float level = Adsr.At(i / (float)Synth.SampleRate, gate);
            Assert.True(Math.Abs(level - previous) <= slope * 1.01f, $"jump of {level - previous} at sample {i}");
            previous = level;
        }
        Assert.Equal(0f, previous);
    }

    [Fact]
    public void AStrikeRisesFallsByOneOverEPerTauAndEndsAtZero()
    {
        var decay = new SynthDecay(tau: 0.05f, seconds: 0.3f);
        float[] x = Signal.Render(decay.Length + 5, decay.Next);
        int ms = Synth.Samples(0.001), tau = Synth.Samples(0.05);

        Assert.Equal(0f, x[0]);
        Assert.Equal(1f, x[ms], 1);
        // The taper adds its own straight-line fall on top of the exponential.
        double taper = 1 - ((ms + tau) / (double)decay.Length);
        // One tau after the 1 ms rise the exponential alone would give 0.368; the taper brings the
        // expected ratio down to about 0.306.
        Assert.Equal(Math.Exp(-1) * taper / (1 - (ms / (double)decay.Length)), x[ms + tau] / x[ms], 2);
        Assert.All(x[decay.Length..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void AGlideMovesEvenlyInPitchAndThenHolds()
    {
        var glide = new SynthGlide(200, 800, 1.0);
        Assert.Equal(200, glide.At(0), 6);
        // Halfway in time is halfway in pitch, the geometric mean √(200 × 800) = 400; a glide even
        // in hertz would give 500.
        Assert.Equal(400, glide.At(0.5), 6);
        Assert.Equal(800, glide.At(1.0), 6);
        Assert.Equal(800, glide.At(3.0), 6);
        Assert.Equal(300, SynthGlide.Steady(300).At(0.2), 6);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.85f, 0.85f)]
    [InlineData(-0.6f, -0.6f)]
    public void TheLimiterLeavesQuietSamplesAlone(float input, float expected) =>
        Assert.Equal(expected, SynthMix.SoftLimit(input), 6);

    [Fact]
    public void TheLimiterBendsLoudSamplesSmoothlyAndNeverReachesFullScale()
    {
        // Starts below any level the loop can produce, so the first comparison passes.
        float previous = -1f;
        for (float x = 0f; x < 50f; x += 0.01f)
        {
            float y = SynthMix.SoftLimit(x);
            // Strictly below 1 even for huge input, where a curve that merely tends to 1 could
            // round up to it.
            Assert.True(y < 1f, $"{x} became {y}");
            Assert.True(y >= previous, "the limiter must not fold loud samples back down");
            Assert.Equal(-y, SynthMix.SoftLimit(-x));
            previous = y;
        }
        Assert.InRange(SynthMix.SoftLimit(1f), 0.9f, 0.99f);
    }

    [Fact]
    public void NormalisingSetsThePeakAndLeavesSilenceSilent()
    {
        float[] x = [0.1f, -0.4f, 0.2f];
        // The peak is the negative sample, so it must be found by size: 0.8 / 0.4 gives a gain of
        // 2.
        SynthMix.Normalize(x, 0.8f);
        Assert.Equal([0.2f, -0.8f, 0.4f], x);

        var silence = new float[4];
        // A peak of zero has no usable gain; dividing by it would turn the samples into NaN.
        SynthMix.Normalize(silence);
        Assert.All(silence, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void FadesStartAndEndAtSilenceAndMoveSmoothly()
    {
        float[] x = Enumerable.Repeat(1f, 1000).ToArray();
        SynthMix.FadeIn(x, 100);
        SynthMix.FadeOut(x, 200);

        Assert.Equal(0f, x[0]);
        Assert.Equal(0f, x[^1]);
        Assert.Equal(1f, x[500]);
        for (int i = 1; i < 100; i++) Assert.True(x[i] > x[i - 1]);
        // The fade-out covers samples 800 to 999, so 801 is the first that must lie below its
        // neighbour.
        for (int i = 801; i < 1000; i++) Assert.True(x[i] < x[i - 1]);
    }

    [Fact]
    public void MixingIntoALoopWrapsRoundAndIntoAOneShotIsCut()
    {
        float[] note = [1f, 2f, 3f, 4f];
        var loop = new float[6];
        var oneShot = new float[6];
        // Starting at 4 of 6, two samples fit, as 0.5 and 1; the other two come round to the front
        // as 1.5 and 2.
        SynthMix.AddWrapped(loop, note, 4, 0.5f);
        SynthMix.Add(oneShot, note, 4, 0.5f);
        // A negative start drops the first three samples, so just the 4 lands, at index 0.
        SynthMix.Add(oneShot, note, -3, 1f);

        Assert.Equal([1.5f, 2f, 0f, 0f, 0.5f, 1f], loop);
        Assert.Equal([4f, 0f, 0f, 0f, 0.5f, 1f], oneShot);
    }

    [Fact]
    public void ALoopCrossfadeHidesTheSeamOfARenderThatDoesNotRepeat()
    {
        // Dull noise moves slowly, so cutting it anywhere leaves a jump far bigger than its usual steps.
        var noise = new SynthNoise(9);
        var dull = new SynthBiquad(SynthFilterKind.LowPass, 200);
        float[] render = Signal.Render(Synth.SampleRate * 3, () => dull.Process(noise.White()));
        int loopLength = Synth.SampleRate * 2;

        float[] cut = render[..loopLength];
        float[] loop = SynthMix.LoopCrossfade(render, loopLength);

        // Guards the test itself: if the plain cut happened to join well, the crossfade would
        // prove nothing.
        Assert.True(Signal.SeamRatio(cut) > 10, $"the test render happens to join: {Signal.SeamRatio(cut)}");
        Assert.True(Signal.SeamRatio(loop) < 3, $"seam {Signal.SeamRatio(loop)}");
        // The last sample is kept as rendered, so it is the start of the loop that has to follow
        // on from it.
        Assert.Equal(render[loopLength - 1], loop[^1]);
        Assert.Throws<ArgumentException>(() => SynthMix.LoopCrossfade(render, render.Length));
    }
}
