using Orchard.Engine.Net;

namespace Orchard.Engine.Application;

/// <summary>Opens links outside the game (the user's browser).</summary>
public interface ILinkOpener
{
    /// <summary>Returns false (and logs why) when the link is refused or cannot be opened.</summary>
    bool Open(string url);
}

/// <summary>Application-level services: identity, quitting, opening links.</summary>
public sealed class AppServices
{
    private readonly Log _log;

    public AppServices(Log log, ILinkOpener? linkOpener = null)
    {
        _log = log;
        LinkOpener = linkOpener;
    }

    /// <summary>Shown as the window title.</summary>
    public string ProductName { get; set; } = "Orchard Archer";

    /// <summary>The application identifier (package name).</summary>
    public string Identifier { get; set; } = "com.orchard.archer";

    public string Version { get; set; } = "1.0";

    public ILinkOpener? LinkOpener { get; set; }

    /// <summary>Whether the machine is online, and the switch that forces it either way.</summary>
    public NetworkStatus Network { get; set; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        _log.Info("Quit requested");
    }

    public bool OpenUrl(string url)
    {
        if (LinkOpener == null)
        {
            _log.Warning($"No link opener: '{url}' not opened");
            return false;
        }
        return LinkOpener.Open(url);
    }
}
