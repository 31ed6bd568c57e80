namespace Orchard.Engine.Audio;

/// <summary>Sound data that cannot be read: not a supported WAV file, or damaged.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message)
    {
    }

    public AudioFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
