using Orchard.Engine;
using Orchard.Engine.Audio;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Audio;

/// <summary>
/// Plays a world's mix on the sound device through one float stereo stream, filled on the main thread between frames.
/// Without a sound device the game runs silent: one warning in the log, and the world's audio system goes on
/// advancing its sources by frame time.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    public const int SampleRate = 48_000;
    public const int Channels = 2;

    /// <summary>Frames per stream buffer: 1024 at 48 kHz is about 21 ms; the stream keeps two.</summary>
    public const int BufferFrames = 1024;

    private readonly AudioSystem _audio;
    private readonly float[] _buffer = new float[BufferFrames * Channels];
    private Rl.AudioStream _stream;
    private bool _open;

    private SoundOutput(AudioSystem audio) => _audio = audio;

    public bool IsOpen => _open;

    public static SoundOutput Open(World world)
    {
        var output = new SoundOutput(AudioSystem.Of(world));
        AlsaQuiet.Apply();
        Rl.Raylib.InitAudioDevice();
        if (!Rl.Raylib.IsAudioDeviceReady())
        {
            world.Log.Warning("No sound device could be opened; the game runs without sound");
            return output;
        }
        Rl.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Rl.Raylib.LoadAudioStream(SampleRate, 32, Channels);
        if (!Rl.Raylib.IsAudioStreamValid(output._stream))
        {
            world.Log.Warning("The sound stream could not be opened; the game runs without sound");
            Rl.Raylib.CloseAudioDevice();
            return output;
        }
        Rl.Raylib.PlayAudioStream(output._stream);
        output._open = true;
        output._audio.OutputAttached = true;
        world.Log.Info($"Sound: {SampleRate} Hz stereo, {BufferFrames}-frame buffers");
        return output;
    }

    /// <summary>Refills every stream buffer the device has played since the last call.</summary>
    public void Update()
    {
        if (!_open) return;
        // At most a few refills a frame, so a long stall does not turn into a burst of mixing.
        for (int i = 0; i < 4 && Rl.Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _audio.Mix(_buffer, Channels, SampleRate);
            fixed (float* data = _buffer) Rl.Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _audio.OutputAttached = false;
        Rl.Raylib.UnloadAudioStream(_stream);
        Rl.Raylib.CloseAudioDevice();
    }
}
