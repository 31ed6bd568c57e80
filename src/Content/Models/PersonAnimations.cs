using Orchard.Engine.Animation;

namespace Orchard.Content.Models;

/// <summary>
/// The people's animator graph: its states, and the triggers the game sets ("idle", "tpose", "walk", "Walk",
/// "Sitting", "slowWalk", "Teeter", "hanging", "death", "Enter", "sitIdle", "fear", "headNod", "lookArround", and
/// "run"). Every trigger moves any living state to its state with a short blend; death is final.
/// </summary>
public static class PersonAnimations
{
    public const string Idle = "idle";
    public const string TPose = "tPose";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string SlowWalk = "slowWalk";
    public const string Sitting = "sitting";
    public const string Teeter = "teeter";
    public const string Hanging = "hanging";
    public const string Death = "death";
    public const string Fear = "fear";
    public const string HeadNod = "headNod";
    public const string SitIdle = "sitIdle";
    public const string LookArround = "lookArround";

    /// <summary>Seconds over which a trigger's state blends in.</summary>
    public const float BlendTime = 0.2f;

    /// <summary>How long the fall of <see cref="Death"/> takes.</summary>
    public const float DeathDuration = 0.8f;

    /// <summary>The states with the length of one cycle (looping) or of the whole state (death).</summary>
    public static readonly IReadOnlyList<(string Name, float Duration, bool Loop)> States =
    [
        (Idle, 3.2f, true), (TPose, 2f, true), (Walk, 1f, true), (Run, 0.62f, true), (SlowWalk, 1.5f, true),
        (Sitting, 3.6f, true), (Teeter, 1.4f, true), (Hanging, 2.4f, true), (Death, DeathDuration, false),
        (Fear, 0.6f, true), (HeadNod, 1.4f, true), (SitIdle, 3f, true), (LookArround, 4f, true),
    ];

    /// <summary>Each trigger and the state it leads to.</summary>
    public static readonly IReadOnlyDictionary<string, string> Triggers = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["idle"] = Idle,
        ["tpose"] = TPose,
        ["walk"] = Walk,
        ["Walk"] = Walk,
        ["run"] = Run,
        ["Sitting"] = Sitting,
        ["slowWalk"] = SlowWalk,
        ["Teeter"] = Teeter,
        ["hanging"] = Hanging,
        ["death"] = Death,
        ["Enter"] = Idle,
        ["sitIdle"] = SitIdle,
        ["fear"] = Fear,
        ["headNod"] = HeadNod,
        ["lookArround"] = LookArround,
    };

    private static readonly Lazy<AnimatorGraph> SharedGraph = new(CreateGraph);

    /// <summary>One graph shared by every person; do not change it.</summary>
    public static AnimatorGraph Graph => SharedGraph.Value;

    /// <summary>A fresh copy of the graph. Starts in <see cref="Idle"/>; the walk raises "footstep" twice a cycle.</summary>
    public static AnimatorGraph CreateGraph()
    {
        var g = new AnimatorGraph();
        foreach (string trigger in Triggers.Keys) g.AddTrigger(trigger);
        foreach (var (name, duration, loop) in States)
        {
            AnimatorState s = g.AddState(name, duration, loop);
            if (name is Walk or SlowWalk or Run) s.AddEvent(0.25f, "footstep").AddEvent(0.75f, "footstep");
        }
        g.DefaultState = Idle;
        foreach (var (trigger, to) in Triggers)
        {
            foreach (var (from, _, _) in States)
            {
                // Death is final; a repeated trigger restarts its own state, so it never lingers to fire later.
                if (from == Death) continue;
                g.AddTransition(from, to).OnTrigger(trigger).WithBlend(BlendTime);
            }
        }
        return g;
    }

    /// <summary>The state of a level's pose word ("idle", "tPose", "walk", "run", "sitting", "slowWalk", "teeter", "hanging").</summary>
    /// <exception cref="ArgumentException">Not a pose word.</exception>
    public static string StateForPose(string pose) => pose switch
    {
        "idle" or "tPose" or "walk" or "run" or "sitting" or "slowWalk" or "teeter" or "hanging" => pose,
        _ => throw new ArgumentException($"'{pose}' is not a person pose.", nameof(pose)),
    };
}
