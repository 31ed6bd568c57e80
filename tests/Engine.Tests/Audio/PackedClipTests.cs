/*
 * Checks that packed clips, which store their samples compressed in blocks, are lossless and play
 * exactly like clips held whole. Fixed sample patterns are packed, then read back with `CopyTo`
 * and `Sample` or mixed next to an unpacked twin. Comparisons of samples and mixes use no
 * tolerance, since any difference means that unpacking or block handling went wrong. The mixing
 * tests attach an output, so only `Mix` moves playback and the hosts are never stepped.
 */
using Orchard.Engine.Audio;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Audio;

public class PackedClipTests
{
    private const int Rate = 44_100;

    /// <summary>
    /// The generator is seeded with the length, so the same kind and length give the same samples
    /// in every run. An unlisted kind, such as "tone", falls to the last case: two sines and a
    /// little noise.
    /// </summary>
    private static short[] Samples(string kind, int length)
    {
        var random = new Random(length);
        var s = new short[length];
        for (int i = 0; i < length; i++)
        {
            s[i] = kind switch
            {
                "silence" => 0,
                // The largest differences any prediction can meet: every code is the escape.
                "full-scale square" => (i & 1) == 0 ? short.MinValue : short.MaxValue,
                "noise" => (short)random.Next(short.MinValue, short.MaxValue + 1),
                "sine" => AudioClip.Quantize(0.8f * MathF.Sin(i * 0.031f)),
                _ => AudioClip.Quantize((0.6f * MathF.Sin(i * 0.031f)) + (0.3f * MathF.Sin(i * 0.47f)) + (0.01f * random.NextSingle())),
            };
        }
        return s;
    }

