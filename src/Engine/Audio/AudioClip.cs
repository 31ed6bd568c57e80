namespace Orchard.Engine.Audio;

/// <summary>
/// A sound in memory: signed 16-bit samples (a sample s stands for s / 32768, so −1 … 32767/32768), interleaved by
/// channel (one or two), at a sample rate. Made from generated samples (<see cref="Generate"/>) or read from a WAV
/// file (<see cref="LoadWav(string)"/>). Sixteen bits halve the memory of float samples and are what the output
/// plays; the mixer turns them back into floats as it reads them. A long mono clip can be held packed instead
/// (<see cref="Pack"/>): the same samples in about two thirds of the memory or less, unpacked a block at a time by each
/// voice that plays it.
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
        SampleCount = samples.Length;
        Channels = channels;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, PackedSamples packed, int sampleRate)
    {
        Name = name;
        Packed = packed;
        SampleCount = packed.FrameCount;
        Channels = 1;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A mono clip of <paramref name="samples"/> held packed without loss: it plays exactly the samples given, and
    /// keeps no reference to them.
    /// </summary>
    /// <exception cref="ArgumentException">A sample rate outside 1 000 … 384 000.</exception>
    public static AudioClip Pack(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentException($"Sound '{name}': sample rate {sampleRate} Hz is out of range.", nameof(sampleRate));
        return new AudioClip(name, PackedSamples.Pack(samples), sampleRate);
    }

    /// <summary>The value of one step of a stored sample: a stored s is the level s × <see cref="Step"/>.</summary>
    public const float Step = 1f / 32768f;

    private readonly short[]? _samples;

    /// <summary>The packed samples of a clip made by <see cref="Pack"/>; null for one held whole.</summary>
    internal PackedSamples? Packed { get; }

    public string Name { get; }

    /// <summary>Held packed (<see cref="Pack"/>): <see cref="Data"/> is empty, <see cref="CopyTo"/> reads the samples.</summary>
    public bool IsPacked => Packed != null;

    /// <summary>The memory the samples hold, in bytes.</summary>
    public long SampleBytes => Packed?.Bytes ?? (SampleCount * 2L);

    /// <summary>Interleaved 16-bit samples, <see cref="Channels"/> per frame; the level of s is s × <see cref="Step"/>. Empty for a packed clip.</summary>
    public ReadOnlySpan<short> Data => _samples;

    /// <summary>The number of stored samples (frames × channels).</summary>
    public int SampleCount { get; }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => SampleCount / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The level of stored sample <paramref name="index"/> (interleaved), −1 … 32767/32768.</summary>
    public float Sample(int index)
    {
        if (_samples != null) return _samples[index] * Step;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, SampleCount);
        Span<short> one = stackalloc short[1];
        CopyTo(index, one);
        return one[0] * Step;
    }

    /// <summary>Copies stored samples from <paramref name="start"/> (interleaved) into <paramref name="into"/>, as many as fit or remain.</summary>
    /// <returns>The samples copied.</returns>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="start"/> is outside 0 … <see cref="SampleCount"/>.</exception>
    public int CopyTo(int start, Span<short> into)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(start, SampleCount);
        int count = Math.Min(into.Length, SampleCount - start);
        if (_samples != null)
        {
            _samples.AsSpan(start, count).CopyTo(into);
            return count;
        }
        PackedSamples packed = Packed!;
        Span<short> block = count > 0 ? stackalloc short[PackedSamples.BlockFrames] : default;
        for (int done = 0; done < count;)
        {
            int at = start + done, b = at / PackedSamples.BlockFrames, offset = at - (b * PackedSamples.BlockFrames);
            int n = Math.Min(packed.Unpack(b, block) - offset, count - done);
            block.Slice(offset, n).CopyTo(into[done..]);
            done += n;
        }
        return count;
    }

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
