namespace Orchard.Engine.UI;

/// <summary>
/// Implemented by a behaviour that follows a finger dragged from it (a slider). A drag begins once the finger has moved
/// past <see cref="UiSystem.DragThreshold"/>, continues every frame the finger moves and ends when it is lifted,
/// wherever it is by then.
/// </summary>
public interface IDragHandler
{
    void OnBeginDrag(UiPointer pointer);

    void OnDrag(UiPointer pointer);

    void OnEndDrag(UiPointer pointer);
}
