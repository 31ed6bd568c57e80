namespace Orchard.Engine.UI;

/// <summary>
/// A control that clicks when a finger that pressed it is lifted over it. A press that slides off and is released
/// elsewhere does not click; nor does anything while the button is not interactable.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    /// <summary>Raised on the main thread, inside the UI step right after input is read.</summary>
    public event Action? OnClick;

    /// <summary>Clicks as if tapped (for keyboard shortcuts and the back key); does nothing when not interactable.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick?.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(UiPointer pointer) => Click();
}
