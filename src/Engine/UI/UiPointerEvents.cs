namespace Orchard.Engine.UI;

/// <summary>
/// Raises press, release, enter and exit events with the finger's id, for controls that act on press and release
/// rather than on a click (the shoot control held to draw the bow). Needs a touch-receiving graphic on this object or below.
/// </summary>
public sealed class UiPointerEvents : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<int> _held = new();

    /// <summary>A finger went down on the control.</summary>
    public event Action<int>? OnPointerDown;

    /// <summary>A finger that went down on the control was lifted, wherever it is now.</summary>
    public event Action<int>? OnPointerUp;

    /// <summary>A finger moved onto the control (a press on it enters it first).</summary>
    public event Action<int>? OnPointerEnter;

    /// <summary>A finger moved off the control or was lifted over it.</summary>
    public event Action<int>? OnPointerExit;

    /// <summary>Fingers that went down on the control and are still down.</summary>
    public IReadOnlyList<int> HeldFingers => _held;

    public bool IsHeld => _held.Count > 0;

    void IPointerDownHandler.OnPointerDown(UiPointer pointer)
    {
        if (!_held.Contains(pointer.FingerId)) _held.Add(pointer.FingerId);
        OnPointerDown?.Invoke(pointer.FingerId);
    }

    void IPointerUpHandler.OnPointerUp(UiPointer pointer)
    {
        _held.Remove(pointer.FingerId);
        OnPointerUp?.Invoke(pointer.FingerId);
    }

    void IPointerEnterHandler.OnPointerEnter(UiPointer pointer) => OnPointerEnter?.Invoke(pointer.FingerId);

    void IPointerExitHandler.OnPointerExit(UiPointer pointer) => OnPointerExit?.Invoke(pointer.FingerId);

    protected internal override void OnDeactivate() => _held.Clear();
}
