using System.Numerics;

namespace Orchard.Engine.UI;

public sealed partial class UiSystem
{
    private sealed class FingerState(int fingerId)
    {
        public readonly UiPointer Pointer = new(fingerId);
        public bool Present;
        public bool SeenThisFrame;
        public bool OverUi;
        public bool PressOverUi;
        public Behaviour? Entered;
        public Behaviour? ExitTarget;
        public Behaviour? DownTarget;
        public Behaviour? ClickTarget;
        public Behaviour? DragTarget;
    }

    private readonly List<FingerState> _fingers = new();
    private bool _layoutStale = true;

    /// <summary>
    /// The finger is over a graphic that receives touches this frame. Gameplay asks this to leave UI touches alone.
    /// Answers for the frame being run; false for a finger that is not down.
    /// </summary>
    public bool IsPointerOverUi(int fingerId)
    {
        FingerState? f = Find(fingerId);
        return f is { Present: true, OverUi: true };
    }

    /// <summary>Any finger that is down is over the UI.</summary>
    public bool IsPointerOverUi()
    {
        foreach (FingerState f in _fingers)
        {
            if (f.Present && f.OverUi) return true;
        }
        return false;
    }

    /// <summary>The finger's current press began over the UI (an aim drag that starts on a button, wherever it is now).</summary>
    public bool PressStartedOverUi(int fingerId)
    {
        FingerState? f = Find(fingerId);
        return f is { Present: true, PressOverUi: true };
    }

    /// <summary>The event state of a finger that is down, or null.</summary>
    public UiPointer? GetPointer(int fingerId)
    {
        FingerState? f = Find(fingerId);
        return f is { Present: true } ? f.Pointer : null;
    }

    private FingerState? Find(int fingerId)
    {
        foreach (FingerState f in _fingers)
        {
            if (f.Pointer.FingerId == fingerId) return f;
        }
        return null;
    }

    private FingerState Get(int fingerId)
    {
        FingerState? f = Find(fingerId);
        if (f != null) return f;
        f = new FingerState(fingerId);
        _fingers.Add(f);
        return f;
    }

    /// <summary>Frame step 1: hit-tests every touch and delivers its events.</summary>
    void IWorldSystem.AfterInput()
    {
        IReadOnlyList<Touch> touches = _world.Input.Touches;
        bool anyPresent = false;
        foreach (FingerState f in _fingers)
        {
            f.SeenThisFrame = false;
            anyPresent |= f.Present;
        }
        if (touches.Count == 0 && !anyPresent) return;

        Layout();
        for (int i = 0; i < touches.Count; i++) Process(touches[i]);

        // A finger that vanished without an end (the input source was reset) is cancelled.
        foreach (FingerState f in _fingers)
        {
            if (f.Present && !f.SeenThisFrame) Release(f, click: null, cancelled: true);
        }
    }

