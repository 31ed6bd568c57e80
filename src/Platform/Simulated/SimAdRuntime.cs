using Orchard.Engine;

namespace Orchard.Platform.Simulated;

/// <summary>
/// What the simulated ad networks of one world share: the knobs, a seeded random source of their own (so they never
/// change the game's random numbers), a real-time timer list that runs every frame, paused or not (an ad keeps loading
/// while another covers the game), the log, and delivery of their notifications to the main thread.
/// </summary>
internal sealed class SimAdRuntime : IWorldSystem
{
    private readonly List<(double Due, long Order, Action Work)> _timers = new();
    private readonly List<Action> _due = new();
    private long _nextOrder;

    public SimAdRuntime(World world, SimKnobs knobs, ulong seed)
    {
        World = world;
        Knobs = knobs;
        Random = new GameRandom(seed ^ 0x5A17_AD5E_ED00_0001UL);
    }

    public World World { get; }
    public SimKnobs Knobs { get; }
    public GameRandom Random { get; }

    /// <summary>Real seconds, the clock of loads, expiries and the ad pages.</summary>
    public double Now => World.Time.RealtimeSinceStartup;

    /// <summary>Offline by the knob, or because the game was told it has no network.</summary>
    public bool IsOffline => Knobs.GetBool(SimAdKnobs.Offline, false) || World.Application.Network.IsForcedOffline;

    /// <summary>True with probability <paramref name="chance"/> (0 never, 1 always; neither draws a number).</summary>
    public bool Roll(double chance) => chance >= 1 || (chance > 0 && Random.Value < chance);

    /// <summary>Runs <paramref name="work"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    public void After(double seconds, Action work)
    {
        double due = Now + Math.Max(0, seconds);
        // Kept in due order (ties in the order asked), so a frame looks at the head only.
        int i = _timers.Count;
        while (i > 0 && _timers[i - 1].Due > due) i--;
        _timers.Insert(i, (due, _nextOrder++, work));
    }

    /// <summary>Hands a notification to the game: it runs on the main thread, in order, when the game is not paused.</summary>
    public void Notify(Action notification) => World.MainThread.Post(notification);

    public void Log(string network, string line) => World.Log.Info($"[sim {network}] {line}");

    void IWorldSystem.AfterInput()
    {
        if (_timers.Count == 0) return;
        double now = Now;
        int n = 0;
        while (n < _timers.Count && _timers[n].Due <= now + 1e-9) n++;
        if (n == 0) return;
        for (int i = 0; i < n; i++) _due.Add(_timers[i].Work);
        _timers.RemoveRange(0, n);
        foreach (Action work in _due)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                World.Log.Error($"Simulated ad network: {e}");
            }
        }
        _due.Clear();
    }
}
