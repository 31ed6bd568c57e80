using Orchard.Engine.Animation;

namespace Orchard.Content.Scenes;

/// <summary>
/// The animation state machines of the gameplay scene's bows, scope and gift apple (the people's come with their
/// models), keyed by the trigger names the behaviours set: each trigger leads from any state into the state of the
/// same name. Graphs are definitions only and are shared by every animator.
/// </summary>
public static class AnimatorGraphs
{
    public static readonly string[] BowTriggers = ["zoomIn", "zoomOut"];

    public static readonly string[] ScopeTriggers = ["shoot"];

    private static readonly Lazy<AnimatorGraph> BowGraph = new(() => Triggered("rest", BowTriggers));
    private static readonly Lazy<AnimatorGraph> ScopeGraph = new(() => Triggered("rest", ScopeTriggers));
    private static readonly Lazy<AnimatorGraph> GiftAppleGraph = new(() => Looping("bounce"));

    public static AnimatorGraph Bow => BowGraph.Value;
    public static AnimatorGraph Scope => ScopeGraph.Value;
    public static AnimatorGraph GiftApple => GiftAppleGraph.Value;

    private static AnimatorGraph Triggered(string start, string[] triggers)
    {
        var graph = new AnimatorGraph();
        graph.AddState(start, 1f, loop: true);
        foreach (string trigger in triggers)
        {
            graph.AddTrigger(trigger);
            if (graph.FindState(trigger) == null) graph.AddState(trigger, 1f, loop: trigger != "death");
            graph.AddTransitionFromAny(trigger).OnTrigger(trigger);
        }
        return graph;
    }

    private static AnimatorGraph Looping(string state)
    {
        var graph = new AnimatorGraph();
        graph.AddState(state, 0.8f, loop: true);
        return graph;
    }
}
