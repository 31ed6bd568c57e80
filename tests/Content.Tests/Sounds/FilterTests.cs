/*
 * Measures the synthesizer's filters, plucked string and echo by what they do to a signal, without
 * looking at their coefficients. Tones, noise, a buzz or a single impulse go in, and the tests
 * read back gain, peak, power at a frequency, loudness or single samples. The Signal helpers
 * render and measure, and most bounds are ranges, so an implementation may change as long as it
 * sounds the same. Noise sources get fixed seeds.
 */
using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

public class FilterTests
{
    /// <summary>
    /// The bounds follow the slopes. Ten times above the cutoff a one-pole low-pass leaves about
    /// 0.1 and a second-order one about 0.01, hence the limits 0.15 and 0.02. At the cutoff both
    /// give about 0.71. The band-pass with Q 5 leaves about 0.13 an octave to either side, under
    /// its limit of 0.2.
    /// </summary>
    [Theory]
    [InlineData("biquad", SynthFilterKind.LowPass, 100, 0.95, 1.05)]
    [InlineData("biquad", SynthFilterKind.LowPass, 1000, 0.66, 0.75)]
    [InlineData("biquad", SynthFilterKind.LowPass, 10000, 0, 0.02)]
    [InlineData("biquad", SynthFilterKind.HighPass, 100, 0, 0.02)]
    [InlineData("biquad", SynthFilterKind.HighPass, 10000, 0.95, 1.05)]
    [InlineData("biquad", SynthFilterKind.BandPass, 1000, 0.95, 1.05)]
    [InlineData("biquad", SynthFilterKind.BandPass, 500, 0, 0.2)]
    [InlineData("biquad", SynthFilterKind.BandPass, 2000, 0, 0.2)]
    [InlineData("one-pole", SynthFilterKind.LowPass, 100, 0.97, 1.01)]
    [InlineData("one-pole", SynthFilterKind.LowPass, 1000, 0.6, 0.8)]
    [InlineData("one-pole", SynthFilterKind.LowPass, 10000, 0, 0.15)]
    [InlineData("one-pole", SynthFilterKind.HighPass, 100, 0, 0.15)]
    [InlineData("one-pole", SynthFilterKind.HighPass, 10000, 0.9, 1.05)]
    public void FiltersPassAndStopTheRightFrequencies(string design, SynthFilterKind kind, double frequency, double min, double max)
    {
        // Cutoff 1 kHz throughout; the band-pass is a fifth of an octave or so wide (Q 5).
        Func<float, float> process;
        if (design == "biquad")
        {
            var f = new SynthBiquad(kind, 1000, kind == SynthFilterKind.BandPass ? 5 : 0.7071);
            process = f.Process;
        }
        else
        {
            var f = new SynthOnePole(kind, 1000);
            process = f.Process;
        }

        Assert.InRange(Signal.SteadyGain(process, frequency), min, max);
    }

    [Fact]
    public void ASweptResonantFilterStaysStable()
    {
        var noise = new SynthNoise(5);
        var filter = new SynthBiquad(SynthFilterKind.LowPass, 20, 10);
        float peak = 0;
        for (int i = 0; i < Synth.SampleRate; i++)
        {
            // The cutoff rises exponentially from 20 Hz to almost 20 kHz in one second, passing
            // about 632 Hz halfway. It is set anew every 32 samples while the filter keeps
            // running, which is what could upset a resonant filter.
            if ((i & 31) == 0) filter.Set(SynthFilterKind.LowPass, 20 * Math.Pow(1000, i / (double)Synth.SampleRate), 10);
            peak = Math.Max(peak, Math.Abs(filter.Process(noise.White())));
        }

        // The lower bound rejects a filter that went silent. Math.Max passes NaN on, and NaN falls
        // outside the range, so a blow-up to NaN fails too.
        Assert.InRange(peak, 0.05f, 20f);
    }

    [Fact]
    public void AOnePoleFilterHasNoBandPass() =>
        Assert.Throws<ArgumentException>(() => new SynthOnePole(SynthFilterKind.BandPass, 1000));

