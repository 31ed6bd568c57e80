namespace Orchard.Engine;

/// <summary>
/// The application pause: what a phone does to a game when another screen covers it, or when the window is
/// minimised. While any owner holds it, a frame reads input and runs the overlays (see
/// <see cref="UI.OverlayLayer"/>) and the systems' before-render work, and nothing else: no scene-load work, no
/// game time (scaled or unscaled), no physics step, no delayed call, no every-frame, after-every-frame or
/// physics-step hook, no timed-sequence resumption, no queued notification, no web-request callback. The frames
/// spent paused are never credited to the clocks afterwards. Every live behaviour that overrides
/// <see cref="Behaviour.OnApplicationPause"/> hears <c>true</c> when the first owner takes the pause and
/// <c>false</c> when the last one lets go, at that moment.
/// </summary>
/// <remarks>
/// The time scale is left alone: slow motion and the settings page own it. Main thread only.
/// </remarks>
public sealed class ApplicationPause
{
    private static readonly Action<Behaviour> PauseOn = static b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> PauseOff = static b => b.OnApplicationPause(false);

    private readonly World _world;
    private readonly Dictionary<object, int> _holds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Behaviour> _listeners = new();

    internal ApplicationPause(World world) => _world = world;

    /// <summary>At least one owner holds the pause.</summary>
    public bool IsPaused => _holds.Count > 0;

    /// <summary>The owners holding the pause now (for logs and tests).</summary>
    public IReadOnlyCollection<object> Owners => _holds.Keys;

    /// <summary>Raised after the pause began (true) or ended (false), after the behaviours heard of it.</summary>
    public event Action<bool>? Changed;

    /// <summary>
    /// Takes the pause for <paramref name="owner"/>. An owner may hold it more than once and must let go as many
    /// times; the game resumes when no owner holds it.
    /// </summary>
    public void Hold(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        bool was = IsPaused;
        _holds[owner] = _holds.TryGetValue(owner, out int n) ? n + 1 : 1;
        if (!was) Announce(true);
    }

    /// <summary>Lets go of one hold of <paramref name="owner"/>; false when it held none.</summary>
    public bool Release(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_holds.TryGetValue(owner, out int n)) return false;
        if (n > 1) _holds[owner] = n - 1;
        else _holds.Remove(owner);
        if (!IsPaused) Announce(false);
        return true;
    }

    /// <summary>Lets go of every hold of <paramref name="owner"/>; false when it held none.</summary>
    public bool ReleaseAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_holds.Remove(owner)) return false;
        if (!IsPaused) Announce(false);
        return true;
    }

    /// <summary>Whether <paramref name="owner"/> holds the pause.</summary>
    public bool IsHeldBy(object owner) => _holds.ContainsKey(owner);

    private void Announce(bool paused)
    {
        _world.Log.Info(paused ? "Application paused" : "Application resumed");
        _listeners.Clear();
        foreach (SceneObject o in _world.AllObjects())
        {
            var comps = o.AllComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && (b.Hooks & HookMask.ApplicationPause) != 0 && b.Created && !b.IsDestroyed && b.IsActiveAndEnabled)
                    _listeners.Add(b);
            }
        }
        Action<Behaviour> hook = paused ? PauseOn : PauseOff;
        _world.RunGuarded(() =>
        {
            foreach (Behaviour b in _listeners)
            {
                if (!b.IsDestroyed && b.IsActiveAndEnabled) _world.Call(b, hook);
            }
        });
        _listeners.Clear();
        try
        {
            Changed?.Invoke(paused);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Application pause listener: {e}");
        }
    }
}
