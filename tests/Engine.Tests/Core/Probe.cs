using Orchard.Engine;

namespace Orchard.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal = new();
    public string Id = "";

    private void Note(string hook) => Journal.Add($"{Id}.{hook}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnActivate() => Note("activate");
    protected internal override void OnDeactivate() => Note("deactivate");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnDestroyed() => Note("destroyed");
    protected internal override void OnQuit() => Note("quit");
}

/// <summary>Only the every-frame hook, to check that the others are not dispatched.</summary>
internal sealed class FrameCounter : Behaviour
{
    public int Frames;
    protected internal override void OnFrame() => Frames++;
}

internal static class Build
{
    public static Probe Probe(SceneObject obj, string id, List<string> journal)
    {
        var p = new Probe { Id = id, Journal = journal };
        return obj.AddComponent(p);
    }
}
