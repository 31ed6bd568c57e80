namespace Orchard.Engine.Physics;

/// <summary>
/// How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its vector into a velocity change
/// (DT = physics step length, m = mass).
/// </summary>
public enum ForceMode
{
    /// <summary>A force over one step: Δv = f·DT/m.</summary>
    Force = 0,

    /// <summary>An instant impulse: Δv = f/m.</summary>
    Impulse = 1,

    /// <summary>A velocity change, mass ignored: Δv = f.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration over one step, mass ignored: Δv = f·DT.</summary>
    Acceleration = 5,
}
