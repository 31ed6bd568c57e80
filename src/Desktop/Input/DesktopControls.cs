using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Shortcuts;

namespace Orchard.Desktop.Input;

/// <summary>
/// The desktop's mouse and key bindings on top of the world's input, fed once a frame by the window: the left button
/// is finger 0; holding the right button draws the bow as Space does (the shoot control's key), so the left button
/// can keep dragging the aim meanwhile; key shortcuts and the aim keys then add their synthetic fingers.
/// </summary>
/// <remarks>
/// A left click the window library missed — pressed and released between two frames — is still delivered when the
/// platform's own press count (<see cref="MouseFrame.PlatformLeftPresses"/>) runs ahead of the presses the library
/// reported for two frames in a row; the second frame gives a press the library saw a moment late the time to show
/// up, so no click is doubled. The engine spreads the synthetic press and release over two frames.
/// </remarks>
internal sealed class DesktopControls
{
    /// <summary>The key the right mouse button holds down.</summary>
    public const Key DrawKey = Key.Space;

    private readonly World _world;
    private readonly ShortcutDriver _shortcuts;
    private readonly Func<Key, bool> _isHeld;
    private Func<Key, bool> _keyHeld = static _ => false;
    private bool _down;
    private bool _rightHeld;
    private Vector2 _last;
    private long _libraryPresses;
    private long _platformBase;
    private bool _owedLastFrame;

    public DesktopControls(World world)
    {
        _world = world;
        _shortcuts = ShortcutDriver.Of(world);
        _isHeld = IsHeld;
    }

    /// <summary>Left clicks delivered that the window library never reported.</summary>
    public long RecoveredClicks { get; private set; }

    /// <summary>Queues this frame's mouse events, then the shortcuts' fingers for the keys <paramref name="keyHeld"/> reports held.</summary>
    public void Feed(in MouseFrame mouse, Func<Key, bool> keyHeld)
    {
        _keyHeld = keyHeld;
        FeedLeft(mouse);
        _rightHeld = mouse.RightDown || mouse.RightPressed;
        _shortcuts.Update(_isHeld);
    }

    private bool IsHeld(Key key) => _keyHeld(key) || (key == DrawKey && _rightHeld);

    private void FeedLeft(in MouseFrame m)
    {
        Engine.Input input = _world.Input;
        Vector2 p = m.Position;
        if (m.LeftPressed) _libraryPresses++;
        bool owed = Owed(m);
        if (!_down && (m.LeftPressed || owed))
        {
            if (!m.LeftPressed)
            {
                RecoveredClicks++;
                _world.Log.Info($"A click shorter than a frame at ({p.X:0}, {p.Y:0}) delivered");
            }
            input.PointerDown(0, p);
            _down = true;
            if (!m.LeftDown)
            {
                // Pressed and released between two frames: the input reports it over two frames.
                input.PointerUp(0, p);
                _down = false;
            }
        }
        else if (_down && !m.LeftDown)
        {
            input.PointerUp(0, p);
            _down = false;
        }
        else if (_down && p != _last)
        {
            input.PointerMove(0, p);
        }
        if (!_down) input.PointerHover(p);
        _last = p;
    }

    /// <summary>The platform counted a press the library has not reported, this frame and the last.</summary>
    private bool Owed(in MouseFrame m)
    {
        if (m.PlatformLeftPresses is not { } platform)
        {
            _owedLastFrame = false;
            return false;
        }
        long seen = _libraryPresses + RecoveredClicks;
        long owing = platform - _platformBase - seen;
        // Presses elsewhere on the screen are nobody's debt; the library may be one press ahead of the platform's
        // count (it read the press first), never more.
        if (!m.OverWindow) _platformBase = platform - seen;
        else if (owing < -1) _platformBase = platform - seen + 1;
        bool owedNow = m.OverWindow && owing > 0;
        bool owed = owedNow && _owedLastFrame;
        _owedLastFrame = owedNow && !owed;
        return owed;
    }
}

/// <summary>
/// One frame of the mouse as the window reports it: the position in window pixels with the origin at the bottom left,
/// each button's state and whether the library saw it go down since the last frame, and the platform's running count
/// of left presses (null where there is none) with whether the pointer is over the window.
/// </summary>
internal readonly record struct MouseFrame(
    Vector2 Position,
    bool LeftDown,
    bool LeftPressed,
    bool RightDown = false,
    bool RightPressed = false,
    long? PlatformLeftPresses = null,
    bool OverWindow = true);
