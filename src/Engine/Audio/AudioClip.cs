namespace Orchard.Engine.Audio;

/// <summary>
/// A sound in memory: signed 16-bit samples (a sample s stands for s / 32768, so −1 … 32767/32768), interleaved by
/// channel (one or two), at a sample rate. Made from generated samples (<see cref="Generate"/>) or read from a WAV
/// file (<see cref="LoadWav(string)"/>). Sixteen bits halve the memory of float samples and are what the output
/// plays; the mixer turns them back into floats as it reads them.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The largest WAV file read (a minute of CD-quality stereo is about 10 MB).</summary>
    public const long MaxWavBytes = 64L * 1024 * 1024;

    /// <exception cref="ArgumentException">Not one or two channels, a sample rate outside 1 000 … 384 000, or a sample count that is not a whole number of frames.</exception>
    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentException($"Sound '{name}': {channels} channels; only mono and stereo are played.", nameof(channels));
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentException($"Sound '{name}': sample rate {sampleRate} Hz is out of range.", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException($"Sound '{name}': {samples.Length} samples are not whole frames of {channels} channels.", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The value of one step of a stored sample: a stored s is the level s × <see cref="Step"/>.</summary>
    public const float Step = 1f / 32768f;

    private readonly short[] _samples;

    public string Name { get; }

    /// <summary>Interleaved 16-bit samples, <see cref="Channels"/> per frame; the level of s is s × <see cref="Step"/>.</summary>
    public ReadOnlySpan<short> Data => _samples;

    /// <summary>The number of stored samples (frames × channels).</summary>
    public int SampleCount => _samples.Length;

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The level of stored sample <paramref name="index"/> (interleaved), −1 … 32767/32768.</summary>
    public float Sample(int index) => _samples[index] * Step;

    /// <summary>A level as a 16-bit sample: rounded to the nearest step, held at −1 … 32767/32768; NaN is silence.</summary>
    public static short Quantize(float level)
    {
        if (float.IsNaN(level)) return 0;
        float scaled = MathF.Round(level * 32768f);
        return scaled >= short.MaxValue ? short.MaxValue : scaled <= short.MinValue ? short.MinValue : (short)scaled;
    }

    /// <summary>Levels (−1 … 1) as 16-bit samples, each rounded once (see <see cref="Quantize(float)"/>).</summary>
    public static short[] Quantize(ReadOnlySpan<float> levels)
    {
        var samples = new short[levels.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = Quantize(levels[i]);
        return samples;
    }

    /// <summary>A mono sound of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t), held at −1 … 1 and stored as 16-bit.</summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<double, float> wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int frames = Math.Max(0, (int)Math.Round(seconds * sampleRate));
        var samples = new short[frames];
        for (int i = 0; i < frames; i++) samples[i] = Quantize(wave(i / (double)sampleRate));
        return new AudioClip(name, samples, 1, sampleRate);
    }

    /// <summary>Reads a WAV file: PCM of 8, 16, 24 or 32 bits or 32-bit float, mono or stereo.</summary>
    /// <exception cref="AudioFormatException">The file is not such a WAV file, or is damaged or too large.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static AudioClip LoadWav(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Sound file {path} does not exist.", path);
        if (info.Length > MaxWavBytes) throw new AudioFormatException($"Sound file {path} is {info.Length} bytes, more than the {MaxWavBytes} allowed.");
        return LoadWav(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads WAV file bytes (see <see cref="LoadWav(string)"/>).</summary>
    /// <exception cref="AudioFormatException">Not such a WAV file, or damaged.</exception>
    public static AudioClip LoadWav(ReadOnlySpan<byte> data, string name) => WavReader.Read(data, name);
}
