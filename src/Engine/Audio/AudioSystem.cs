using System.Numerics;

namespace Orchard.Engine.Audio;

/// <summary>
/// The sound of a world: its live sources and listeners, the master volume, and the mixer. A sound device (the
/// desktop's output) calls <see cref="Mix"/> for each buffer it needs and sets <see cref="OutputAttached"/>; without
/// one the system advances every source by each frame's unscaled time, so a silent run keeps the same playing states.
/// </summary>
/// <remarks>Main thread only: the desktop mixes between frames. One per world, made on first use (<see cref="Of"/>).</remarks>
public sealed class AudioSystem : IWorldSystem
{
    private readonly World _world;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;

    private AudioSystem(World world) => _world = world;

    /// <summary>The audio system of <paramref name="world"/>, added to it on first use.</summary>
    public static AudioSystem Of(World world)
    {
        AudioSystem? system = world.GetSystem<AudioSystem>();
        if (system != null) return system;
        system = new AudioSystem(world);
        world.AddSystem(system);
        return system;
    }

    /// <summary>Multiplies every source (0 … 1).</summary>
    public float MasterVolume { get => _masterVolume; set => _masterVolume = Mathf.Clamp01(value); }

    /// <summary>Multiplies every source of <see cref="AudioGroup.Effects"/> (0 … 1); a silenced source keeps playing and finishing.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Mathf.Clamp01(value); }

    /// <summary>A sound device pulls the mix through <see cref="Mix"/>; while false, frames advance the sources.</summary>
    public bool OutputAttached { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The first enabled listener, or null.</summary>
    public AudioListener? Listener
    {
        get
        {
            foreach (AudioListener l in _listeners)
            {
                if (l.Enabled) return l;
            }
            return null;
        }
    }

    /// <summary>
    /// Writes the next <c>output.Length / channels</c> frames of every playing source into <paramref name="output"/>
    /// (interleaved, <paramref name="channels"/> 1 or 2, at <paramref name="sampleRate"/>), clipped to −1 … 1, and moves
    /// the sources on by as much. Under the application pause it writes silence and moves nothing.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one or two channels, or a sample rate that is not positive.</exception>
    public void Mix(Span<float> output, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "The mix has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        output.Clear();
        // The game is silent and its sounds stand still under the application pause.
        if (_world.Pause.IsPaused) return;
        int frames = output.Length / channels;
        Render(output[..(frames * channels)], channels, frames, sampleRate);
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        // A nominal rate: voices step by their own clip rate times pitch, whatever rate is named here.
        const int rate = 48_000;
        int frames = (int)Math.Round(seconds * rate);
        if (frames > 0) Render(Span<float>.Empty, 2, frames, rate);
    }

    private void Render(Span<float> output, int channels, int frames, int rate)
    {
        AudioListener? listener = Listener;
        Vector3 ear = default, right = Vector3.UnitX;
        if (listener != null)
        {
            ear = listener.Transform.Position;
            right = listener.Transform.Right;
        }
        // A source may stop or be removed by nothing here, so a plain loop is safe.
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource s = _sources[i];
            float gain = _masterVolume * (s.Group == AudioGroup.Effects ? _effectsVolume : 1f), left = 1f, rightGain = 1f;
            if (listener != null && s.SpatialBlend > 0f) Place(s, ear, right, ref gain, out left, out rightGain);
            s.Render(output, channels, frames, rate, gain * left, gain * rightGain);
        }
    }

    /// <summary>Distance fall-off and an equal-power pan for a placed source.</summary>
    private static void Place(AudioSource s, Vector3 ear, Vector3 right, ref float gain, out float left, out float rightGain)
    {
        Vector3 offset = s.Transform.Position - ear;
        float distance = offset.Length();
        float min = MathF.Max(0.01f, s.MinDistance);
        float max = MathF.Max(min, s.MaxDistance);
        float falloff = min / Math.Clamp(distance, min, max);
        float blend = s.SpatialBlend;
        gain *= Mathf.LerpUnclamped(1f, falloff, blend);
        float pan = distance > 1e-5f ? Vector3.Dot(offset / distance, right) * blend : 0f;
        float angle = (pan + 1f) * MathF.PI * 0.25f;
        // √2 keeps a centred source at full level in both ears.
        left = MathF.Cos(angle) * MathF.Sqrt(2f);
        rightGain = MathF.Sin(angle) * MathF.Sqrt(2f);
    }

    void IWorldSystem.BeforeRender()
    {
        if (!OutputAttached) Advance(_world.Time.UnscaledDeltaTime);
    }

    void IWorldSystem.Shutdown()
    {
        foreach (AudioSource s in _sources.ToArray()) s.Stop();
        _sources.Clear();
        _listeners.Clear();
    }

    internal void Add(AudioSource s)
    {
        if (s.Slot >= 0) return;
        s.Slot = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        if (s.Slot < 0) return;
        int slot = s.Slot;
        AudioSource last = _sources[^1];
        _sources[slot] = last;
        last.Slot = slot;
        _sources.RemoveAt(_sources.Count - 1);
        s.Slot = -1;
    }

    internal void Add(AudioListener l)
    {
        if (l.Registered) return;
        l.Registered = true;
        _listeners.Add(l);
    }

    internal void Remove(AudioListener l)
    {
        if (!l.Registered) return;
        l.Registered = false;
        _listeners.Remove(l);
    }
}
