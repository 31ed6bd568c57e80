/*
 * Renders whole notes from SynthInstrument, SynthBell and SynthDrum and checks their length, level
 * and pitch. Pitch is judged by comparing Signal.Power at a frequency that should sound with one
 * that should not, over a stretch where the note is steady enough to measure.
 */
using Orchard.Content.Sounds;

namespace Orchard.Content.Tests.Sounds;

public class ToneTests
{
    [Fact]
    public void AnInstrumentNoteFollowsItsGlideAndEndsAfterItsRelease()
    {
        var voice = new SynthInstrument(SynthWave.Triangle, new SynthEnvelope(0.01f, 0.1f, 0.8f, 0.1f));
        float[] note = voice.Render(new SynthGlide(220, 440, 0.2), gate: 0.6f, gain: 0.5f);
        int window = Synth.Samples(0.1);
        // The end window, 0.4 to 0.5 s, lies after the glide stops at 0.2 s and before the release
        // begins at 0.6 s, so it holds a steady 440 Hz.
        float[] start = note[..window], end = note[Synth.Samples(0.4)..(Synth.Samples(0.4) + window)];

        Assert.Equal(Synth.Samples(0.7), note.Length);
        Assert.True(SynthMix.Peak(note) <= 0.5f);
        Assert.True(Signal.Power(end, 440) > 100 * Signal.Power(end, 220));
        Assert.True(Signal.Power(start, 440) < Signal.Power(end, 440));
        Assert.Equal(0f, note[^1], 3);
    }

    [Fact]
    public void ABellRingsAtItsPartialsAndAStrikeAddsTheSameSamples()
    {
        var bell = new SynthBell([1.0, 2.5], [1f, 0.5f]);
        float[] ring = bell.Render(1000, decay: 0.2f, gain: 0.9f);

        Assert.Equal(Synth.Samples(1.0), ring.Length);
        // The partial levels add up to 1.5, yet the whole ring must stay within the gain.
        Assert.True(SynthMix.Peak(ring) <= 0.9f);
        Assert.True(Signal.Power(ring, 1000) > 1000 * Signal.Power(ring, 1500));
        Assert.True(Signal.Power(ring, 2500) > 1000 * Signal.Power(ring, 2000));
        Assert.Equal(0f, ring[^1], 4);

        var dest = new float[ring.Length + 10];
        bell.Strike(dest, 10, 1000, 0.2f, 0.9f);
        Assert.Equal(ring, dest[10..]);
        Assert.Throws<ArgumentException>(() => new SynthBell([1.0, 2.0], [1f]));
    }

    [Fact]
    public void DrumsAreCutAtTheEndOfAOneShotAndWrapInALoop()
    {
        // Longer than the part of a kick that wraps, so the wrapped tail and the start do not meet.
        int length = Synth.Samples(0.4);
        var oneShot = new float[length];
        var loop = new float[length];
        // Just 20 ms of the kick fits before the end; the rest is either cut or wrapped to the
        // start.
        int late = length - Synth.Samples(0.02);
        SynthDrum.Kick(oneShot, late, 1f);
        SynthDrum.Kick(loop, late, 1f, wrap: true);

        Assert.All(oneShot[..late], v => Assert.Equal(0f, v));
        Assert.True(SynthMix.Peak(loop.AsSpan(0, late)) > 0.1f);
        Assert.Equal(oneShot[late..], loop[late..]);
    }
}
