namespace Orchard.Engine.Audio;

/// <summary>
/// Plays a clip from its object: start, stop, pause, loop, volume, pitch and mute, plus one-shot clips layered on top.
/// Playback moves on in real time (not scaled game time), with a sound device or without one: headless, the world's
/// <see cref="AudioSystem"/> advances it by each frame's unscaled time, so <see cref="IsPlaying"/> turns false when a
/// clip that does not loop has played out either way.
/// </summary>
/// <remarks>Main thread only. A source whose object is deactivated stops.</remarks>
public sealed class AudioSource : Component
{
    private readonly AudioVoice _main = new();
    private readonly List<AudioVoice> _oneShots = new();
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private bool _paused;

    internal int Slot = -1;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops what was playing.</summary>
    public AudioClip? Clip
    {
        get => _main.Clip;
        set
        {
            if (_main.Clip == value) return;
            Stop();
            _main.Clip = value;
        }
    }

    /// <summary>0 … 1.</summary>
    public float Volume { get => _volume; set => _volume = Mathf.Clamp01(value); }

    /// <summary>Playback speed: 1 is normal, 2 an octave up and twice as fast (0 … 4).</summary>
    public float Pitch { get => _pitch; set => _pitch = Mathf.Clamp(value, 0f, 4f); }

    public bool Loop { get => _main.Loop; set => _main.Loop = value; }

    /// <summary>Silences the source; it keeps playing (and finishing) as before.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts <see cref="Clip"/> from the beginning when the source comes live.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>0 plays flat, 1 is placed in the scene by distance and side from the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Mathf.Clamp01(value); }

    /// <summary>Within this distance from the listener the source plays at full volume; beyond it, volume falls as distance grows.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the volume stops falling.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The clip is playing and not paused.</summary>
    public bool IsPlaying => _main.Active && !_paused;

    public bool IsPaused => _main.Active && _paused;

    /// <summary>One-shot clips still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            int n = 0;
            foreach (AudioVoice v in _oneShots)
            {
                if (v.Active) n++;
            }
            return n;
        }
    }

    /// <summary>The play position of <see cref="Clip"/> in seconds.</summary>
    public float Time
    {
        get => _main.Clip == null ? 0f : (float)(_main.Position / _main.Clip.SampleRate);
        set
        {
            if (_main.Clip == null) return;
            _main.Position = Math.Clamp(value * (double)_main.Clip.SampleRate, 0, _main.Clip.FrameCount);
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning (again, if it was playing); nothing without a clip.</summary>
    public void Play()
    {
        _paused = false;
        if (_main.Clip == null) return;
        _main.Position = 0;
        _main.Active = true;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _main.Active = false;
        _main.Position = 0;
        _paused = false;
        _oneShots.Clear();
    }

    /// <summary>Holds the clip where it is until <see cref="UnPause"/> or <see cref="Play"/>; one-shots play on.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <paramref name="volumeScale"/> times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        AudioVoice? voice = null;
        foreach (AudioVoice v in _oneShots)
        {
            if (!v.Active) { voice = v; break; }
        }
        if (voice == null) _oneShots.Add(voice = new AudioVoice());
        voice.Clip = clip;
        voice.Position = 0;
        voice.Volume = Mathf.Clamp01(volumeScale);
        voice.Loop = false;
        voice.Active = true;
    }

    /// <summary>Mixes or advances this source's voices; see <see cref="AudioVoice.Render"/>.</summary>
    internal void Render(Span<float> output, int outputChannels, int frames, int outputRate, float left, float right)
    {
        float gain = Mute ? 0f : _volume;
        if (_main.Active && !_paused) _main.Render(output, outputChannels, frames, outputRate, _pitch, left * gain, right * gain);
        foreach (AudioVoice v in _oneShots)
        {
            if (v.Active) v.Render(output, outputChannels, frames, outputRate, _pitch, left * gain * v.Volume, right * gain * v.Volume);
        }
    }

    protected internal override void OnSwitchedOn()
    {
        AudioSystem.Of(World).Add(this);
        if (PlayOnActivate) Play();
    }

    protected internal override void OnSwitchedOff()
    {
        Stop();
        AudioSystem.Of(World).Remove(this);
    }
}
