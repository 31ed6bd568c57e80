namespace Orchard.Engine.Shortcuts;

/// <summary>
/// Turns arrow keys into a finger dragging inside a screen zone (the aim zone): while any of the keys is held, a
/// synthetic finger presses at the zone's centre and moves <see cref="Speed"/> pixels a frame in the held directions.
/// When it reaches the zone's edge it lifts and presses again at the centre, as a player's thumb would, so a held
/// key keeps turning the view.
/// </summary>
/// <remarks>See <see cref="ShortcutDriver"/>. The first enabled live shortcut is used.</remarks>
public sealed class AimDragShortcut : Component
{
    internal bool Registered;

    /// <summary>
    /// The zone in window pixels with the origin at the top left, y down (the on-screen drawing convention), read every
    /// frame so it follows layout changes. Null or an empty rectangle: the shortcut does nothing.
    /// </summary>
    public Func<Rect>? Zone { get; set; }

    /// <summary>Pixels per frame (not scaled by frame time, like a drag).</summary>
    public float Speed { get; set; } = 6f;

    public Key Up { get; set; } = Key.Up;
    public Key Down { get; set; } = Key.Down;
    public Key Left { get; set; } = Key.Left;
    public Key Right { get; set; } = Key.Right;

    public bool Enabled { get; set; } = true;

    protected internal override void OnSwitchedOn() => ShortcutDriver.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => ShortcutDriver.Of(World).Remove(this);
}
