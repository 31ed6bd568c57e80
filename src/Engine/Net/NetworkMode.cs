namespace Orchard.Engine.Net;

/// <summary>How the game decides whether it is online (the <c>--network</c> switch).</summary>
public enum NetworkMode
{
    /// <summary>Read the machine's network interfaces.</summary>
    Auto,

    /// <summary>Always report a local network, whatever the interfaces say.</summary>
    Online,

    /// <summary>Report no network and fail every http(s) request at once; file:// still works.</summary>
    Offline,
}
