namespace Orchard.Engine.UI;

/// <summary>
/// A control a finger can press: it tracks the fingers pressing it and shows its normal, pressed or disabled look on
/// <see cref="TargetImage"/>. It is interactable when <see cref="Interactable"/> is set, it is enabled and active, and
/// no enclosing <see cref="CanvasGroup"/> says otherwise.
/// </summary>
public abstract class UiSelectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly List<int> _pressing = new();
    private readonly List<int> _inside = new();
    private UiImage? _target;
    private bool _targetSet;

    public bool Interactable { get; set; } = true;

    /// <summary>The image that shows the control's state; defaults to an image on the same object.</summary>
    public UiImage? TargetImage
    {
        get => _targetSet ? _target : Object.GetComponent<UiImage>();
        set { _target = value; _targetSet = true; }
    }

    public UiTransition Transition { get; set; } = UiTransition.ColorTint;

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Picture? PressedPicture { get; set; }
    public Picture? DisabledPicture { get; set; }

    /// <summary>Interactable now, counting enclosing canvas groups.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UiLayout.GroupsAllowInteraction(Object);

    /// <summary>A finger that pressed this control is down and over it.</summary>
    public bool IsPressed
    {
        get
        {
            foreach (int f in _pressing)
            {
                if (_inside.Contains(f)) return true;
            }
            return false;
        }
    }

    /// <summary>Puts the look of the current state on the target image; the UI system calls it before hit-testing and drawing.</summary>
    public void RefreshLook()
    {
        UiImage? target = TargetImage;
        if (target == null) return;
        bool interactable = IsInteractable;
        bool pressed = interactable && IsPressed;
        switch (Transition)
        {
            case UiTransition.ColorTint:
                target.StateTint = !interactable ? DisabledTint : pressed ? PressedTint : NormalTint;
                target.StatePicture = null;
                break;
            case UiTransition.PictureSwap:
                target.StateTint = Color.White;
                target.StatePicture = !interactable ? DisabledPicture : pressed ? PressedPicture : null;
                break;
            default:
                target.StateTint = Color.White;
                target.StatePicture = null;
                break;
        }
    }

    void IPointerDownHandler.OnPointerDown(UiPointer pointer)
    {
        if (!_pressing.Contains(pointer.FingerId)) _pressing.Add(pointer.FingerId);
        if (!_inside.Contains(pointer.FingerId)) _inside.Add(pointer.FingerId);
        if (IsInteractable) Pressed(pointer);
        RefreshLook();
    }

    void IPointerUpHandler.OnPointerUp(UiPointer pointer)
    {
        _pressing.Remove(pointer.FingerId);
        if (IsInteractable) Released(pointer);
        RefreshLook();
    }

    void IPointerEnterHandler.OnPointerEnter(UiPointer pointer)
    {
        if (!_inside.Contains(pointer.FingerId)) _inside.Add(pointer.FingerId);
        RefreshLook();
    }

    void IPointerExitHandler.OnPointerExit(UiPointer pointer)
    {
        _inside.Remove(pointer.FingerId);
        RefreshLook();
    }

    /// <summary>A finger pressed this interactable control.</summary>
    protected virtual void Pressed(UiPointer pointer) { }

    /// <summary>A finger that pressed this interactable control was lifted, inside or not.</summary>
    protected virtual void Released(UiPointer pointer) { }

    protected internal override void OnDeactivate()
    {
        _pressing.Clear();
        _inside.Clear();
        RefreshLook();
    }
}
