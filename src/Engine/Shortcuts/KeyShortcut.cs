using System.Numerics;
using Orchard.Engine.UI;

namespace Orchard.Engine.Shortcuts;

/// <summary>
/// Lets a key press the UI control on this object as a finger would: while the key is held, the desktop keeps a
/// synthetic finger down at the centre of the object's rectangle, so the control sees the same press, hold and
/// release as from a touch (what covers the control at that point gets the touch instead, as it would).
/// </summary>
/// <remarks>The object needs a <see cref="UiRect"/> under a canvas. See <see cref="ShortcutDriver"/>.</remarks>
public sealed class KeyShortcut : Component
{
    internal bool Registered;

    public KeyShortcut()
    {
    }

    public KeyShortcut(Key key) => Key = key;

    public Key Key { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>Where the synthetic finger goes: the centre of the object's rectangle in window pixels (origin bottom left), or null without one.</summary>
    public Vector2? PressPoint
    {
        get
        {
            UiRect? rect = Object.GetComponent<UiRect>();
            return rect == null ? null : rect.WindowRect.Center;
        }
    }

    protected internal override void OnSwitchedOn() => ShortcutDriver.Of(World).Add(this);

    protected internal override void OnSwitchedOff() => ShortcutDriver.Of(World).Remove(this);
}
