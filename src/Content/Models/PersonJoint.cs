namespace Orchard.Content.Models;

/// <summary>The posable transforms of a person, each named after its child object.</summary>
public enum PersonJoint
{
    /// <summary>The whole figure, pivoting at the feet (wobbling on a ledge, falling over).</summary>
    Rig,
    Hips,
    Body,
    Neck,
    Head,
    ArmL,
    ArmR,
    ForearmL,
    ForearmR,
    LegL,
    LegR,
    ShinL,
    ShinR,
}
