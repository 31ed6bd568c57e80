using System.Collections;
using System.Numerics;
using Orchard.Engine.Application;
using Orchard.Engine.Physics;
using Orchard.Engine.Storage;
using Orchard.Engine.UI;

namespace Orchard.Engine;

/// <summary>Everything one running game needs: clocks, input, scenes, settings, log, random source and subsystems.</summary>
public sealed class WorldOptions
{
    public Log? Log { get; init; }
    public ISettingsStore? Settings { get; init; }
    public ulong Seed { get; init; } = 1;

    /// <summary>Live real time since start-up in seconds; defaults to the sum of the frame times stepped.</summary>
    public Func<double>? Realtime { get; init; }
}

/// <summary>
/// One running instance of the engine: the loaded scenes, their objects, the clocks and the frame loop.
/// All of it runs on the thread that calls <see cref="Step"/>.
/// </summary>
public sealed partial class World
{
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly List<SceneObject> _suspendedRoots = new();
    private int _buildDepth;
    private int _passDepth;
    private double _steppedRealtime;
    private PhysicsWorld? _physics;

    /// <summary>The world the running game uses; set by the host that created it.</summary>
    public static World? Current { get; set; }

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? new MemorySettingsStore();
        Random = new GameRandom(options.Seed);
        Time = new GameClock(options.Realtime ?? (() => _steppedRealtime));
        Input = new Input();
        Screen = new Screen();
        Application = new AppServices(Log);
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Sequences = new SequenceRunner(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Painter = new ScreenPainter();
        Pause = new ApplicationPause(this);
        MainThread = new MainThreadQueue(Log);
        Services = new ServiceRegistry();
        AddSystem(Ui);
        Overlays = new OverlayLayer(this);
    }

    public Log Log { get; }
    public ISettingsStore Settings { get; set; }
    public GameRandom Random { get; }
    public GameClock Time { get; }
    public Input Input { get; }
    public Screen Screen { get; }
    public AppServices Application { get; }
    public SceneManager Scenes { get; }

    /// <summary>The UI: canvases, hit-testing and pointer events, the draw list.</summary>
    public UiSystem Ui { get; }

    /// <summary>Records the drawing pass's on-screen drawing for the renderer.</summary>
    public ScreenPainter Painter { get; }

    /// <summary>The application pause: while held, no game time passes and the scene's hooks do not run.</summary>
    public ApplicationPause Pause { get; }

    /// <summary>Full-screen pages of outside services, above everything, on real time, taking all input while up.</summary>
    public OverlayLayer Overlays { get; }

    /// <summary>Work handed to the main thread from any thread, run in order at a fixed point of the frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>The outside services of this run (ad networks, analytics …), registered by the host by interface.</summary>
    public ServiceRegistry Services { get; }

