using System.Numerics;

namespace Orchard.Engine.Shortcuts;

/// <summary>
/// Turns held keys into the synthetic fingers of the live <see cref="KeyShortcut"/>s and <see cref="AimDragShortcut"/>,
/// queued on the world's input like any touch. The input source calls <see cref="Update"/> once a frame, before
/// <see cref="World.Step"/>, with the raw key state; the keys themselves still reach the game as keys.
/// </summary>
/// <remarks>Main thread only. One per world, made on first use (<see cref="Of"/>).</remarks>
public sealed class ShortcutDriver : IWorldSystem
{
    /// <summary>Key shortcuts use finger ids from here up, far above any real touch.</summary>
    public const int KeyFingerBase = 1000;

    /// <summary>The finger id of the aim drag.</summary>
    public const int AimFinger = 2000;

    private readonly World _world;
    private readonly List<KeyShortcut> _keys = new();
    private readonly List<AimDragShortcut> _aims = new();
    private readonly Dictionary<KeyShortcut, (int Finger, Vector2 Position)> _pressed = new();
    private readonly List<KeyShortcut> _release = new();
    private bool _aimDown;
    private bool _aimMoved;
    private int _aimFrames;
    private Vector2 _aimDirection;
    private Vector2 _aimPosition;

    private ShortcutDriver(World world) => _world = world;

    /// <summary>The shortcut driver of <paramref name="world"/>, added to it on first use.</summary>
    public static ShortcutDriver Of(World world)
    {
        ShortcutDriver? driver = world.GetSystem<ShortcutDriver>();
        if (driver != null) return driver;
        driver = new ShortcutDriver(world);
        world.AddSystem(driver);
        return driver;
    }

    /// <summary>A synthetic finger is down for a key shortcut or the aim drag.</summary>
    public bool AnyFingerDown => _pressed.Count > 0 || _aimDown;

    /// <summary>Queues this frame's synthetic finger events for the keys <paramref name="isHeld"/> reports held.</summary>
    public void Update(Func<Key, bool> isHeld)
    {
        ArgumentNullException.ThrowIfNull(isHeld);
        Input input = _world.Input;
        UpdateKeys(isHeld, input);
        UpdateAim(isHeld, input);
    }

    private void UpdateKeys(Func<Key, bool> isHeld, Input input)
    {
        // Fingers of shortcuts that went away (hidden control, disabled shortcut) are cancelled: no click.
        _release.Clear();
        foreach (var (shortcut, _) in _pressed)
        {
            if (!shortcut.Registered || !shortcut.Enabled || shortcut.PressPoint == null) _release.Add(shortcut);
        }
        foreach (KeyShortcut s in _release)
        {
            input.PointerCancel(_pressed[s].Finger);
            _pressed.Remove(s);
        }

        foreach (KeyShortcut s in _keys)
        {
            bool held = s.Enabled && s.Key != Key.None && isHeld(s.Key);
            bool down = _pressed.TryGetValue(s, out var finger);
            if (held)
            {
                if (s.PressPoint is not { } point) continue;
                if (!down)
                {
                    int id = FreeFinger();
                    input.PointerDown(id, point);
                    _pressed[s] = (id, point);
                }
                else if (point != finger.Position)
                {
                    input.PointerMove(finger.Finger, point);
                    _pressed[s] = (finger.Finger, point);
                }
            }
            else if (down)
            {
                input.PointerUp(finger.Finger, finger.Position);
                _pressed.Remove(s);
            }
        }
    }

    private int FreeFinger()
    {
        for (int id = KeyFingerBase; ; id++)
        {
            bool used = false;
            foreach (var (_, f) in _pressed)
            {
                if (f.Finger == id) { used = true; break; }
            }
            if (!used) return id;
        }
    }

    private void UpdateAim(Func<Key, bool> isHeld, Input input)
    {
        AimDragShortcut? aim = null;
        foreach (AimDragShortcut a in _aims)
        {
            if (a.Enabled) { aim = a; break; }
        }
        Rect zone = aim?.Zone?.Invoke() ?? default;
        if (aim == null || zone.Width <= 0f || zone.Height <= 0f)
        {
            if (_aimDown) input.PointerCancel(AimFinger);
            _aimDown = false;
            return;
        }
        zone = zone.FlipY(_world.Screen.Height);
        var dir = new Vector2((isHeld(aim.Right) ? 1f : 0f) - (isHeld(aim.Left) ? 1f : 0f), (isHeld(aim.Up) ? 1f : 0f) - (isHeld(aim.Down) ? 1f : 0f));
        if (dir == Vector2.Zero)
        {
            _aimFrames = 0;
            if (!_aimDown) return;
            if (!_aimMoved && aim.FineSpeed > 0f && _aimDirection != Vector2.Zero)
            {
                // A tap: one fine step before the finger lifts on the next frame.
                MoveAim(input, Vector2.Clamp(_aimPosition + (_aimDirection * aim.FineSpeed), zone.Min, zone.Max));
                return;
            }
            input.PointerUp(AimFinger, _aimPosition);
            _aimDown = false;
            return;
        }
        _aimDirection = Vector2.Normalize(dir);
        _aimFrames++;
        if (!_aimDown)
        {
            _aimPosition = zone.Center;
            input.PointerDown(AimFinger, _aimPosition);
            _aimDown = true;
            _aimMoved = false;
            return;
        }
        Vector2 next = _aimPosition + (_aimDirection * aim.SpeedAt(_aimFrames));
        if (next.X < zone.XMin || next.X > zone.XMax || next.Y < zone.YMin || next.Y > zone.YMax)
        {
            // At the edge the thumb lifts; the next frame presses again at the centre.
            next = Vector2.Clamp(next, zone.Min, zone.Max);
            input.PointerUp(AimFinger, next);
            _aimDown = false;
            return;
        }
        MoveAim(input, next);
    }

    private void MoveAim(Input input, Vector2 next)
    {
        input.PointerMove(AimFinger, next);
        _aimPosition = next;
        _aimMoved = true;
    }

    internal void Add(KeyShortcut s)
    {
        if (s.Registered) return;
        s.Registered = true;
        _keys.Add(s);
    }

    internal void Remove(KeyShortcut s)
    {
        if (!s.Registered) return;
        s.Registered = false;
        _keys.Remove(s);
    }

    internal void Add(AimDragShortcut a)
    {
        if (a.Registered) return;
        a.Registered = true;
        _aims.Add(a);
    }

    internal void Remove(AimDragShortcut a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        _aims.Remove(a);
    }
}
