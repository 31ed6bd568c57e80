namespace Orchard.Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>
/// The registered scenes and the loaded ones. Loads complete at the start of a following frame
/// (step 2 of <see cref="World.Step"/>), one queued operation at a time.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _definitions = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<LoadOperation> _queue = new();

    internal SceneManager(World world)
    {
        _world = world;
        Survivors = new Scene(world, "Survivors", -1) { IsLoaded = true, IsLive = true };
        ActiveScene = new Scene(world, "Untitled", -1) { IsLoaded = true, IsLive = true };
        _loaded.Add(ActiveScene);
    }

    /// <summary>Objects marked to survive loads live here.</summary>
    public Scene Survivors { get; }

    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public IReadOnlyList<SceneDefinition> Definitions => _definitions;

    public int SceneCountInBuildSettings => _definitions.Count;

    /// <summary>After a load completes: the new scene and its mode.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>A scene was unloaded (single-mode loads), before the new scene's on creation.</summary>
    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Registers a scene at the next build index.</summary>
    public SceneDefinition Register(SceneDefinition definition)
    {
        if (definition.BuildIndex >= 0) throw new InvalidOperationException($"Scene '{definition.Name}' is already registered.");
        definition.BuildIndex = _definitions.Count;
        _definitions.Add(definition);
        return definition;
    }

    public SceneDefinition Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build));
    public SceneDefinition Register(string name, Func<Scene, IEnumerable<float>> build) => Register(new SceneDefinition(name, build));

    /// <summary>Finds a scene by name: case-insensitive, extension-less, may be a path (the last part matches); first match wins.</summary>
    public SceneDefinition? Find(string name)
    {
        string wanted = Path.GetFileNameWithoutExtension(name.Replace('\\', '/'));
        foreach (SceneDefinition d in _definitions)
        {
            if (string.Equals(d.Name, wanted, StringComparison.OrdinalIgnoreCase) || string.Equals(d.Name, name, StringComparison.OrdinalIgnoreCase)) return d;
        }
        return null;
    }

    private SceneDefinition Resolve(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _definitions.Count ? _definitions[buildIndex]
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene at build index {buildIndex} ({_definitions.Count} registered).");

    private SceneDefinition Resolve(string name) => Find(name) ?? throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    /// <summary>Loads a scene; it completes in the next frame, and this frame carries on with the old objects.</summary>
    public LoadOperation Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Resolve(buildIndex), mode, background: false);

    public LoadOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Resolve(name), mode, background: false);

    /// <summary>Loads a scene in the background, one build chunk per frame, with progress.</summary>
    public LoadOperation LoadAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Resolve(buildIndex), mode, background: true);

    public LoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Resolve(name), mode, background: true);

    /// <summary>Loads the active scene again by its name.</summary>
    public LoadOperation ReloadActive() => Load(ActiveScene.Name);

    private readonly Dictionary<LoadOperation, LoadSceneMode> _modes = new();

    private LoadOperation Enqueue(SceneDefinition def, LoadSceneMode mode, bool background)
    {
        var scene = new Scene(_world, def.Name, def.BuildIndex);
        var op = new LoadOperation(def, scene, background);
        _modes[op] = mode;
        _queue.Add(op);
        return op;
    }

    /// <summary>
    /// Real seconds of building a background load may take in one frame: its chunks run one after another until
    /// the budget is spent (always at least one). 0, the default, builds one chunk a frame. A host with a live
    /// real-time clock sets it, so a scene of many small chunks is not held to one per drawn frame.
    /// </summary>
    public double BackgroundBuildBudget { get; set; }

    /// <summary>A scene is being loaded (queued, building in the background, or waiting for its activation).</summary>
    public bool IsLoading => _queue.Count > 0;

    /// <summary>
    /// Frame step 2. A synchronous load forces every operation queued before it to finish (even one held
    /// at 0.9), then completes. Otherwise the head operation builds one chunk, and activates when allowed.
    /// </summary>
    internal void ProcessQueue()
    {
        if (_queue.Count == 0) return;
        int lastSync = _queue.FindLastIndex(static o => !o.Background);
        if (lastSync >= 0)
        {
            for (int i = 0; i <= lastSync; i++)
            {
                LoadOperation op = _queue[0];
                _queue.RemoveAt(0);
                BuildAll(op);
                Activate(op);
            }
            return;
        }

        LoadOperation head = _queue[0];
        if (!head.Built)
        {
            double start = _world.Time.RealtimeAsDouble;
            do BuildChunk(head);
            while (!head.Built && BackgroundBuildBudget > 0 && _world.Time.RealtimeAsDouble - start < BackgroundBuildBudget);
        }
        if (head.Built && head.AllowActivation)
        {
            _queue.RemoveAt(0);
            Activate(head);
        }
    }

    private void BuildChunk(LoadOperation op)
    {
        op.Builder ??= _world.BuildScene(op.Scene, op.Definition).GetEnumerator();
        bool more;
        try
        {
            more = _world.RunSuspended(op.Builder.MoveNext);
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene '{op.Definition.Name}' failed: {e}");
            more = false;
        }
        if (more)
        {
            op.Progress = 0.9f * Math.Clamp(op.Builder.Current, 0f, 1f);
        }
        else
        {
            op.Built = true;
            op.Progress = 0.9f;
            op.Builder.Dispose();
        }
    }

    private void BuildAll(LoadOperation op)
    {
        while (!op.Built) BuildChunk(op);
    }

    private void Activate(LoadOperation op)
    {
        LoadSceneMode mode = _modes[op];
        _modes.Remove(op);
        Scene old = ActiveScene;
        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene s in _loaded.ToArray())
            {
                foreach (SceneObject root in s.Roots.ToArray()) _world.Lifecycle.DestroyNow(root);
                s.IsLoaded = false;
                _loaded.Remove(s);
                SafeRaise(() => SceneUnloaded?.Invoke(s));
            }
        }
        Scene scene = op.Scene;
        scene.IsLoaded = true;
        scene.IsLive = true;
        _loaded.Add(scene);
        foreach (SceneObject root in scene.Roots.ToArray()) _world.Lifecycle.Awaken(root);
        if (mode == LoadSceneMode.Single)
        {
            ActiveScene = scene;
            SafeRaise(() => ActiveSceneChanged?.Invoke(old, scene));
        }
        op.Progress = 1f;
        op.IsDone = true;
        _world.Log.Info($"Scene '{scene.Name}' ({scene.BuildIndex}) loaded");
        SafeRaise(() => SceneLoaded?.Invoke(scene, mode));
    }

    private void SafeRaise(Action raise)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Scene event handler failed: {e}");
        }
    }

    /// <summary>Marks a root object to survive scene loads; a child cannot be marked.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            _world.Log.Warning($"'{obj.Name}' is not a root object: only root objects can survive scene loads.");
            return;
        }
        if (obj.OwnScene == Survivors) return;
        obj.OwnScene?.RemoveRoot(obj);
        obj.OwnScene = Survivors;
        Survivors.AddRoot(obj);
    }
}
