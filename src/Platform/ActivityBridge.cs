namespace Orchard.Platform;

/// <summary>
/// The bridge to the platform's own classes, called by name with static calls (the share dialogs of the platform
/// live there). A class handle is released with <see cref="IDisposable.Dispose"/> after use.
/// </summary>
public interface IActivityBridge
{
    /// <summary>The class called <paramref name="className"/>.</summary>
    /// <exception cref="ActivityBridgeException">No such class on this device.</exception>
    IActivityClass Find(string className);
}

/// <summary>One class of the platform reached through <see cref="IActivityBridge"/>.</summary>
public interface IActivityClass : IDisposable
{
    /// <summary>Calls the static method <paramref name="method"/> with <paramref name="args"/>.</summary>
    /// <exception cref="ActivityBridgeException">The method is missing or failed inside the platform.</exception>
    void CallStatic(string method, params object[] args);
}

/// <summary>A failure inside the bridge: a class or method missing, or the platform's code failing.</summary>
public sealed class ActivityBridgeException : Exception
{
    public ActivityBridgeException()
    {
    }

    public ActivityBridgeException(string message) : base(message)
    {
    }

    public ActivityBridgeException(string message, Exception inner) : base(message, inner)
    {
    }
}

/// <summary>The system clipboard.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when it could not.</summary>
    bool SetText(string text);
}