    private void Process(Touch touch)
    {
        if (_layoutStale) Layout();
        FingerState f = Get(touch.FingerId);
        f.SeenThisFrame = true;
        UiPointer p = f.Pointer;
        p.Position = touch.Position;
        p.Delta = touch.DeltaPosition;
        UiGraphic? hit = HitTest(touch.Position);
        SceneObject? hitObject = hit?.Object;
        p.Hovered = hitObject;
        f.OverUi = hit != null;

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (f.Present) Release(f, click: null, cancelled: true);
                Press(f, hitObject);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!f.Present) Press(f, hitObject);
                else
                {
                    Hover(f, hitObject);
                    Drag(f);
                }
                break;
            case TouchPhase.Ended:
                if (!f.Present) break;
                Drag(f);
                Release(f, hitObject, cancelled: false);
                break;
            case TouchPhase.Canceled:
                if (f.Present) Release(f, click: null, cancelled: true);
                break;
        }
    }

    private void Press(FingerState f, SceneObject? hit)
    {
        UiPointer p = f.Pointer;
        f.Present = true;
        f.PressOverUi = hit != null;
        p.IsPressed = true;
        p.IsDragging = false;
        p.PressPosition = p.Position;
        Hover(f, hit);
        f.DownTarget = Nearest<IPointerDownHandler>(hit);
        f.ClickTarget = Nearest<IPointerClickHandler>(hit);
        f.DragTarget = Nearest<IDragHandler>(hit);
        p.PressTarget = (f.DownTarget ?? f.ClickTarget ?? f.DragTarget)?.Object;
        if (f.DownTarget != null) Deliver(f.DownTarget, p, static (b, x) => ((IPointerDownHandler)b).OnPointerDown(x));
    }

    private void Drag(FingerState f)
    {
        UiPointer p = f.Pointer;
        if (f.DragTarget == null) return;
        if (!p.IsDragging)
        {
            if (Vector2.Distance(p.Position, p.PressPosition) < DragThreshold) return;
            p.IsDragging = true;
            Deliver(f.DragTarget, p, static (b, x) => ((IDragHandler)b).OnBeginDrag(x));
        }
        if (p.Delta != Vector2.Zero) Deliver(f.DragTarget, p, static (b, x) => ((IDragHandler)b).OnDrag(x));
    }

    /// <summary>Ends a press: release, then the click if it was lifted over the handler it pressed, then the drag's end and the exit.</summary>
    private void Release(FingerState f, SceneObject? click, bool cancelled)
    {
        UiPointer p = f.Pointer;
        p.IsPressed = false;
        if (f.DownTarget != null) Deliver(f.DownTarget, p, static (b, x) => ((IPointerUpHandler)b).OnPointerUp(x), requireUp: true);
        if (!cancelled && f.ClickTarget != null && Nearest<IPointerClickHandler>(click) == f.ClickTarget)
            Deliver(f.ClickTarget, p, static (b, x) => ((IPointerClickHandler)b).OnPointerClick(x));
        if (f.DragTarget != null && p.IsDragging) Deliver(f.DragTarget, p, static (b, x) => ((IDragHandler)b).OnEndDrag(x));
        Hover(f, null);
        f.Present = false;
        f.OverUi = false;
        f.PressOverUi = false;
        f.DownTarget = f.ClickTarget = f.DragTarget = null;
        p.IsDragging = false;
        p.Hovered = null;
        p.PressTarget = null;
    }

    private void Hover(FingerState f, SceneObject? hit)
    {
        Behaviour? enter = Nearest<IPointerEnterHandler>(hit);
        Behaviour? exit = Nearest<IPointerExitHandler>(hit);
        if (f.ExitTarget != null && f.ExitTarget != exit)
        {
            Behaviour old = f.ExitTarget;
            f.ExitTarget = null;
            Deliver(old, f.Pointer, static (b, x) => ((IPointerExitHandler)b).OnPointerExit(x));
        }
        if (enter != null && enter != f.Entered) Deliver(enter, f.Pointer, static (b, x) => ((IPointerEnterHandler)b).OnPointerEnter(x));
        f.Entered = enter;
        f.ExitTarget = exit;
    }

    /// <summary>The nearest enabled behaviour implementing <typeparamref name="T"/> on the object or up its parent chain.</summary>
    private static Behaviour? Nearest<T>(SceneObject? obj) where T : class
    {
        for (Transform? t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.AllComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i] is Behaviour b && b.IsActiveAndEnabled) return b;
            }
        }
        return null;
    }

    private void Deliver(Behaviour target, UiPointer pointer, Action<Behaviour, UiPointer> call, bool requireUp = false)
    {
        // A handler that went away since the press hears nothing more of it.
        if (target.IsDestroyed || !target.IsActiveAndEnabled) return;
        if (requireUp && target is not IPointerUpHandler) return;
        try
        {
            call(target, pointer);
        }
        catch (Exception e)
        {
            _world.Log.Error($"{target}: {e}");
        }
        // The handler may have opened, closed or moved UI; later touches this frame see the change.
        _layoutStale = true;
    }
}
