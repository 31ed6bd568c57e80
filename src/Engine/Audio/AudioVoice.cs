namespace Orchard.Engine.Audio;

/// <summary>One clip being played by a source: where it is, how loud, whether it loops.</summary>
internal sealed class AudioVoice
{
    private AudioClip? _clip;

    /// <summary>The clip played; a packed one gets this voice its unpacking buffer here, so the mixer makes nothing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value?.Packed != null) _block ??= new short[PackedSamples.BlockFrames];
        }
    }

    /// <summary>Frames of the clip played so far (fractional: pitch and rate conversion step between samples).</summary>
    public double Position;

    public float Volume = 1f;
    public bool Loop;
    public bool Active;

    private short[]? _block;
    private PackedSamples? _blockOf;
    private int _blockStart, _blockEnd;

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
        // A position set at the very end (Time = Length) wraps or ends before anything is read there.
        Wrap(length);
        if (!Active) return;
        PackedSamples? packed = clip.Packed;
        if (packed != null) RenderPacked(packed, output, outputChannels, frames, step, length, left, right);
        else RenderWhole(clip, output, outputChannels, frames, step, length, left, right);
    }

    private void RenderWhole(AudioClip clip, Span<float> output, int outputChannels, int frames, double step, int length, float left, float right)
    {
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

    /// <summary>
    /// The same mix as <see cref="RenderWhole"/> for a mono clip, from the block last unpacked into this voice's
    /// buffer (frames [start, end)); the frame after a block is its next block's first sample, kept unpacked.
    /// </summary>
    private void RenderPacked(PackedSamples packed, Span<float> output, int outputChannels, int frames, double step, int length, float left, float right)
    {
        const float k = AudioClip.Step;
        if (_blockOf != packed)
        {
            _blockOf = packed;
            _blockStart = _blockEnd = 0;
        }
        ReadOnlySpan<short> s = _block;
        int start = _blockStart, end = _blockEnd;
        for (int i = 0; i < frames; i++)
        {
            int i0 = (int)Position;
            if ((uint)(i0 - start) >= (uint)(end - start))
            {
                Unpack(packed, i0);
                s = _block;
                start = _blockStart;
                end = _blockEnd;
            }
            float frac = (float)(Position - i0);
            int i1 = i0 + 1;
            short a = s[i0 - start];
            short b = i1 < end ? s[i1 - start]
                : i1 < length ? packed.First(i1 / PackedSamples.BlockFrames)
                : Loop ? packed.First(0) : a;
            float m0 = a * k;
            float l = m0 + (((b * k) - m0) * frac);
            if (outputChannels == 2)
            {
                output[i * 2] += l * left;
                output[(i * 2) + 1] += l * right;
            }
            else
            {
                output[i] += ((l * left) + (l * right)) * 0.5f;
            }
            Position += step;
            if (Position >= length)
            {
                Wrap(length);
                if (!Active) return;
            }
        }
    }

    /// <summary>Unpacks the block holding <paramref name="frame"/> into this voice's buffer.</summary>
    private void Unpack(PackedSamples packed, int frame)
    {
        int b = frame / PackedSamples.BlockFrames;
        _blockStart = b * PackedSamples.BlockFrames;
        _blockEnd = _blockStart + packed.Unpack(b, _block!);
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
