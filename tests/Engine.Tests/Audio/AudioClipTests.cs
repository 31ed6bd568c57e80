using System.Buffers.Binary;
using Orchard.Engine.Audio;

namespace Orchard.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void WavSamplesOfEveryReadFormatComeOutInTheUnitRange()
    {
        AudioClip pcm16 = AudioClip.LoadWav(Wav.Build(1, 1, 22050, 16, Wav.Pcm16(0, 16384, -32768, 32767)), "a");
        Assert.Equal([0f, 0.5f, -1f, 32767f / 32768f], pcm16.Samples);
        Assert.Equal((1, 22050, 4), (pcm16.Channels, pcm16.SampleRate, pcm16.FrameCount));

        AudioClip pcm8 = AudioClip.LoadWav(Wav.Build(1, 1, 8000, 8, [128, 192, 0]), "b");
        Assert.Equal([0f, 0.5f, -1f], pcm8.Samples);

        // 24-bit stereo: one frame of left = +0.5, right = −0.25.
        AudioClip pcm24 = AudioClip.LoadWav(Wav.Build(1, 2, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xE0]), "c");
        Assert.Equal([0.5f, -0.25f], pcm24.Samples);
        Assert.Equal(1, pcm24.FrameCount);

        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), 3f);
        Assert.Equal([0.25f, 1f], AudioClip.LoadWav(Wav.Build(3, 1, 44100, 32, f32), "d").Samples);
    }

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
        AudioClip clip = AudioClip.LoadWav(file.AsSpan(0, file.Length - 3), "cut");
        Assert.Equal(1, clip.FrameCount);
    }

    [Fact]
    public void WavFilesAreReadFromDisk()
    {
        string path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, Wav.Build(1, 1, 16000, 16, Wav.Pcm16(new short[16000])));
        try
        {
            AudioClip clip = AudioClip.LoadWav(path);
            Assert.Equal(Path.GetFileNameWithoutExtension(path), clip.Name);
            Assert.Equal(1f, clip.Length);
        }
        finally
        {
            File.Delete(path);
        }
        Assert.Throws<FileNotFoundException>(() => AudioClip.LoadWav(path));
    }

    [Fact]
    public void GeneratedClipsSampleTheWaveAndClampIt()
    {
        AudioClip clip = AudioClip.Generate("ramp", 0.5f, 8000, t => (float)(t * 4));
        Assert.Equal(4000, clip.FrameCount);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.Equal(0.5f, clip.Samples[1000], 4);
        Assert.Equal(1f, clip.Samples[3999]);
    }
}
