using System.Numerics;
using Orchard.Engine;
using Orchard.Engine.Shortcuts;
using Rl = Raylib_cs;

namespace Orchard.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, touches and keys to the world's input before each frame: the left mouse button is
/// finger 0 and the right one draws the bow (see <see cref="DesktopControls"/>), touch points the platform reports
/// beyond the mouse are fingers 1 and up, positions have the origin at the bottom left; keys map to <see cref="Key"/>
/// (Escape is <see cref="Key.Back"/>). Key shortcuts and the aim drag then add their synthetic fingers (see
/// <see cref="ShortcutDriver"/>).
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private static readonly (Key Key, Rl.KeyboardKey Raw)[] KeyMap = BuildKeyMap();

    private readonly World _world;
    private readonly DesktopControls _controls;
    private readonly PlatformClicks? _clicks;
    private readonly Func<Key, bool> _isHeld;
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _tapped = new bool[Enum.GetValues<Key>().Length];
    private readonly Dictionary<int, Key> _byRaw = new();
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _gone = new();

    public WindowInput(World world)
    {
        _world = world;
        _controls = new DesktopControls(world);
        _clicks = PlatformClicks.Open(world.Log);
        _isHeld = IsHeld;
        foreach (var (key, raw) in KeyMap) _byRaw[(int)raw] = key;
    }

    /// <summary>Reads this frame's events (after the library polled them) and queues them on the world's input.</summary>
    public void Poll()
    {
        Engine.Input input = _world.Input;
        int height = Rl.Raylib.GetScreenHeight();
        PollTouches(input, height);
        PollKeys(input);
        PollMouse(height);
    }

    /// <summary>Held now, or pressed and released since the last frame.</summary>
    private bool IsHeld(Key key) => _held[(int)key] || _tapped[(int)key];

    private void PollMouse(int height)
    {
        _clicks?.Poll();
        Vector2 m = Rl.Raylib.GetMousePosition();
        var frame = new MouseFrame(
            new Vector2(m.X, height - m.Y),
            Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Left),
            Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Left),
            Rl.Raylib.IsMouseButtonDown(Rl.MouseButton.Right),
            Rl.Raylib.IsMouseButtonPressed(Rl.MouseButton.Right),
            _clicks?.Left,
            Rl.Raylib.IsCursorOnScreen());
        _controls.Feed(frame, _isHeld);
    }

    /// <summary>Real touch screens report more than one point; the first is the mouse, which is already finger 0.</summary>
    private void PollTouches(Engine.Input input, int height)
    {
        int count = Rl.Raylib.GetTouchPointCount();
        _gone.Clear();
        _gone.AddRange(_touches.Keys);
        for (int i = 1; i < count; i++)
        {
            int id = Rl.Raylib.GetTouchPointId(i) + 1;
            Vector2 t = Rl.Raylib.GetTouchPosition(i);
            var p = new Vector2(t.X, height - t.Y);
            _gone.Remove(id);
            if (!_touches.TryGetValue(id, out Vector2 last)) input.PointerDown(id, p);
            else if (last != p) input.PointerMove(id, p);
            _touches[id] = p;
        }
        foreach (int id in _gone)
        {
            input.PointerUp(id, _touches[id]);
            _touches.Remove(id);
        }
    }

    private void PollKeys(Engine.Input input)
    {
        Array.Clear(_tapped);
        // The pressed-key queue also holds keys pressed and released within one frame, which the held state misses.
        for (int raw = Rl.Raylib.GetKeyPressed(); raw != 0; raw = Rl.Raylib.GetKeyPressed())
        {
            if (_byRaw.TryGetValue(raw, out Key key) && !_held[(int)key]) _tapped[(int)key] = true;
        }
        foreach (var (key, raw) in KeyMap)
        {
            int i = (int)key;
            bool down = Rl.Raylib.IsKeyDown(raw);
            if (down && !_held[i])
            {
                input.KeyDown(key);
                _held[i] = true;
                _tapped[i] = false;
            }
            else if (!down && _held[i])
            {
                input.KeyUp(key);
                _held[i] = false;
            }
            else if (!down && _tapped[i])
            {
                input.KeyDown(key);
                input.KeyUp(key);
            }
        }
    }

    public void Dispose() => _clicks?.Dispose();

    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, Rl.KeyboardKey)>
        {
            (Key.Back, Rl.KeyboardKey.Escape),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl),
            (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift),
            (Key.Space, Rl.KeyboardKey.Space),
            (Key.Enter, Rl.KeyboardKey.Enter),
            (Key.Tab, Rl.KeyboardKey.Tab),
            (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Up, Rl.KeyboardKey.Up),
            (Key.Down, Rl.KeyboardKey.Down),
            (Key.Left, Rl.KeyboardKey.Left),
            (Key.Right, Rl.KeyboardKey.Right),
        };
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
        return map.ToArray();
    }
}
