using System.Numerics;

namespace Orchard.Engine;

/// <summary>
/// A template for a tree of scene objects. Instantiating it builds a fresh copy; the copy's hooks run
/// only once the whole tree is built, so the builder can wire fields before on creation sees them.
/// </summary>
public sealed class Prefab
{
    private readonly Action<SceneObject> _build;

    public Prefab(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(SceneObject root) => _build(root);

    public override string ToString() => Name;
}
