namespace Orchard.Engine.Net;

/// <summary>
/// The world's side of web requests: the limits new requests run within, the network status, and the
/// requests in flight, whose completion callbacks it runs on the main thread at the start of a frame.
/// </summary>
public sealed class NetworkService : IWorldSystem
{
    private readonly World _world;
    private readonly List<WebRequest> _inFlight = new();
    private readonly List<WebRequest> _finished = new();
    private bool _shutDown;

    private NetworkService(World world) => _world = world;

    /// <summary>The world's network service, added to it on first use.</summary>
    public static NetworkService Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        NetworkService? service = world.GetSystem<NetworkService>();
        if (service == null)
        {
            service = new NetworkService(world) { _shutDown = world.IsShutDown };
            world.AddSystem(service);
        }
        return service;
    }

    /// <summary>Limits for requests started from now on.</summary>
    public WebRequestLimits Limits { get; set; } = WebRequestLimits.Default;

    /// <summary>The body bytes held by this world's requests while they download, shared by all of them.</summary>
    internal ByteBudget Budget { get; } = new();

    /// <summary>Reachability and the online/offline switch (shared with <see cref="Application.AppServices.Network"/>).</summary>
    public NetworkStatus Status => _world.Application.Network;

    /// <summary>Requests started and not yet handed back through their callbacks.</summary>
    public int InFlightCount => _inFlight.Count;

    internal bool IsShutDown => _shutDown;

    internal void Track(WebRequest request)
    {
        if (!_shutDown) _inFlight.Add(request);
    }

    /// <summary>Runs the callbacks of the requests that ended since the last frame (none under the application pause).</summary>
    void IWorldSystem.AfterInput()
    {
        // Under the application pause the answers wait, as the game's own code does.
        if (_inFlight.Count == 0 || _world.Pause.IsPaused) return;
        for (int i = _inFlight.Count - 1; i >= 0; i--)
        {
            if (!_inFlight[i].IsDone) continue;
            _finished.Add(_inFlight[i]);
            _inFlight.RemoveAt(i);
        }
        // Oldest first, and a callback may start new requests.
        for (int i = _finished.Count - 1; i >= 0; i--)
        {
            WebRequest request = _finished[i];
            if (request.Error != null) _world.Log.Warning($"Web request {request.Url} failed: {request.Error}");
            if (request.OnDone == null) continue;
            try
            {
                request.OnDone(request);
            }
            catch (Exception e)
            {
                _world.Log.Error($"Web request {request.Url} callback: {e}");
            }
        }
        _finished.Clear();
    }

    /// <summary>Cancels everything in flight; nothing is called back.</summary>
    void IWorldSystem.Shutdown()
    {
        _shutDown = true;
        foreach (WebRequest request in _inFlight) request.Cancel();
        _inFlight.Clear();
    }
}
