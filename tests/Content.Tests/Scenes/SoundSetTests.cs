/*
 * Compares the clips of a SoundSet with the sounds of the bank it was built from, first as stored
 * samples and then as mixed output. The stored check walks Names and finds each clip through Of,
 * adding up sizes for the memory bound. The mixing check plays a plain clip and the set's packed
 * one in two separate hosts, moved and mixed in step so that their buffers can be compared
 * exactly.
 */
using Orchard.Content.Scenes;
using Orchard.Content.Sounds;
using Orchard.Engine.Audio;
using Orchard.Engine.Hosting;

namespace Orchard.Content.Tests.Scenes;

public class SoundSetTests
{
    private static readonly string[] Names =
    [
        SoundNames.BowDraw, SoundNames.BowRelease, SoundNames.ArrowSlowMotion, SoundNames.AppleSplash, SoundNames.Death,
        SoundNames.BowUnlocked, SoundNames.FinishSound, SoundNames.LevelComplete, SoundNames.MenuMusic,
        SoundNames.AmbienceOrchard, SoundNames.AmbienceTown,
    ];

    /// <summary>
    /// The last arm catches whatever has no arm of its own, so a name added to Names needs one here
    /// too, or it is compared with the town ambience.
    /// </summary>
    private static AudioClip Of(SoundSet set, string name) => name switch
    {
        SoundNames.BowDraw => set.BowDraw!,
        SoundNames.BowRelease => set.BowRelease!,
        SoundNames.ArrowSlowMotion => set.ArrowSlowMotion!,
        SoundNames.AppleSplash => set.AppleSplash!,
        SoundNames.Death => set.Death!,
        SoundNames.BowUnlocked => set.BowUnlocked!,
        SoundNames.FinishSound => set.FinishSound!,
        SoundNames.LevelComplete => set.LevelComplete!,
        SoundNames.MenuMusic => set.MenuMusic!,
        SoundNames.AmbienceOrchard => set.AmbienceOrchard!,
        _ => set.AmbienceTown!,
    };

    [Fact]
    public void TheLoopsAndLongSoundsAreHeldPackedAndPlayExactlyTheBanksSamples()
    {
        var bank = new SoundBank();
        SoundSet set = SoundSet.From(bank);
        long whole = 0, packed = 0;
        foreach (string name in Names)
        {
            PcmSound sound = bank.Get(name);
            AudioClip clip = Of(set, name);
            var samples = new short[clip.SampleCount];
            clip.CopyTo(0, samples);
            // SequenceEqual also compares lengths, so a clip that lost or gained samples at its
            // end fails here.
            Assert.True(sound.Samples.AsSpan().SequenceEqual(samples), $"{name} holds other samples than the bank made");
            Assert.Equal(sound.SampleRate, clip.SampleRate);
            // Packing must match this rule in both directions: a short sound that does not loop
            // has to stay unpacked.
            Assert.Equal(sound.Loop || sound.Duration >= SoundSet.PackedFromSeconds, clip.IsPacked);
            whole += sound.Samples.Length * 2L;
            packed += clip.SampleBytes;
        }
        Assert.True(set.MenuMusic!.IsPacked && set.AmbienceOrchard!.IsPacked && set.AmbienceTown!.IsPacked);
        // The whole size counts two bytes for each 16-bit sample. For 1,000,000 such bytes the
        // clips together may hold at most 750,000, with the unpacked ones included in that sum.
        Assert.InRange(packed, 1, whole * 3 / 4);

        // Played the way the game plays them, across the loop's join and after a seek, they mix to the same output.
        foreach (AudioClip loop in new[] { set.MenuMusic, set.AmbienceOrchard, set.AmbienceTown })
        {
            PcmSound sound = bank.Get(loop.Name);
            using var wholeHost = new HeadlessHost(makeCurrent: false);
            using var packedHost = new HeadlessHost(makeCurrent: false);
            AudioSource wholeSource = Speaker(wholeHost, new AudioClip(sound.Name, sound.Samples, 1, sound.SampleRate));
            AudioSource packedSource = Speaker(packedHost, loop);
            var a = new float[2048];
            var b = new float[2048];
            // Each buffer is 1024 stereo frames, about 21 ms at 48 kHz, so four cover about 85 ms.
            // Starting 30 ms before the end, the second buffer crosses the join and playback ends
            // near 0.055 s, under the 0.1 s limit below. The start at 7.3 s tests a seek and is
            // exempt from that limit.
            foreach (float at in new[] { loop.Length - 0.03f, 7.3f })
            {
                wholeSource.Time = packedSource.Time = at;
                for (int i = 0; i < 4; i++)
                {
                    AudioSystem.Of(wholeHost.World).Mix(a, 2, 48_000);
                    AudioSystem.Of(packedHost.World).Mix(b, 2, 48_000);
                    Assert.True(a.AsSpan().SequenceEqual(b), $"{loop.Name} mixed otherwise from {at} s, buffer {i}");
                }
                Assert.True(at == 7.3f || packedSource.Time < 0.1f, $"{loop.Name} did not loop round");
            }
            // Two silent outputs would also be equal, so the last buffer must hold some sound.
            Assert.Contains(b, x => x != 0f);
        }
    }

    /// <summary>
    /// Both hosts get their source from here, which leaves the clip as the only difference between
    /// the two mixes.
    /// </summary>
    private static AudioSource Speaker(HeadlessHost host, AudioClip clip)
    {
        AudioSystem.Of(host.World).OutputAttached = true;
        AudioSource source = host.World.CreateObject("Speaker").AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = 0.5f });
        source.Play();
        return source;
    }
}
