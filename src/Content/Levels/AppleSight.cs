using System.Numerics;

namespace Orchard.Content.Levels;

/// <summary>
/// How one apple looks from the archer's eye: where it is (for a moving carrier, at the start of its route),
/// how far, and what stands in the way. An empty <see cref="Blockers"/> list means the shot is open.
/// </summary>
public sealed record AppleSight(
    int Person,
    string Carrier,
    int Apple,
    string Pose,
    Vector3 Centre,
    bool Moving,
    float Distance,
    IReadOnlyList<string> Blockers)
{
    public bool IsClear => Blockers.Count == 0;

    /// <summary>Names the apple the way a level author finds it in the file: <c>people[2] 'Tom' head apple</c>.</summary>
    public string Label => $"people[{Person}] '{Carrier}' {Pose} apple";
}
