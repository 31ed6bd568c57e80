namespace Orchard.Engine;

/// <summary>
/// A node of a scene: an active flag (own and in the hierarchy), a transform, a tag, a layer and
/// attached components. Create objects through <see cref="World.CreateObject"/>, <see cref="Scene.CreateObject"/>
/// or <see cref="CreateChild"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> Components = new();
    private Scene? _scene;

    internal SceneObject(World world, string name, Scene? scene, bool live)
    {
        World = world;
        Name = name;
        _scene = scene;
        Live = live;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf { get; private set; } = true;
    public bool ActiveInHierarchy { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>False while the object is being built (a prefab being instantiated, a scene loading in the background).</summary>
    internal bool Live { get; set; }

    internal bool IsLiveAndActive => Live && ActiveInHierarchy && !IsDestroyed;

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene => Transform.Parent == null ? _scene : Transform.Root.Object._scene;

    internal Scene? OwnScene { get => _scene; set => _scene = value; }

    public IReadOnlyList<Component> AllComponents => Components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the own active flag; hooks caused by the change run inside this call.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value) return;
        ActiveSelf = value;
        World.Lifecycle.RefreshSubtree(this);
    }

    public SceneObject CreateChild(string name) => World.CreateObject(name, Transform);

    /// <summary>Adds a component; if the object is active its on creation and on activation run inside this call.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        Components.Add(component);
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in Components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        // Indexed, not foreach over the read-only view, which would allocate an enumerator per object walked.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        if (newParent == null && oldParent != null)
        {
            _scene = oldParent.Scene;
            _scene?.AddRoot(this);
        }
        else if (newParent != null && oldParent == null)
        {
            _scene?.RemoveRoot(this);
        }
        World.Lifecycle.RefreshSubtree(this);
        NotifyHierarchyChanged();
    }

    private void NotifyHierarchyChanged()
    {
        foreach (Component c in Components)
        {
            if (!c.IsDestroyed) c.OnHierarchyChanged();
        }
        foreach (Transform child in Transform.Children) child.Object.NotifyHierarchyChanged();
    }

    public override string ToString() => Name;
}
