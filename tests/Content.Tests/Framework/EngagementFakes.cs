using Orchard.Engine.Application;
using Orchard.Platform;

namespace Orchard.Content.Tests.Framework;

/// <summary>Records the links the game opens.</summary>
internal sealed class RecordingLinks : ILinkOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

/// <summary>A bridge to the platform's classes whose share class is there, missing, or failing inside its call; it counts calls and releases.</summary>
internal sealed class FakeBridge(string mode = "ok") : IActivityBridge
{
    public string Mode { get; } = mode;
    public List<string> Calls { get; } = new();
    public int Released { get; private set; }
    public int Found { get; private set; }

    public IActivityClass Find(string className)
    {
        if (Mode == "missing") throw new ActivityBridgeException("ClassNotFound: " + className);
        Found++;
        return new Handle(this);
    }

    private sealed class Handle(FakeBridge bridge) : IActivityClass
    {
        public void CallStatic(string method, params object[] args)
        {
            bridge.Calls.Add(method + "(" + string.Join(",", args) + ")");
            if (bridge.Mode == "fail") throw new ActivityBridgeException("share activity crashed");
        }

        public void Dispose() => bridge.Released++;
    }
}
