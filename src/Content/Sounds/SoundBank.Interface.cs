/*
 * Generates the short sounds of buttons, pages and the countdown. Each method fills a new buffer
 * from decaying sines, with filtered noise in PopUp, and returns it to Render for finishing. Click
 * and CountdownTick add their contact noise through Tick, which has to come after the loop because
 * the loop assigns samples and would overwrite it.
 */
namespace Orchard.Content.Sounds;

public sealed partial class SoundBank
{
    /// <summary>A button press: a tiny falling blip over a click of a plastic body.</summary>
    private static float[] Click(SynthNoise noise)
    {
        var buffer = new float[At(0.06)];
        var blip = new SynthOscillator(SynthWave.Sine);
        var fall = new SynthGlide(2200, 1400, 0.01);
        var body = new SynthOscillator(SynthWave.Sine);
        var blipDecay = new SynthDecay(0.006f, 0.05f);
        var bodyDecay = new SynthDecay(0.008f, 0.05f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            buffer[i] = (blip.Next(fall.At(t)) * blipDecay.Next()) + (0.5f * body.Next(600) * bodyDecay.Next());
        }
        Tick(buffer, noise, 0, 0.4f);
        return buffer;
    }

    /// <summary>A page opening: a soft whoosh rising into a round pop.</summary>
    private static float[] PopUp(SynthNoise noise)
    {
        var buffer = new float[At(0.32)];
        var air = new SynthBiquad(BandPass, 500, 1.5);
        var bubble = new SynthOscillator(SynthWave.Sine);
        var rise = new SynthGlide(260, 820, 0.035);
        // The pop starts at 0.15 s and its decay is given 0.17 s, which together fill the 0.32 s
        // buffer.
        int pop = At(0.15);
        var popDecay = new SynthDecay(0.045f, 0.17f);
        for (int i = 0; i < buffer.Length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            // The whoosh climbs by equal ratios from 500 to 3200 Hz over 0.16 s, passing about
            // 1265 Hz at 0.08 s, and is retuned every 32 samples.
            if ((i & 31) == 0) air.Set(BandPass, 500 * Math.Pow(3200.0 / 500.0, Math.Min(1.0, t / 0.16)), 1.5);
            // Both branches meet at 1 at 0.13 s, so the swell has no step. Squared below, it is
            // about 0.26 when the pop enters, so the two overlap.
            float swell = t < 0.13f ? t / 0.13f : MathF.Exp(-(t - 0.13f) / 0.03f);
            float whoosh = air.Process(noise.White()) * swell * swell;
            float popped = 0f;
            if (i >= pop)
            {
                // The pop's glide and decay count from its own start; stepped from sample 0, they
                // would be largely spent before it is heard.
                float u = (i - pop) / (float)Synth.SampleRate;
                popped = bubble.Next(rise.At(u)) * popDecay.Next();
            }
            buffer[i] = (whoosh * 1.2f) + (popped * 0.8f);
        }
        return buffer;
    }

    /// <summary>A countdown tick: a small wood block, knocked.</summary>
    private static float[] CountdownTick(SynthNoise noise)
    {
        var buffer = new float[At(0.12)];
        var block = new SynthOscillator(SynthWave.Sine);
        var overtone = new SynthOscillator(SynthWave.Sine);
        var blockDecay = new SynthDecay(0.025f, 0.11f);
        var overtoneDecay = new SynthDecay(0.012f, 0.11f);
        for (int i = 0; i < buffer.Length; i++)
        {
            // 3350 Hz is 2.68 times 1250 Hz, not a whole multiple, so the pair sounds knocked
            // rather than sung; the overtone also dies about twice as fast.
            buffer[i] = (block.Next(1250) * blockDecay.Next()) + (0.4f * overtone.Next(3350) * overtoneDecay.Next());
        }
        Tick(buffer, noise, 0, 0.35f);
        return buffer;
    }
}
