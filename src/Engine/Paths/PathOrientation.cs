namespace Orchard.Engine.Paths;

/// <summary>How a <see cref="PathFollower"/> turns its object while it moves.</summary>
public enum PathOrientation
{
    /// <summary>Leaves the rotation alone.</summary>
    None,

    /// <summary>Looks along the path's direction of travel, pitching on slopes; up stays as close to world up as it can.</summary>
    Tangent,

    /// <summary>Turns about the world Y axis only, towards the direction of travel; the object stays upright.</summary>
    TangentYawOnly,
}
