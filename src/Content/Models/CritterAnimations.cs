using Orchard.Engine.Animation;

namespace Orchard.Content.Models;

/// <summary>The animator graph of the dogs and chickens: they start running; the "idle" and "run" triggers switch.</summary>
public static class CritterAnimations
{
    public const string Idle = "idle";
    public const string Run = "run";

    private static readonly Lazy<AnimatorGraph> SharedGraph = new(CreateGraph);

    /// <summary>One graph shared by every critter; do not change it.</summary>
    public static AnimatorGraph Graph => SharedGraph.Value;

    public static AnimatorGraph CreateGraph()
    {
        var g = new AnimatorGraph();
        g.AddTrigger(Idle).AddTrigger(Run);
        g.AddState(Run, 0.36f, loop: true);
        g.AddState(Idle, 1.6f, loop: true);
        g.AddTransition(Run, Idle).OnTrigger(Idle).WithBlend(0.2f);
        g.AddTransition(Idle, Run).OnTrigger(Run).WithBlend(0.15f);
        g.AddTransition(Run, Run).OnTrigger(Run);
        g.AddTransition(Idle, Idle).OnTrigger(Idle);
        return g;
    }
}
