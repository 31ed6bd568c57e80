namespace Orchard.Engine.Audio;

/// <summary>One clip being played by a source: where it is, how loud, whether it loops.</summary>
internal sealed class AudioVoice
{
    public AudioClip? Clip;

    /// <summary>Frames of the clip played so far (fractional: pitch and rate conversion step between samples).</summary>
    public double Position;

    public float Volume = 1f;
    public bool Loop;
    public bool Active;

    /// <summary>
    /// Adds <paramref name="frames"/> frames of this voice to <paramref name="output"/> (interleaved, one or two
    /// channels, at <paramref name="outputRate"/>) with left and right gains, or only moves on when the output is empty.
    /// Stops the voice when a clip that does not loop has played out.
    /// </summary>
    public void Render(Span<float> output, int outputChannels, int frames, int outputRate, float pitch, float left, float right)
    {
        AudioClip? clip = Clip;
        if (!Active || clip == null || clip.FrameCount == 0)
        {
            Active = false;
            return;
        }
        double step = clip.SampleRate / (double)outputRate * pitch;
        int length = clip.FrameCount;
        if (output.IsEmpty)
        {
            Position += step * frames;
            Wrap(length);
            return;
        }
        ReadOnlySpan<short> s = clip.Data;
        const float k = AudioClip.Step;
        bool stereo = clip.Channels == 2;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)Position;
            float frac = (float)(Position - i0);
            int i1 = i0 + 1;
            if (i1 >= length) i1 = Loop ? 0 : i0;
            float l, r;
            if (stereo)
            {
                float l0 = s[i0 * 2] * k, r0 = s[(i0 * 2) + 1] * k;
                l = l0 + (((s[i1 * 2] * k) - l0) * frac);
                r = r0 + (((s[(i1 * 2) + 1] * k) - r0) * frac);
            }
            else
            {
                float m0 = s[i0] * k;
                l = r = m0 + (((s[i1] * k) - m0) * frac);
            }
            if (outputChannels == 2)
            {
                output[i * 2] += l * left;
                output[(i * 2) + 1] += r * right;
            }
            else
            {
                output[i] += ((l * left) + (r * right)) * 0.5f;
            }
            Position += step;
            if (Position >= length)
            {
                Wrap(length);
                if (!Active) return;
            }
        }
    }

    private void Wrap(int length)
    {
        if (Position < length) return;
        if (Loop) Position %= length;
        else
        {
            Position = length;
            Active = false;
        }
    }
}
