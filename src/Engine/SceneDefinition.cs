namespace Orchard.Engine;

/// <summary>
/// A registered scene: its build index, its name, and the code that builds its objects.
/// The builder may yield its progress (0 … 1) between chunks of work; a background load runs one
/// chunk per frame.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> _build;

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        _build = build;
    }

    public SceneDefinition(string name, Action<Scene> build)
        : this(name, scene => Once(build, scene))
    {
    }

    public string Name { get; }
    public int BuildIndex { get; internal set; } = -1;

    internal IEnumerable<float> Build(Scene scene) => _build(scene);

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }
}
