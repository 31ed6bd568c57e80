using System.Numerics;

namespace Orchard.Engine.Rendering;

/// <summary>
/// A directional light, the sun: it shines along its object's forward axis with a colour and an intensity. The
/// renderer uses the first enabled light; the world's ambient colour (<see cref="RenderSettings.AmbientColor"/>)
/// lights what the sun does not reach.
/// </summary>
public sealed class Light : Component
{
    internal int Slot = -1;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
