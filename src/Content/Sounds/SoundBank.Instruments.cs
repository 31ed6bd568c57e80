/*
 * Defines the voices as shared static instruments: FinishSound and LevelComplete play Brass and
 * Lead, BowUnlocked plays SoftPad, and both LevelComplete and MenuMusic use Bass. MenuMusic also
 * uses Lead, so retuning a voice alters every sound built on it.
 */
namespace Orchard.Content.Sounds;

// The voices the jingles and the menu tune are played on.
public sealed partial class SoundBank
{
    private static readonly SynthInstrument Brass = new(SynthWave.Saw, new SynthEnvelope(0.02f, 0.15f, 0.7f, 0.12f))
    {
        DetuneCents = 8, Cutoff = 900, CutoffOpening = 4, VibratoDepth = 0.12f,
    };

    private static readonly SynthInstrument Lead = new(SynthWave.Square, new SynthEnvelope(0.006f, 0.15f, 0.5f, 0.08f))
    {
        DetuneCents = 6, Cutoff = 2600, CutoffOpening = 1.2,
    };

    private static readonly SynthInstrument Bass = new(SynthWave.Triangle, new SynthEnvelope(0.005f, 0.2f, 0.6f, 0.06f))
    {
        Cutoff = 2000,
    };

    private static readonly SynthInstrument SoftPad = new(SynthWave.Triangle, new SynthEnvelope(0.25f, 0.3f, 0.7f, 0.4f))
    {
        DetuneCents = 9, Cutoff = 1800,
    };
}
