namespace Orchard.Engine.Storage;

/// <summary>A settings write that could not be stored.</summary>
public sealed class SettingsWriteException : Exception
{
    public SettingsWriteException(string message, Exception? inner = null) : base(message, inner) { }
}
