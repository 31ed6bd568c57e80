using Orchard.Engine.Animation;

namespace Orchard.Tests.Fixtures;

/// <summary>
/// Animator graphs for the scene's characters and props: one state per trigger, entered from any
/// state when the trigger is set, so the current state name tells which trigger came last.
/// </summary>
internal static class Graphs
{
    public const string Start = "start";

    public static readonly string[] Bow = ["zoomIn", "zoomOut"];
    public static readonly string[] Scope = ["shoot"];
    public static readonly string[] Person = ["idle", "tpose", "walk", "Sitting", "slowWalk", "Teeter", "hanging", "death"];
    public static readonly string[] Walker = ["Walk", "Enter", "sitIdle", "fear", "headNod", "lookArround"];

    public static AnimatorGraph Triggered(params string[] triggers)
    {
        var graph = new AnimatorGraph();
        graph.AddState(Start, 1f, loop: true);
        foreach (string trigger in triggers)
        {
            graph.AddTrigger(trigger);
            graph.AddState(trigger, 1f, loop: true);
            graph.AddTransitionFromAny(trigger).OnTrigger(trigger);
        }
        return graph;
    }

    public static Animator Animator(params string[] triggers) => new(Triggered(triggers));
}
