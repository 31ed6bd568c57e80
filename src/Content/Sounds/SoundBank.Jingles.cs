/*
 * Builds the tunes and chimes that mark a finish, a win, a loss, a new bow and a coin. Each method
 * lays notes on a timeline in seconds, with At turning times into sample indexes and Note turning
 * note numbers into frequencies, and the parts add up in one buffer. Where there is an echo it
 * runs after the last note, so that it covers the whole mix, and the fade comes after the echo so
 * that its repeats die away too. Tick also serves the interface sounds.
 */
namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    /// <summary>The last apple falls: a quick brass pickup into a held, bright chord with a chime on top.</summary>
    private static float[] FinishSound(SynthNoise noise)
    {
        var buffer = new float[At(1.3)];
        double[] pickup = [67, 72, 76];
        // The pickup notes fall at 0, 0.1 and 0.2 s, so the chord at 0.3 s lands as the next even
        // step.
        for (int i = 0; i < pickup.Length; i++) Brass.Play(buffer, At(i * 0.1), Note(pickup[i]), 0.08f, 0.5f);
        foreach (double note in (double[])[72, 76, 79])
        {
            Brass.Play(buffer, At(0.3), Note(note), 0.55f, 0.4f);
        }
        Lead.Play(buffer, At(0.3), Note(84), 0.5f, 0.25f);
        SynthBell.Chime.Strike(buffer, At(0.3), Note(91), 0.3f, 0.35f);
        SynthBell.Chime.Strike(buffer, At(0.38), Note(96), 0.25f, 0.25f);
        SynthDrum.Kick(buffer, At(0.3), 0.5f);
        SynthDrum.Hat(buffer, At(0.3), noise, 0.25f, open: true);
        new SynthEcho(0.08f, feedback: 0.3f, wet: 0.3f).Apply(buffer);
        SynthMix.FadeOut(buffer, At(0.25));
        return buffer;
    }

    /// <summary>
    /// A level won: a bouncy tune over bass and drums that climbs to a held major chord (150 beats a minute,
    /// nine beats).
    /// </summary>
    private static float[] LevelComplete(SynthNoise noise)
    {
        // 60 / 150 = 0.4 s a beat, and nine beats make the 3.6 s of the buffer; the two must
        // change together.
        const double beat = 0.4;
        var buffer = new float[At(3.6)];
        // (note, start in beats, length in beats)
        (double Note, double Start, double Length)[] tune =
        [
            (72, 0, 0.5), (76, 0.5, 0.5), (79, 1, 0.5), (84, 1.5, 0.5),
            (83, 2, 0.5), (84, 2.5, 0.5), (86, 3, 1),
            (88, 4, 0.5), (86, 4.5, 0.5), (84, 5, 0.5), (86, 5.5, 0.5),
        ];
        foreach (var (note, start, length) in tune)
        {
            // A note sounds for 85% of its slot, so half a beat (0.2 s) is held for 0.17 s and
            // repeated notes stay apart. The chime doubles it an octave up.
            Lead.Play(buffer, At(start * beat), Note(note), (float)(length * beat * 0.85), 0.32f);
            SynthBell.Chime.Strike(buffer, At(start * beat), Note(note + 12), 0.18f, 0.08f);
        }
        // The tune's last note ends at beat 5.5 + 0.5 = 6, where the final chord enters at 2.4 s
        // and has three beats left to ring.
        Lead.Play(buffer, At(6 * beat), Note(84), 1.1f, 0.34f);
        foreach (double note in (double[])[72, 76, 79]) Brass.Play(buffer, At(6 * beat), Note(note), 1.0f, 0.22f);

        double[] bass = [48, 43, 45, 43, 41, 43];
        // One bass note for each of the six beats before the chord; the 36 that follows is an
        // octave below the opening 48.
        for (int b = 0; b < bass.Length; b++) Bass.Play(buffer, At(b * beat), Note(bass[b]), (float)(beat * 0.7), 0.45f);
        Bass.Play(buffer, At(6 * beat), Note(36), 1.0f, 0.5f);

        for (int b = 0; b < 6; b++)
        {
            // Kick on even beats and snare on odd ones, with the off-beat hat louder than the one
            // on the beat for bounce.
            if (b % 2 == 0) SynthDrum.Kick(buffer, At(b * beat), 0.55f);
            else SynthDrum.Snare(buffer, At(b * beat), noise, 0.3f);
            SynthDrum.Hat(buffer, At(b * beat), noise, 0.1f);
            SynthDrum.Hat(buffer, At((b + 0.5) * beat), noise, 0.14f);
        }
        SynthDrum.Kick(buffer, At(6 * beat), 0.6f);
        SynthDrum.Hat(buffer, At(6 * beat), noise, 0.3f, open: true);
        SynthBell.Chime.Strike(buffer, At(6 * beat), Note(96), 0.5f, 0.2f);
        new SynthEcho(0.09f, feedback: 0.3f, wet: 0.25f).Apply(buffer);
        SynthMix.FadeOut(buffer, At(0.5));
        return buffer;
    }

    /// <summary>
    /// A level lost: four muted-trumpet notes sliding down by semitones, "wah, wah, wah, waaah", the last one
    /// wobbling.
    /// </summary>
    private static float[] LevelFailed(SynthNoise noise)
    {
        var buffer = new float[At(1.8)];
        (double Note, double Start, double Length)[] notes = [(58, 0, 0.3), (57, 0.32, 0.3), (56, 0.64, 0.3), (55, 0.96, 0.72)];
        for (int k = 0; k < notes.Length; k++)
        {
            // Each note gets new oscillators and filters, so no phase or filter state carries over
            // from the one before.
            var (note, start, length) = notes[k];
            bool last = k == notes.Length - 1;
            var horn = new SynthOscillator(SynthWave.Saw);
            var twin = new SynthOscillator(SynthWave.Saw, 0.5);
            var mute = new SynthBiquad(BandPass, 400, 2.5);
            var body = new SynthOnePole(LowPass, 700);
            int from = At(start);
            // The extra 0.08 s is the release in env. Notes start 0.02 s after the previous one's
            // length is up, so a release runs 0.06 s into the next note, which is why samples are
            // added. The last note ends at 0.96 + 0.72 + 0.08 = 1.76 s, within the buffer.
            int length0 = At(length + 0.08);
            for (int i = 0; i < length0 && from + i < buffer.Length; i++)
            {
                float t = i / (float)Synth.SampleRate;
                // How far the mute is open, from 0 to 1. The last note opens and closes 2.6 times
                // a second, starting closed; the others open once, fully at half their length, and
                // the Min keeps them closed through the release.
                float open = last
                    ? 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * 2.6f * t))
                    : MathF.Sin(MathF.PI * Math.Min(1f, t / (float)length));
                if ((i & 31) == 0) mute.Set(BandPass, 380 + (1000 * open), 2.5);
                // Vibrato of up to 0.35 semitone at 5.2 Hz, eased in over 0.2 s so that the last
                // note starts steady.
                double wobble = last ? 0.35 * Math.Sin(2 * Math.PI * 5.2 * t) * Math.Min(1.0, t / 0.2) : 0;
                // From 0.1 s before the note's end the pitch sags slightly, by 0.012 × 0.18, about
                // 0.2%, when the release is over.
                double f = Note(note + wobble) * (1 - (0.012 * Math.Max(0, t - (length - 0.1))));
                // The twin is 0.4% sharp, about 7 cents, so the two saws beat slowly against each
                // other.
                float s = 0.5f * (horn.Next(f) + twin.Next(f * 1.004));
                // Rises over 30 ms, holds for the note's length, then falls in a straight line to
                // zero over the 0.08 s allowed for in length0.
                float env = Math.Min(1f, t / 0.03f) * (t < length ? 1f : Math.Max(0f, 1f - ((t - (float)length) / 0.08f)));
                buffer[from + i] += ((mute.Process(s) * 1.6f) + (body.Process(s) * 0.25f)) * env * 0.6f;
            }
        }
        new SynthEcho(0.1f, feedback: 0.25f, wet: 0.2f).Apply(buffer);
        SynthMix.FadeOut(buffer, At(0.06));
        return buffer;
    }

    /// <summary>A new bow: a rising arpeggio of chimes over a soft chord, with glitter scattered on top.</summary>
    private static float[] BowUnlocked(SynthNoise noise)
    {
        var buffer = new float[At(1.6)];
        double[] arpeggio = [72, 76, 79, 84, 88, 91, 96];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            SynthBell.Chime.Strike(buffer, At(i * 0.06), Note(arpeggio[i]), 0.35f, 0.5f);
        }
        foreach (double note in (double[])[60, 64, 67, 72]) SoftPad.Play(buffer, 0, Note(note), 0.6f, 0.18f);
        // These are C, D, E, G, A and the C above, so whichever note is drawn fits the C major
        // chord beneath.
        double[] glitter = [96, 98, 100, 103, 105, 108];
        for (int g = 0; g < 12; g++)
        {
            // Each glint draws its time, then its note, then its level; changing that order
            // changes the scatter for a given seed.
            int when = At(noise.Range(0.3f, 1.1f));
            SynthBell.Chime.Strike(buffer, when, Note(glitter[noise.Range(0, glitter.Length)]), 0.08f, noise.Range(0.05f, 0.12f));
        }
        new SynthEcho(0.09f, feedback: 0.4f, wet: 0.35f).Apply(buffer);
        SynthMix.FadeOut(buffer, At(0.2));
        return buffer;
    }

    /// <summary>A coin: two quick metallic clinks, the second higher, each with a tiny tick.</summary>
    private static float[] Coin(SynthNoise noise)
    {
        var buffer = new float[At(0.5)];
        SynthBell.Metal.Strike(buffer, 0, 2100, 0.07f, 0.8f);
        // 2800 / 2100 is 4/3, a perfect fourth up. The second tick below uses the same 0.07 s, so
        // that it lands exactly on this clink.
        SynthBell.Metal.Strike(buffer, At(0.07), 2800, 0.09f, 0.9f);
        Tick(buffer, noise, 0, 0.3f);
        Tick(buffer, noise, At(0.07), 0.3f);
        return buffer;
    }

    /// <summary>A contact tick: a millisecond or two of bright noise.</summary>
    private static void Tick(Span<float> buffer, SynthNoise noise, int start, float level)
    {
        var bright = new SynthOnePole(HighPass, 5000);
        int length = At(0.003);
        for (int i = 0; i < length && start + i < buffer.Length; i++)
        {
            // The level falls in a straight line from full to almost nothing over 3 ms. A tick at
            // sample 0 also passes through the 3 ms fade-in of FinishOneShot, so it comes out
            // softer than a later one.
            buffer[start + i] += bright.Process(noise.White()) * level * (1f - (i / (float)length));
        }
    }
}
