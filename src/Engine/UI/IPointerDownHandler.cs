namespace Orchard.Engine.UI;

/// <summary>Implemented by a behaviour that wants pointer down events from the UI event system. The nearest enabled handler up the parent chain of the touched object is called.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UiPointer pointer);
}