    [Fact]
    public void AFormantFilterSaysTheVowelItIsSetTo()
    {
        // A 110 Hz buzz: its 7th harmonic sits on the first formant of "ah", its 21st on the second of "ee".
        float[] Say(SynthVowel vowel)
        {
            var buzz = new SynthOscillator(SynthWave.Saw);
            var mouth = new SynthFormant(vowel);
            return Signal.Render(Synth.SampleRate / 2, () => mouth.Process(buzz.Next(110)));
        }

        float[] ah = Say(SynthVowel.Ah), ee = Say(SynthVowel.Ee);
        Assert.True(Signal.Power(ah, 770) > 4 * Signal.Power(ee, 770));
        Assert.True(Signal.Power(ee, 2310) > 4 * Signal.Power(ah, 2310));
    }

    [Theory]
    [InlineData(110.0)]
    [InlineData(196.0)]
    [InlineData(329.63)]
    [InlineData(440.0)]
    [InlineData(987.77)]
    public void APluckedStringIsInTuneAndDiesAway(double frequency)
    {
        var pluck = new SynthPluck(frequency, new SynthNoise(2), brightness: 0.7f, sustain: 0.995f);
        float[] x = Signal.Render(Synth.SampleRate, pluck.Next);

        // The strongest frequency within a whole tone either side, found coarsely and then to half a cent.
        double Strongest(double from, double to, double step)
        {
            double best = from, bestPower = 0;
            for (double f = from; f <= to; f += step)
            {
                double p = Signal.Power(x, f);
                if (p > bestPower) (best, bestPower) = (f, p);
            }
            return best;
        }
        // At 440 Hz the coarse pass runs from 391.6 to 492.8 Hz in steps of 1.76 Hz. The fine pass
        // then covers about one coarse step to each side in steps of 0.132 Hz, so a peak between
        // two coarse steps is not missed.
        double coarse = Strongest(frequency * 0.89, frequency * 1.12, frequency * 0.004);
        double fine = Strongest(coarse * 0.996, coarse * 1.004, frequency * 0.0003);
        double cents = 1200 * Math.Log2(fine / frequency);
        // Five cents at 440 Hz is about 1.3 Hz either way.
        Assert.InRange(cents, -5, 5);

        int tenth = Synth.SampleRate / 10;
        // Dying away means that the last tenth of the second has less than half the RMS level of
        // the first tenth.
        Assert.True(SynthMix.Rms(x.AsSpan(x.Length - tenth)) < 0.5 * SynthMix.Rms(x.AsSpan(0, tenth)));
    }

    [Theory]
    [InlineData(10.0)]
    [InlineData(5000.0)]
    public void APluckedStringRefusesPitchesItCannotHold(double frequency) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SynthPluck(frequency, new SynthNoise(1)));

    [Fact]
    public void AnEchoRepeatsAfterItsDelayAndALoopedEchoWrapsToTheStart()
    {
        int delay = Synth.Samples(0.1);
        var once = new float[Synth.SampleRate];
        once[0] = 1f;
        // A single impulse makes each repeat visible as one sample: the dry one stays at full
        // height, silence follows, and the first echo stands exactly one delay later at 0.2.
        new SynthEcho(0.1f, feedback: 0.5f, wet: 0.6f).Apply(once);
        Assert.Equal(1f, once[0]);
        Assert.All(once[1..delay], v => Assert.Equal(0f, v));
        Assert.Equal(0.2f, once[delay], 4);

        var loop = new float[Synth.SampleRate];
        // The impulse sits 100 samples before the end, so its echo runs past the end and must come
        // out at index delay - 100, counted from the start. The samples before that index must
        // stay silent.
        loop[^100] = 1f;
        new SynthEcho(0.1f, feedback: 0.5f, wet: 0.6f).ApplyLooped(loop);
        Assert.All(loop[..(delay - 100)], v => Assert.Equal(0f, v));
        Assert.Equal(0.2f, loop[delay - 100], 4);
    }
}
