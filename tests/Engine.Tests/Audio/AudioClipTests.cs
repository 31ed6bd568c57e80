/*
 * Checks how audio clips are made from WAV bytes, WAV files and generator functions, and how each
 * source format is brought to 16-bit samples. WAV input is built in memory with chosen format,
 * channel, rate and bit values. Results are compared as levels, where one step is 1/32768, or as
 * the stored 16-bit data. As the positive end stops at 32767, a level of 1 or more reads back as
 * 32767/32768.
 */
using System.Buffers.Binary;
using Orchard.Engine.Audio;

namespace Orchard.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Reads through `Sample` over all channels in stored order, so stereo comes out as left,
    /// right, left, right.
    /// </summary>
    private static float[] Levels(AudioClip clip)
    {
        var levels = new float[clip.SampleCount];
        for (int i = 0; i < levels.Length; i++) levels[i] = clip.Sample(i);
        return levels;
    }

    [Fact]
    public void WavSamplesOfEveryReadFormatComeOutInTheUnitRange()
    {
        AudioClip pcm16 = AudioClip.LoadWav(Wav.Build(1, 1, 22050, 16, Wav.Pcm16(0, 16384, -32768, 32767)), "a");
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], Levels(pcm16));
        Assert.Equal((1, 22050, 4), (pcm16.Channels, pcm16.SampleRate, pcm16.FrameCount));

        // 8-bit WAV samples are unsigned with silence at 128: (192 − 128) / 128 = 0.5, and 0 gives
        // −1.
        AudioClip pcm8 = AudioClip.LoadWav(Wav.Build(1, 1, 8000, 8, [128, 192, 0]), "b");
        Assert.Equal([0f, 0.5f, -1f], Levels(pcm8));

        // 24-bit stereo: one frame of left = +0.5, right = −0.25.
        AudioClip pcm24 = AudioClip.LoadWav(Wav.Build(1, 2, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xE0]), "c");
        Assert.Equal([0.5f, -0.25f], Levels(pcm24));
        Assert.Equal(1, pcm24.FrameCount);

        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), 3f);
        // Float input is rounded to the nearest 16-bit step and held at the top of the range.
        Assert.Equal([0.25f, 32767f / 32768f], Levels(AudioClip.LoadWav(Wav.Build(3, 1, 44100, 32, f32), "d")));
    }

    /// <summary>
    /// Each key must appear in the exception's message, so changing the wording of an error means
    /// changing it here too.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not a WAV", "RIFX\0\0\0\0WAVEdata"u8.ToArray() },
        { "no format chunk", Wav.Build(1, 1, 8000, 16, Wav.Pcm16(1), withFormat: false) },
        { "no data chunk", Wav.Build(1, 1, 8000, 16, [], withData: false) },
        { "3 channels", Wav.Build(1, 3, 8000, 16, Wav.Pcm16(1, 2, 3)) },
        { "12-bit", Wav.Build(1, 1, 8000, 12, [0, 0]) },
        { "format 2", Wav.Build(2, 1, 8000, 4, [0, 0]) },
        { "sample rate of 100", Wav.Build(1, 1, 100, 16, Wav.Pcm16(1)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableWavFilesSayWhy(string reason, byte[] file)
    {
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.LoadWav(file, "bad"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ACutShortDataChunkKeepsTheWholeFramesThatArePresent()
    {
        byte[] file = Wav.Build(1, 2, 8000, 16, Wav.Pcm16(100, 200, 300, 400));
        // The two stereo frames take 8 bytes. Cutting 3 leaves 5, which is one whole frame and a
        // stray byte that is dropped, although the header still announces 8.
        AudioClip clip = AudioClip.LoadWav(file.AsSpan(0, file.Length - 3), "cut");
        Assert.Equal(1, clip.FrameCount);
    }

    [Fact]
    public void WavFilesAreReadFromDisk()
    {
        // The random name keeps test runs that overlap from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav.Build(1, 1, 16000, 16, Wav.Pcm16(new short[16000])));
        try
        {
            AudioClip clip = AudioClip.LoadWav(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            // 16,000 frames at 16,000 a second.
            Assert.Equal(1f, clip.Length);
        }
        finally
        {
            File.Delete(path);
        }
        // The file is gone by now, so the same path covers the missing-file case.
        Assert.Throws<FileNotFoundException>(() => AudioClip.LoadWav(path));
    }

    [Fact]
    public void GeneratedClipsSampleTheWaveAndClampIt()
    {
        // The function gets the time in seconds. Frame 1000 is at 0.125 s and gives 0.5; the last
        // frame is near 0.5 s, where the ramp is almost 2 and is held at the top.
        AudioClip clip = AudioClip.Generate("ramp", 0.5f, 8000, t => (float)(t * 4));
        Assert.Equal(4000, clip.FrameCount);
        Assert.Equal(0f, clip.Sample(0));
        Assert.Equal(0.5f, clip.Sample(1000), 4);
        Assert.Equal(32767f / 32768f, clip.Sample(3999));
    }

    /// <summary>
    /// 1.4 steps round to 1 and −1.6 to −2. A level of 1 would be 32768, one more than a short can
    /// hold, and NaN becomes silence.
    /// </summary>
    public static TheoryData<float, short> Levels16 => new()
    {
        { 0f, 0 }, { 0.5f, 16384 }, { -1f, -32768 }, { 1f, 32767 }, { 7f, 32767 }, { -7f, -32768 },
        { 1.4f / 32768, 1 }, { -1.6f / 32768, -2 }, { float.NaN, 0 },
    };

    [Theory]
    [MemberData(nameof(Levels16))]
    public void LevelsAreRoundedToTheNearest16BitStepAndHeldInRange(float level, short expected) =>
        Assert.Equal(expected, AudioClip.Quantize(level));

    [Fact]
    public void WiderWavSamplesAreRoundedToTheNearest16BitStep()
    {
        // 24-bit: 0x000180 is 1.5 steps (rounds up to 2), 0x7FFFFF rounds past the top and is held there,
        // 0xFFFF7F is just under −0.5 step (rounds to −1).
        AudioClip pcm24 = AudioClip.LoadWav(Wav.Build(1, 1, 8000, 24, [0x80, 0x01, 0x00, 0xFF, 0xFF, 0x7F, 0x7F, 0xFF, 0xFF]), "w24");
        Assert.Equal(new short[] { 2, 32767, -1 }, pcm24.Data.ToArray());

        var pcm32 = new byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(pcm32, int.MinValue);
        // 0x00017FFF is just under 1.5 steps of 65536, so it rounds down to 1.
        BinaryPrimitives.WriteInt32LittleEndian(pcm32.AsSpan(4), 0x00017FFF);
        Assert.Equal(new short[] { -32768, 1 }, AudioClip.LoadWav(Wav.Build(1, 1, 8000, 32, pcm32), "w32").Data.ToArray());
    }
}
