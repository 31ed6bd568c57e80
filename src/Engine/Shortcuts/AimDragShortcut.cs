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

    /// <summary>Pixels per frame (not scaled by frame time, like a drag); with a <see cref="FineSpeed"/>, the speed a held key reaches.</summary>
    public float Speed { get; set; } = 6f;

    /// <summary>
    /// Above 0: a tapped key moves the finger this many pixels once before it lifts, and a held key starts at this
    /// speed for <see cref="FineFrames"/> frames and then speeds up to <see cref="Speed"/> over <see cref="RampFrames"/>
    /// frames, so taps aim finely and a held key turns fast. 0 moves at <see cref="Speed"/> from the first move.
    /// </summary>
    public float FineSpeed { get; set; }

    public int FineFrames { get; set; } = 10;

    public int RampFrames { get; set; } = 30;

    /// <summary>Pixels the finger moves on the <paramref name="frame"/>-th frame the keys are held (from 1).</summary>
    public float SpeedAt(int frame)
    {
        if (FineSpeed <= 0f) return Speed;
        float t = RampFrames <= 0 ? 1f : Math.Clamp((frame - FineFrames) / (float)RampFrames, 0f, 1f);
        return FineSpeed + ((Speed - FineSpeed) * t);
    }

    public Key Up { get; set; } = Key.Up;
    public Key Down { get; set; } = Key.Down;
    public Key Left { get; set; } = Key.Left;
    public Key Right { get; set; } = Key.Right;

    public bool Enabled { get; set; } = true;

    protected internal override void OnSwitchedOn() => ShortcutDriver.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => ShortcutDriver.Of(World).Remove(this);
}
