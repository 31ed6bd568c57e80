namespace Orchard.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the main camera. Sources with a <see cref="AudioSource.SpatialBlend"/> above 0
/// are quieter the farther they are from the first enabled listener and pan to the side they are on; without a
/// listener every source plays as a flat sound.
/// </summary>
public sealed class AudioListener : Component
{
    internal bool Registered;

    public bool Enabled { get; set; } = true;

    protected internal override void OnSwitchedOn() => AudioSystem.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => AudioSystem.Of(World).Remove(this);
}
