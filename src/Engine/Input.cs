using System.Numerics;

namespace Orchard.Engine;

/// <summary>
/// Touches and keys as of this frame. An input source (the window, or the headless host) queues raw
/// events between frames; <see cref="BeginFrame"/> turns them into phases. A press and release that
/// both arrive before one frame are reported over two frames, so no tap is lost.
/// </summary>
public sealed class Input
{
    private readonly struct PointerEvent(int finger, Vector2 position, int kind)
    {
        public readonly int Finger = finger;
        public readonly Vector2 Position = position;
        public readonly int Kind = kind; // 0 down, 1 move, 2 up, 3 cancel
    }

    private sealed class Finger
    {
        public int Id;
        public bool Down;
        public Vector2 Position;
        public Vector2 LastReported;
        public TouchPhase Phase;
        public bool Reported;
        public bool Swallowed;
    }

    private readonly List<PointerEvent> _pointerQueue = new();
    private readonly List<PointerEvent> _carryPointer = new();
    private readonly List<(Key Key, bool Down)> _keyQueue = new();
    private readonly List<(Key Key, bool Down)> _carryKeys = new();
    // Kept sorted by finger id; a list, because sorted-tree enumerators allocate every frame.
    private readonly List<Finger> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _up = new bool[Enum.GetValues<Key>().Length];
    private readonly HashSet<int> _touchedThisFrame = new();
    private readonly HashSet<Key> _keysThisFrame = new();

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The primary pointer (finger 0 / the mouse) in pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> away from everyone who reads input after this call (an overlay
    /// that answered the back key keeps the page below from answering it too).
    /// </summary>
    public void ConsumeKeyDown(Key key) => _down[(int)key] = false;

    /// <summary>
    /// Hides every finger that is down now until it is lifted: it leaves <see cref="Touches"/> at once and never comes
    /// back (the touch that closed an overlay must not reach the game under it).
    /// </summary>
    public void SwallowFingers()
    {
        bool any = false;
        foreach (Finger f in _fingers)
        {
            f.Swallowed = true;
            any = true;
        }
        if (any) _touches.Clear();
    }
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Finger <paramref name="button"/> (0 = mouse button 1) is held.</summary>
    public bool GetPointer(int button) => FindFinger(button) is { Down: true, Swallowed: false };
    public bool GetPointerDown(int button) => FindFinger(button) is { Reported: true, Swallowed: false, Phase: TouchPhase.Began };
    public bool GetPointerUp(int button) => FindFinger(button) is { Reported: true, Swallowed: false, Phase: TouchPhase.Ended or TouchPhase.Canceled };

    private Finger? FindFinger(int id)
    {
        foreach (Finger f in _fingers)
        {
            if (f.Id == id) return f;
        }
        return null;
    }

    private void AddFinger(Finger f)
    {
        int i = 0;
        while (i < _fingers.Count && _fingers[i].Id < f.Id) i++;
        _fingers.Insert(i, f);
    }

    // ---- feeding (input sources) ----

    public void PointerDown(int finger, Vector2 position) => _pointerQueue.Add(new PointerEvent(finger, position, 0));
    public void PointerMove(int finger, Vector2 position) => _pointerQueue.Add(new PointerEvent(finger, position, 1));
    public void PointerUp(int finger, Vector2 position) => _pointerQueue.Add(new PointerEvent(finger, position, 2));
    public void PointerCancel(int finger) => _pointerQueue.Add(new PointerEvent(finger, default, 3));

    /// <summary>Where the pointer hovers without a press (desktop mouse).</summary>
    public void PointerHover(Vector2 position) => PointerPosition = position;

    public void KeyDown(Key key) => _keyQueue.Add((key, true));
    public void KeyUp(Key key) => _keyQueue.Add((key, false));

    /// <summary>Frame step 1: applies the queued events and computes this frame's phases.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        ApplyKeys();
        ApplyPointers();
    }

    private void ApplyKeys()
    {
        _keysThisFrame.Clear();
        _carryKeys.Clear();
        foreach (var (key, down) in _keyQueue)
        {
            if (key == Key.None) continue;
            // A second change of the same key in one frame waits for the next frame.
            if (_keysThisFrame.Contains(key) || _carryKeys.Exists(k => k.Key == key)) { _carryKeys.Add((key, down)); continue; }
            int i = (int)key;
            if (down && !_held[i]) { _held[i] = true; _down[i] = true; _keysThisFrame.Add(key); }
            else if (!down && _held[i]) { _held[i] = false; _up[i] = true; _keysThisFrame.Add(key); }
        }
        _keyQueue.Clear();
        _keyQueue.AddRange(_carryKeys);
    }

    private void ApplyPointers()
    {
        // Fingers that ended last frame are gone now.
        _fingers.RemoveAll(static f => f.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (Finger f in _fingers) f.Reported = false;

        _touchedThisFrame.Clear();
        _carryPointer.Clear();
        foreach (PointerEvent e in _pointerQueue)
        {
            if (_carryPointer.Exists(c => c.Finger == e.Finger)) { _carryPointer.Add(e); continue; }
            Finger? f = FindFinger(e.Finger);
            switch (e.Kind)
            {
                case 0:
                    if (f != null && (f.Down || _touchedThisFrame.Contains(e.Finger))) { if (f.Down) break; _carryPointer.Add(e); break; }
                    if (f != null) _fingers.Remove(f);
                    AddFinger(new Finger { Id = e.Finger, Down = true, Position = e.Position, LastReported = e.Position, Phase = TouchPhase.Began, Reported = true });
                    _touchedThisFrame.Add(e.Finger);
                    break;
                case 1:
                    if (f == null || !f.Down) break;
                    f.Position = e.Position;
                    break;
                case 2:
                case 3:
                    if (f == null || !f.Down) break;
                    if (f.Phase == TouchPhase.Began && _touchedThisFrame.Contains(e.Finger)) { _carryPointer.Add(e); break; }
                    f.Down = false;
                    if (e.Kind == 2) f.Position = e.Position;
                    f.Phase = e.Kind == 2 ? TouchPhase.Ended : TouchPhase.Canceled;
                    f.Reported = true;
                    _touchedThisFrame.Add(e.Finger);
                    break;
            }
        }
        _pointerQueue.Clear();
        _pointerQueue.AddRange(_carryPointer);

        _touches.Clear();
        foreach (Finger f in _fingers)
        {
            int id = f.Id;
            if (f.Swallowed)
            {
                f.Reported = true;
                f.LastReported = f.Position;
                if (f.Down) f.Phase = TouchPhase.Stationary;
                continue;
            }
            if (!f.Reported)
            {
                f.Phase = f.Position != f.LastReported ? TouchPhase.Moved : TouchPhase.Stationary;
                f.Reported = true;
            }
            Vector2 delta = f.Phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.LastReported;
            f.LastReported = f.Position;
            _touches.Add(new Touch(id, f.Phase, f.Position, delta));
            if (id == 0) PointerPosition = f.Position;
        }
    }
}
