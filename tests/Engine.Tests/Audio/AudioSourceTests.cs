/*
 * Checks audio playback and mixing in a headless world, without a sound device. Two clocks can
 * move a source on: with no output attached, stepping the host does so in real time; once
 * `OutputAttached` is set, only the frames requested through `Mix` count. Tests of timing step the
 * host and read `Time`, while tests of sound call `Mix` and compare the buffer, whose channels are
 * interleaved. Clips hold a constant or a known wave, so expected levels follow from simple
 * products.
 */
using System.Numerics;
using Orchard.Engine.Audio;
using Orchard.Engine.Hosting;

namespace Orchard.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// A constant level makes the mix independent of the playback position, so only gains affect
    /// the result.
    /// </summary>
    private static AudioClip Constant(float seconds, float value = 0.5f, int rate = 8000) => AudioClip.Generate("tone", seconds, rate, _ => value);

    private static AudioSource Source(HeadlessHost host, AudioClip clip, Vector3 position = default)
    {
        SceneObject obj = host.World.CreateObject("Speaker");
        obj.Transform.Position = position;
        return obj.AddComponent(new AudioSource { Clip = clip });
    }

    [Fact]
    public void HeadlessAClipPlaysOutInRealTimeAndStops()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSource s = Source(host, Constant(0.5f));
        s.Play();
        host.World.Time.TimeScale = 0.1f; // sound keeps real time
        // With a time scale of 0.1, scaled time would reach only 0.045 s here.
        host.StepSeconds(0.45);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.45f, s.Time, 2);
        host.StepSeconds(0.1);
        Assert.False(s.IsPlaying);

        s.Loop = true;
        s.Play();
        // 1.2 s is two rounds of the 0.5 s clip plus 0.2 s.
        host.StepSeconds(1.2);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 2);
    }

    [Fact]
    public void PitchPauseStopAndDeactivationChangeThePlayback()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSource s = Source(host, Constant(1f));
        s.Pitch = 2f;
        s.Play();
        // At pitch 2 the position moves two seconds for each real one: 0.25 s gives 0.5.
        host.StepSeconds(0.25);
        Assert.Equal(0.5f, s.Time, 2);

        s.Pause();
        host.StepSeconds(0.5);
        Assert.True(s.IsPaused);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);
        s.UnPause();
        // Half a second of clip is left, and the pause must have kept both position and pitch.
        host.StepSeconds(0.3);
        Assert.False(s.IsPlaying); // the second half took 0.25 s

        s.Play();
        s.PlayOneShot(Constant(2f));
        Assert.Equal(1, s.OneShotCount);
        // Stop ends the clip and the one-shots layered on it.
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.OneShotCount);

        s.Play();
        // Deactivating the object stops its source and also takes it off the world's list.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.DoesNotContain(s, AudioSystem.Of(host.World).Sources);
    }

    [Fact]
    public void OneShotsLayerOverTheClipWithoutChangingIt()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSource s = Source(host, Constant(1f, 0.2f));
        s.Play();
        s.PlayOneShot(Constant(0.1f, 0.3f), 0.5f);
        // A null clip is ignored: it neither throws nor adds to the mix.
        s.PlayOneShot(null);
        var mix = new float[16];
        AudioSystem.Of(host.World).Mix(mix, 2, 8000);
        // 0.2 + 0.3 × 0.5 = 0.35, the same in both channels as the source is not placed in space.
        Assert.Equal(0.2f + (0.3f * 0.5f), mix[0], 4);
        Assert.Equal(mix[0], mix[1], 4);

        // Long enough to end the 0.1 s one-shot but not the 1 s clip, so the finished shot must be
        // dropped on its own.
        host.StepSeconds(0.2);
        Assert.Equal(0, s.OneShotCount);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void TheMixScalesByVolumeMasterAndMuteAndClips()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        AudioSource a = Source(host, Constant(1f, 0.8f));
        AudioSource b = Source(host, Constant(1f, 0.8f));
        a.Play();
        b.Play();
        var mix = new float[8];

        audio.Mix(mix, 2, 8000);
        Assert.All(mix, x => Assert.Equal(1f, x)); // 1.6 clipped

        a.Volume = 0.5f;
        b.Mute = true;
        audio.MasterVolume = 0.5f;
        // 0.8 × 0.5 × 0.5 = 0.2, with the other source muted. The buffer still holds 1s from the
        // mix before, so this also shows that mixing overwrites and does not add.
        audio.Mix(mix, 1, 8000);
        Assert.All(mix, x => Assert.Equal(0.2f, x, 5));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AClipMixedAtFullVolumeGivesItsWaveWithinOne16BitStep(int outputChannels)
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        audio.OutputAttached = true;
        // The amplitudes sum to 0.99, so the wave never reaches the limit and clipping cannot hide
        // a wrong gain.
        static float Wave(double t) => (float)((0.7 * Math.Sin(2 * Math.PI * 441 * t)) + (0.29 * Math.Sin(2 * Math.PI * 3003 * t)));
        Source(host, AudioClip.Generate("chord", 0.1f, 8000, Wave)).Play();

        var mix = new float[400 * outputChannels];
        audio.Mix(mix, outputChannels, 8000);
        for (int i = 0; i < mix.Length; i++)
            Assert.InRange(mix[i] - Wave(i / outputChannels / 8000.0), -AudioClip.Step, AudioClip.Step);
        Assert.True(mix.Max() > 0.9f, "the wave was mixed quieter than it is");
    }

    [Fact]
    public void ClipsAreResampledToTheOutputRate()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        audio.OutputAttached = true;
        AudioSource s = Source(host, AudioClip.Generate("ramp", 1f, 1000, t => (float)t));
        s.Play();

        // Frames advance by the clip's rate over the output's, interpolating between samples.
        var mix = new float[4];
        audio.Mix(mix, 1, 4000);
        // A 1000 Hz clip at 4000 Hz output moves a quarter of a clip frame per output frame. The
        // ramp rises 0.001 per clip frame, hence steps of 0.00025.
        float[] expected = [0f, 0.00025f, 0.0005f, 0.00075f];
        for (int i = 0; i < mix.Length; i++) Assert.InRange(mix[i] - expected[i], -AudioClip.Step, AudioClip.Step);

        // An attached output owns the clock: frames alone do not move the sound on.
        host.StepSeconds(2);
        Assert.True(s.IsPlaying);
        // One second of output, on top of the four frames already mixed, runs past the end of the
        // 1 s clip.
        audio.Mix(new float[4000], 1, 4000);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlacedSourcesPanTowardsTheirSideAndFadeWithDistance()
    {
        using var host = new HeadlessHost(makeCurrent: false);
        AudioSystem audio = AudioSystem.Of(host.World);
        host.World.CreateObject("Ears").AddComponent<AudioListener>();
        AudioSource near = Source(host, Constant(1f), new Vector3(2f, 0f, 0f));
        // At 1 the source is fully placed in space; the sources in the other tests leave this
        // alone and sound alike in both channels.
        near.SpatialBlend = 1f;
        near.Play();
        // Two floats are a single stereo frame, left first.
        var mix = new float[2];
        audio.Mix(mix, 2, 8000);
        Assert.True(mix[1] > 0.34f && mix[0] < 0.01f, $"a source on the right plays right: {mix[0]}, {mix[1]}");

        // The source is moved while it plays and the next mix must follow. It now lies straight
        // along z with no sideways offset, so both sides get the same level.
        near.Transform.Position = new Vector3(0f, 0f, 4f);
        audio.Mix(mix, 2, 8000);
        Assert.Equal(0.125f, mix[0], 3); // a quarter of 0.5, centred
        Assert.Equal(mix[0], mix[1], 3);
    }
}
