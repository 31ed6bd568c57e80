namespace Orchard.Engine.Audio;

/// <summary>
/// A sound in memory: float samples in −1 … 1, interleaved by channel (one or two), at a sample rate. Made from
/// generated samples (<see cref="Generate"/>) or read from a WAV file (<see cref="LoadWav(string)"/>).
/// </summary>
public sealed class AudioClip
{
    /// <summary>The largest WAV file read (a minute of CD-quality stereo is about 10 MB).</summary>
    public const long MaxWavBytes = 64L * 1024 * 1024;

    /// <exception cref="ArgumentException">Not one or two channels, a sample rate outside 1 000 … 384 000, or a sample count that is not a whole number of frames.</exception>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentException($"Sound '{name}': {channels} channels; only mono and stereo are played.", nameof(channels));
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentException($"Sound '{name}': sample rate {sampleRate} Hz is out of range.", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException($"Sound '{name}': {samples.Length} samples are not whole frames of {channels} channels.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>A mono sound of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t), clamped to −1 … 1.</summary>
    public static AudioClip Generate(string name, float seconds, int sampleRate, Func<double, float> wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        int frames = Math.Max(0, (int)Math.Round(seconds * sampleRate));
        var samples = new float[frames];
        for (int i = 0; i < frames; i++) samples[i] = Math.Clamp(wave(i / (double)sampleRate), -1f, 1f);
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
