/*
 * Checks SynthOscillator and SynthNoise by measuring what they render, not by comparing it with
 * stored samples. Signal.Render pulls one sample at a time from a delegate, so a source keeps its
 * state from call to call, and Signal.Power then reads the strength at a single frequency. The
 * limits are ratios or statistical bands, so they hold for the seeds, frequencies and lengths used
 * here and need checking again if those change.
 */
using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

public class OscillatorAndNoiseTests
{
    [Theory]
    [InlineData(SynthWave.Sine)]
    [InlineData(SynthWave.Triangle)]
    [InlineData(SynthWave.Saw)]
    [InlineData(SynthWave.Square)]
    public void EveryWaveSoundsAtItsFrequencyWithinFullScaleAndWithoutOffset(SynthWave wave)
    {
        var osc = new SynthOscillator(wave);
        // Half a second at 441 Hz is 220.5 cycles of 100 samples. The odd half cycle shifts a
        // square wave's mean by only 50 / 22050, about 0.002, which the 0.01 allowed below covers.
        float[] x = Signal.Render(Synth.SampleRate / 2, () => osc.Next(441));

        Assert.InRange(SynthMix.Peak(x), 0.9f, 1.05f);
        Assert.InRange(x.Average(), -0.01, 0.01);
        double fundamental = Signal.Power(x, 441);
        Assert.True(fundamental > 1000 * Signal.Power(x, 441 * 1.5), "energy between the harmonics");
        Assert.True(fundamental > 1000 * Signal.Power(x, 300), "energy below the fundamental");
    }

    [Theory]
    [InlineData(SynthWave.Saw)]
    [InlineData(SynthWave.Square)]
    public void HighNotesFoldBackFarLessThanANaiveWave(SynthWave wave)
    {
        // At 3 kHz the 15th harmonic (45 kHz) folds down to 900 Hz, a whistle far below the note.
        const double f = 3000, alias = 900;
        var osc = new SynthOscillator(wave);
        float[] limited = Signal.Render(Synth.SampleRate, () => osc.Next(f));
        double phase = 0;
        float[] naive = Signal.Render(Synth.SampleRate, () =>
        {
            double t = phase;
            phase = (phase + (f / Synth.SampleRate)) % 1.0;
            return wave == SynthWave.Saw ? (float)((2 * t) - 1) : t < 0.5 ? 1f : -1f;
        });

        Assert.True(Signal.Power(limited, alias) * 10 < Signal.Power(naive, alias),
            $"alias {Signal.Power(limited, alias):E2} against naive {Signal.Power(naive, alias):E2}");
        // The note itself must survive, or an oscillator that gave near silence would pass the
        // alias check.
        Assert.InRange(Signal.Power(limited, f) / Signal.Power(naive, f), 0.7, 1.1);
    }

    [Fact]
    public void TheSameSeedGivesTheSameNoiseAndAnotherSeedOther()
    {
        float[] Draw(ulong seed)
        {
            var noise = new SynthNoise(seed);
            // Summing the three kinds of draw means a difference in any one of them shows in the
            // result.
            return Signal.Render(2000, () => noise.White() + noise.Pink() + noise.Range(-1f, 1f));
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
    }

    [Fact]
    public void WhiteNoiseIsUniformAndCentred()
    {
        var noise = new SynthNoise(3);
        float[] x = Signal.Render(100_000, noise.White);

        Assert.All(x, v => Assert.InRange(v, -1f, 1f));
        Assert.InRange(x.Average(), -0.01, 0.01);
        // A uniform spread over -1 to 1 has an RMS of 1/√3, about 0.577.
        Assert.InRange(SynthMix.Rms(x), 0.57, 0.585);
    }

    [Fact]
    public void PinkNoiseLosesPowerWithFrequencyWhereWhiteNoiseStaysFlat()
    {
        // Averaged over many short stretches, the power per bin of pink noise falls as 1/f: about 50× from 100 Hz to 5 kHz.
        static double LowOverHigh(Func<float> source)
        {
            double low = 0, high = 0;
            for (int chunk = 0; chunk < 64; chunk++)
            {
                // 4096 samples last about 93 ms, which puts DFT bins some 11 Hz apart, so the
                // three low frequencies are roughly neighbouring bins.
                float[] x = Signal.Render(4096, source);
                foreach (double f in (double[])[90, 100, 110]) low += Signal.Power(x, f);
                foreach (double f in (double[])[4500, 5000, 5500]) high += Signal.Power(x, f);
            }
            return low / high;
        }

        var pink = new SynthNoise(11);
        var white = new SynthNoise(11);
        Assert.InRange(LowOverHigh(pink.Pink), 15, 150);
        Assert.InRange(LowOverHigh(white.White), 0.4, 2.5);
    }
}