    internal Lifecycle Lifecycle { get; }
    internal Scheduler Scheduler { get; }
    internal SequenceRunner Sequences { get; }

    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>Rigid bodies, colliders, contacts and ray casts; made on first use and stepped with the fixed step from then on.</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics == null)
            {
                _physics = new PhysicsWorld(this);
                AddSystem(_physics);
            }
            return _physics;
        }
    }

    public void AddSystem(IWorldSystem system) => _systems.Add(system);

    /// <summary>Takes <paramref name="system"/> out of the frame loop; false if it was not in it.</summary>
    /// <remarks>Call it between frames, not from one of the systems' own calls.</remarks>
    public bool RemoveSystem(IWorldSystem system) => _systems.Remove(system);

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (IWorldSystem s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    // ---- objects ----

    /// <summary>Creates an object in the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null) => CreateObjectIn(parent?.Object.Scene ?? Scenes.ActiveScene, name, parent);

    internal SceneObject CreateObjectIn(Scene scene, string name, Transform? parent)
    {
        bool live = _buildDepth == 0 && (parent?.Object.Live ?? scene.IsLive);
        var obj = new SceneObject(this, name, parent == null ? scene : null, live);
        if (parent == null)
        {
            scene.AddRoot(obj);
            if (!live && _buildDepth > 0) _suspendedRoots.Add(obj);
        }
        else
        {
            if (!live && parent.Object.Live) _suspendedRoots.Add(obj);
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }
        return obj;
    }

    public SceneObject Instantiate(Prefab prefab) => InstantiateIn(Scenes.ActiveScene, prefab, null);

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> at a world pose; its hooks run once it is complete, inside this call.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj = InstantiateIn(parent?.Object.Scene ?? Scenes.ActiveScene, prefab, parent, position, rotation);
        return obj;
    }

    internal SceneObject InstantiateIn(Scene scene, Prefab prefab, Transform? parent, Vector3? position = null, Quaternion? rotation = null)
    {
        SceneObject root;
        _buildDepth++;
        try
        {
            root = CreateObjectIn(scene, prefab.Name, parent);
            prefab.Build(root);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
        }
        finally
        {
            _buildDepth--;
        }
        if (_buildDepth == 0) AwakenSuspended();
        return root;
    }

    internal bool RunSuspended(Func<bool> work)
    {
        _buildDepth++;
        try
        {
            return work();
        }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0) AwakenSuspended();
        }
    }

    internal IEnumerable<float> BuildScene(Scene scene, SceneDefinition def) => def.Build(scene);

    private void AwakenSuspended()
    {
        if (_suspendedRoots.Count == 0) return;
        SceneObject[] roots = _suspendedRoots.ToArray();
        _suspendedRoots.Clear();
        foreach (SceneObject root in roots)
        {
            if (root.IsDestroyed || root.Live) continue;
            Transform? parent = root.Transform.Parent;
            bool hostLive = parent != null ? parent.Object.Live : root.Scene?.IsLive == true;
            if (hostLive) Lifecycle.Awaken(root);
        }
    }

    /// <summary>Destroys an object and its children at the end of the current pass, or <paramref name="delay"/> scaled seconds later.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            Scheduler.Schedule(null, () => Destroy(obj), delay, 0f);
            return;
        }
        if (_passDepth > 0)
        {
            if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
        }
        else
        {
            Lifecycle.DestroyNow(obj);
        }
    }

    /// <summary>Removes one component at the end of the current pass.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        if (_passDepth > 0) _pendingComponentDestroy.Add(component);
        else DestroyComponentNow(component);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        Lifecycle.RemoveComponent(c);
        c.Object.Components.Remove(c);
    }

    private void FlushDestroys()
    {
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            if (_pendingComponentDestroy.Count > 0)
            {
                Component[] comps = _pendingComponentDestroy.ToArray();
                _pendingComponentDestroy.Clear();
                foreach (Component c in comps) DestroyComponentNow(c);
            }
            if (_pendingDestroy.Count > 0)
            {
                SceneObject[] objs = _pendingDestroy.ToArray();
                _pendingDestroy.Clear();
                foreach (SceneObject o in objs) Lifecycle.DestroyNow(o);
            }
        }
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    // ---- finding ----

    /// <summary>
    /// Every object of every loaded scene (survivors first), depth first, parents before children, as they stand when
    /// the walk begins; an object destroyed while the caller walks is skipped.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var all = new List<SceneObject>();
        Collect(all);
        foreach (SceneObject o in all)
        {
            if (!o.IsDestroyed) yield return o;
        }
    }

    private void Collect(List<SceneObject> into)
    {
        CollectIn(Scenes.Survivors.Roots, into);
        var scenes = Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) CollectIn(scenes[i].Roots, into);
    }

    private static void CollectIn(IReadOnlyList<SceneObject> roots, List<SceneObject> into)
    {
        for (int i = 0; i < roots.Count; i++) CollectBelow(roots[i], into);
    }

    private static void CollectBelow(SceneObject obj, List<SceneObject> into)
    {
        if (obj.IsDestroyed) return;
        into.Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectBelow(children[i].Object, into);
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => First(static (o, t) => o.ActiveInHierarchy && o.Tag == t, tag);

    public SceneObject[] FindObjectsWithTag(string tag, bool includeInactive = false) =>
        AllObjects().Where(o => (includeInactive || o.ActiveInHierarchy) && o.Tag == tag).ToArray();

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name) => First(static (o, n) => o.ActiveInHierarchy && o.Name == n, name);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        SceneObject? holder = First(static (o, inactive) => (inactive || o.ActiveInHierarchy) && o.GetComponent<T>() != null, includeInactive);
        return holder?.GetComponent<T>();
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the components of type <typeparamref name="T"/>, in
    /// <see cref="AllObjects"/> order; allocates nothing once the list is large enough, for callers that look every frame.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        ComponentsIn(Scenes.Survivors.Roots, results, includeInactive);
        var scenes = Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++) ComponentsIn(scenes[i].Roots, results, includeInactive);
    }

    private static void ComponentsIn<T>(IReadOnlyList<SceneObject> roots, List<T> into, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++) ComponentsBelow(roots[i], into, includeInactive);
    }

    private static void ComponentsBelow<T>(SceneObject obj, List<T> into, bool includeInactive) where T : class
    {
        if (obj.IsDestroyed) return;
        if (includeInactive || obj.ActiveInHierarchy) obj.GetComponents(into);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ComponentsBelow(children[i].Object, into, includeInactive);
    }

    /// <summary>The first object, in <see cref="AllObjects"/> order, that matches; walks the trees without allocating.</summary>
    private SceneObject? First<TArg>(Func<SceneObject, TArg, bool> match, TArg arg)
    {
        SceneObject? found = FirstIn(Scenes.Survivors.Roots, match, arg);
        var scenes = Scenes.LoadedScenes;
        for (int i = 0; found == null && i < scenes.Count; i++) found = FirstIn(scenes[i].Roots, match, arg);
        return found;
    }

    private static SceneObject? FirstIn<TArg>(IReadOnlyList<SceneObject> roots, Func<SceneObject, TArg, bool> match, TArg arg)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FirstBelow(roots[i], match, arg);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FirstBelow<TArg>(SceneObject obj, Func<SceneObject, TArg, bool> match, TArg arg)
    {
        if (obj.IsDestroyed) return null;
        if (match(obj, arg)) return obj;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FirstBelow(children[i].Object, match, arg);
            if (found != null) return found;
        }
        return null;
    }

    // ---- hook dispatch ----

    internal void Call(Behaviour b, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b}: {e}");
        }
    }

    /// <summary>Runs <paramref name="work"/> as a pass of its own: destroys it asks for happen when it ends.</summary>
    internal void RunGuarded(Action work)
    {
        _passDepth++;
        try
        {
            work();
        }
        finally
        {
            _passDepth--;
        }
        if (_passDepth == 0) FlushDestroys();
    }

    /// <summary>Runs a sequence of the world itself (not tied to an object), for hosts and tests.</summary>
    internal static IEnumerator Empty() { yield break; }
}