    /// <summary>
    /// Lengths run from a single sample, through one below, at and one above 1024, to clips of
    /// several thousand. The kinds range from trivially predictable to not predictable at all.
    /// </summary>
    public static TheoryData<string, int> Fixtures => new()
    {
        { "tone", 1 },
        { "tone", 1023 },
        { "tone", 1024 },
        { "tone", 1025 },
        { "tone", 9000 },
        { "silence", 3000 },
        { "full-scale square", 2100 },
        { "noise", 5000 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void APackedClipHoldsExactlyTheSamplesItWasMadeFrom(string kind, int length)
    {
        short[] samples = Samples(kind, length);
        AudioClip clip = AudioClip.Pack(kind, samples, Rate);

        Assert.True(clip.IsPacked);
        // A packed clip exposes no raw samples, so code that reads `Data` must handle an empty
        // span or use `CopyTo`.
        Assert.True(clip.Data.IsEmpty);
        Assert.Equal(length, clip.FrameCount);
        // Five slots too many: the copy must stop at the clip's end and return the number it
        // wrote.
        var all = new short[length + 5];
        Assert.Equal(length, clip.CopyTo(0, all));
        Assert.Equal(samples, all[..length]);
        // Reads that start and end inside blocks, across their joins.
        foreach (int start in new[] { 0, length / 3, Math.Max(0, length - 2), length })
        {
            var part = new short[1500];
            int n = clip.CopyTo(start, part);
            Assert.Equal(Math.Min(1500, length - start), n);
            Assert.Equal(samples.AsSpan(start, n).ToArray(), part[..n]);
        }
        Assert.Equal(samples[length - 1] * AudioClip.Step, clip.Sample(length - 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => clip.CopyTo(length + 1, all));
    }

    [Fact]
    public void ASmoothSoundPacksSmallerThanItsSamples()
    {
        AudioClip clip = AudioClip.Pack("sine", Samples("sine", 44_100), Rate);
        // Two bytes a sample, halved: the packed form may take at most 44,100 bytes. The lower
        // bound of 1 rules out a size that was never filled in.
        Assert.InRange(clip.SampleBytes, 1, 44_100 * 2 / 2);
    }

    /// <summary>
    /// The same samples held whole and packed, played side by side in two worlds through the same steps: every mixed
    /// buffer must be identical, through loop joins, pitch changes, seeks into the middle of a block and to the very
    /// end, pauses, a one-shot on top and a clip that plays out.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void APackedClipMixesExactlyAsTheWholeClip(int channels)
    {
        short[] samples = Samples("tone", 5000);
        short[] shot = Samples("noise", 2500);
        using var wholeHost = new HeadlessHost(makeCurrent: false);
        using var packedHost = new HeadlessHost(makeCurrent: false);
        (AudioSystem Audio, AudioSource Source) Rig(HeadlessHost host, bool packed)
        {
            AudioSystem audio = AudioSystem.Of(host.World);
            audio.OutputAttached = true;
            AudioClip clip = packed ? AudioClip.Pack("tone", samples, Rate) : new AudioClip("tone", samples, 1, Rate);
            AudioSource source = host.World.CreateObject("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = true });
            return (audio, source);
        }
        var whole = Rig(wholeHost, packed: false);
        var packed = Rig(packedHost, packed: true);
        AudioClip wholeShot = new("shot", shot, 1, Rate), packedShot = AudioClip.Pack("shot", shot, Rate);

        var a = new float[1024 * channels];
        var b = new float[1024 * channels];
        int buffers = 0;
        void MixBoth(int count)
        {
            // `buffers` lives outside the function and runs on over all calls, so a failure names
            // the buffer counted from the start of the test.
            for (int i = 0; i < count; i++, buffers++)
            {
                whole.Audio.Mix(a, channels, 48_000);
                packed.Audio.Mix(b, channels, 48_000);
                Assert.True(a.AsSpan().SequenceEqual(b), $"buffer {buffers} differs");
                // The positions must match exactly too; a drift would otherwise show only in later
                // buffers.
                Assert.Equal(whole.Source.Time, packed.Source.Time);
            }
        }
        void Both(Action<AudioSource> change)
        {
            change(whole.Source);
            change(packed.Source);
        }

        // At pitch 1 each buffer uses 1024 × 44,100 / 48,000 = 940.8 frames of the 5,000-frame
        // clip, so reads begin between samples and loop joins fall inside buffers.
        Both(s => s.Play());
        MixBoth(12); // about 2.5 times round the 0.11 s loop
        Both(s => s.Pitch = 1.7f);
        MixBoth(6);
        Both(s => s.Pitch = 0.45f);
        MixBoth(4);
        // At pitch 4 a buffer uses about 3,763 clip frames, so most buffers cross the loop join.
        Both(s => s.Pitch = 4f);
        MixBoth(6);
        // Two silent mixes would also be identical; this makes sure that sound was really
        // compared.
        Assert.Contains(a, x => x != 0f);

        Both(s => s.Pitch = 1f);
        // Lands between two samples, where the mixer has to interpolate from its first frame.
        Both(s => s.Time = 2100.4f / Rate);
        MixBoth(2);
        // 0.0001 s is about 4.4 clip frames before the end, so the join comes almost at once.
        Both(s => s.Time = s.Clip!.Length - 0.0001f);
        MixBoth(2);
        Both(s => s.Time = s.Clip!.Length);
        MixBoth(2);

        Both(s => s.Pause());
        MixBoth(2);
        Both(s => s.UnPause());
        whole.Source.PlayOneShot(wholeShot, 0.5f);
        packed.Source.PlayOneShot(packedShot, 0.5f);
        // The 2,500-frame shot lasts about 2.7 buffers, so it ends within these four.
        MixBoth(4);

        Both(s => s.Loop = false);
        MixBoth(7); // at most 5,000 frames, 5.3 buffers, were left
        Assert.False(whole.Source.IsPlaying);
        Assert.False(packed.Source.IsPlaying);
        // `b` holds only the last buffer, mixed after the clip had run out, so it must be pure
        // silence.
        Assert.All(b, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void AClipSeekedToItsVeryEndEndsOrLoopsWithoutReadingPastIt()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        audio.OutputAttached = true;
        // Clip and output share one rate, so each output frame is exactly one sample and no
        // interpolation blurs the result.
        var clip = new AudioClip("ramp", [1000, 2000, 3000, 4000], 1, 8000);
        AudioSource s = host.World.CreateObject("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = true });
        var mix = new float[2];

        s.Play();
        s.Time = clip.Length;
        audio.Mix(mix, 1, 8000);
        // At the end of a looping clip the position wraps to the first sample, with no gap and no
        // repeat of the last one.
        Assert.Equal([1000 * AudioClip.Step, 2000 * AudioClip.Step], mix);

        // Without looping, the same seek ends playback in the next mix, which must also clear the
        // samples left in the buffer.
        s.Loop = false;
        s.Time = clip.Length;
        audio.Mix(mix, 1, 8000);
        Assert.False(s.IsPlaying);
        Assert.Equal([0f, 0f], mix);
    }
}
