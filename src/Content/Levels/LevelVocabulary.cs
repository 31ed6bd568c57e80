/*
 * Fixed sets of the words a level may use, one set per kind of setting, built once by Set and
 * exposed read-only, so a word is checked by looking it up in the set for its kind.
 */
namespace Orchard.Content.Levels;

/// <summary>The words a level file may use; anything else is refused with the list of what is allowed.</summary>
public static class LevelVocabulary
{
    public static readonly IReadOnlySet<string> Environments = Set("orchard", "village", "street", "station", "park", "market");

    /// <summary>
    /// A word counts only within its own set: "sign" is both scenery and a spinner, but "tree" is
    /// no spinner.
    /// </summary>
    public static readonly IReadOnlySet<string> Scenery = Set(
        "tree", "appleTree", "pine", "bush", "flowers", "rock", "house", "shop", "stall", "fence", "lamp", "bench",
        "crate", "barrel", "haystack", "well", "sign", "platform", "canopy", "fountain", "tower", "rails", "road", "path", "pond");

    public static readonly IReadOnlySet<string> Poses = Set("idle", "tPose", "walk", "run", "sitting", "slowWalk", "teeter", "hanging");

    public static readonly IReadOnlySet<string> ApplePoses = Set("head", "leftHand", "rightHand", "leftShoulder", "rightShoulder");

    public static readonly IReadOnlySet<string> Vehicles = Set("car", "van", "bus", "tram", "cart");

    public static readonly IReadOnlySet<string> PathLoops = Set("none", "loop", "pingPong");

    public static readonly IReadOnlySet<string> Runners = Set("runner", "dog", "chicken");

    public static readonly IReadOnlySet<string> Spinners = Set("windmill", "sign", "carousel", "fan", "weathervane");

    public static readonly IReadOnlySet<string> WallLooks = Set("brick", "stone", "wood", "hedge", "metal");

    /// <summary>
    /// Ordinal comparison makes case matter: "appleTree" is found, "appletree" is not. A word
    /// listed twice is kept once.
    /// </summary>
    private static HashSet<string> Set(params string[] words) => new(words, StringComparer.Ordinal);
}
