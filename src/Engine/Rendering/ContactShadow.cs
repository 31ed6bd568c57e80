using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>
/// A soft shadow on the ground under its object: a dark patch of <see cref="Size"/> (world units across x and z,
/// times the object's scale), darkest in the middle and fading to nothing at its rim, lying at the object's position
/// (a person's feet, a tree's or a building's foot). Drawn only while the scene's <see cref="PictureEffects"/> are on.
/// </summary>
public sealed class ContactShadow : Component
{
    internal int Slot = -1;

    public Vector2 Size { get; set; } = new(1f, 1f);

    /// <summary>How dark the middle is, 0 … 1.</summary>
    public float Strength { get; set; } = 0.5f;

    /// <summary>How far above the object's position the patch lies, so it does not flicker into the ground.</summary>
    public float Lift { get; set; } = 0.05f;

    public bool Enabled { get; set; } = true;

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
