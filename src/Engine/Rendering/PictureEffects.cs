namespace Orchard.Engine.Rendering;

/// <summary>
/// The higher picture quality: while a live, enabled one is in the scene, the renderer smooths edges (anti-aliasing)
/// and draws the <see cref="ContactShadow"/>s; with none, it does neither. The game's quality setting switches the
/// object that carries it.
/// </summary>
public sealed class PictureEffects : Component
{
    internal int Slot = -1;

    public bool Enabled { get; set; } = true;

    protected internal override void OnSwitchedOn() => RenderScene.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => RenderScene.Of(World).Remove(this);
}
