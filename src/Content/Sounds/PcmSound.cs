namespace Orchard.Content.Sounds;

/// <summary>
/// A generated sound, ready to hand to the audio output: mono float PCM in −1..1, whether it is meant to loop,
/// and the volume (0..1) it is meant to play at relative to the other sounds, which all peak near full scale.
/// </summary>
public sealed record PcmSound
{
    /// <exception cref="ArgumentException">The name is empty, the rate is not positive or the volume is outside 0..1.</exception>
    public PcmSound(string name, int sampleRate, float[] samples, bool loop, float volume)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentException($"the sample rate must be positive, not {sampleRate}", nameof(sampleRate));
        if (!(volume >= 0f && volume <= 1f)) throw new ArgumentException($"the volume must be from 0 to 1, not {volume}", nameof(volume));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
        Volume = volume;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The samples; shared, not copied, so treat them as read-only.</summary>
    public float[] Samples { get; }

    /// <summary>True for music and backgrounds, whose last sample leads seamlessly into the first.</summary>
    public bool Loop { get; }

    /// <summary>The suggested playback volume, 0..1.</summary>
    public float Volume { get; }

    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>The samples as signed 16-bit values, the form most audio outputs take.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm16(Samples[i]);
        return pcm;
    }

    /// <summary>One sample as a signed 16-bit value, rounded, with anything outside −1..1 held at the limit.</summary>
    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        return (short)Math.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
    }
}
