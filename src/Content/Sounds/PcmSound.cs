using Orchard.Engine.Audio;

namespace Orchard.Content.Sounds;

/// <summary>
/// A generated sound, ready to hand to the audio output: mono 16-bit PCM (a sample s is the level s / 32768), whether
/// it is meant to loop, and the volume (0..1) it is meant to play at relative to the other sounds, which all peak near
/// full scale. Made from float levels, it rounds them to 16 bits once, so it keeps half the memory of floats.
/// </summary>
public sealed record PcmSound
{
    /// <summary>A sound of float levels (−1..1; louder values are held at the limit), stored as 16-bit samples.</summary>
    /// <exception cref="ArgumentException">The name is empty, the rate is not positive or the volume is outside 0..1.</exception>
    public PcmSound(string name, int sampleRate, float[] samples, bool loop, float volume)
        : this(name, sampleRate, AudioClip.Quantize(samples ?? throw new ArgumentNullException(nameof(samples))), loop, volume)
    {
    }

    /// <summary>A sound of 16-bit samples, kept as they are (not copied).</summary>
    /// <exception cref="ArgumentException">The name is empty, the rate is not positive or the volume is outside 0..1.</exception>
    public PcmSound(string name, int sampleRate, short[] samples, bool loop, float volume)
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

    /// <summary>The 16-bit samples; shared, not copied, so treat them as read-only.</summary>
    public short[] Samples { get; }

    /// <summary>True for music and backgrounds, whose last sample leads seamlessly into the first.</summary>
    public bool Loop { get; }

    /// <summary>The suggested playback volume, 0..1.</summary>
    public float Volume { get; }

    public double Duration => Samples.Length / (double)SampleRate;

    /// <summary>The level of sample <paramref name="index"/>, −1 … 32767/32768.</summary>
    public float Sample(int index) => Samples[index] * AudioClip.Step;

    /// <summary>A copy of the samples as float levels, for measuring the sound.</summary>
    public float[] ToLevels()
    {
        var levels = new float[Samples.Length];
        for (int i = 0; i < levels.Length; i++) levels[i] = Samples[i] * AudioClip.Step;
        return levels;
    }

    /// <summary>A copy of the samples as signed 16-bit values, the form most audio outputs take.</summary>
    public short[] ToPcm16() => (short[])Samples.Clone();

    /// <summary>One level as a signed 16-bit value, rounded, with anything outside −1 … 32767/32768 held at the limit.</summary>
    public static short ToPcm16(float sample) => AudioClip.Quantize(sample);
}
