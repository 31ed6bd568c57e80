namespace Orchard.Engine;

/// <summary>
/// A scene load in progress. Progress runs to 0.9 while the scene is built; with
/// <see cref="AllowActivation"/> off it stays there and <see cref="IsDone"/> stays false.
/// </summary>
public sealed class LoadOperation : IAsyncWait
{
    internal LoadOperation(SceneDefinition definition, Scene scene, bool background)
    {
        Definition = definition;
        Scene = scene;
        Background = background;
    }

    public SceneDefinition Definition { get; }
    public Scene Scene { get; }
    internal bool Background;
    internal IEnumerator<float>? Builder;
    internal bool Built;

    /// <summary>0 … 0.9 while building, 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, the built scene waits at progress 0.9 until this is set.</summary>
    public bool AllowActivation { get; set; } = true;
}
