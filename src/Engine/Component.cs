namespace Orchard.Engine;

/// <summary>Anything attached to a scene object: behaviours, colliders, renderers, sound sources …</summary>
public abstract class Component
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Tag => Object.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component takes part in the running scene: attached, not destroyed, its object active in the hierarchy and live.</summary>
    public bool IsLive => _object != null && !IsDestroyed && _object.IsLiveAndActive;

    internal void Attach(SceneObject owner) => _object = owner;

    public bool CompareTag(string tag) => Object.Tag == tag;
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called when the component starts taking part in the running scene (its object became active in the hierarchy, or it was added to an active object).</summary>
    protected internal virtual void OnSwitchedOn() { }

    /// <summary>Called when the component stops taking part (object deactivated, component destroyed).</summary>
    protected internal virtual void OnSwitchedOff() { }

    /// <summary>Called after the object or one of its ancestors changed parent.</summary>
    protected internal virtual void OnHierarchyChanged() { }

    /// <summary>Called once, when the component is removed for good.</summary>
    protected internal virtual void OnRemoved() { }

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
