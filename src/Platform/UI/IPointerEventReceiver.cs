namespace Engine.UI;

/// <summary>
/// A component that takes pointer events. Down and click go to the nearest object from the element hit
/// upwards that has a receiver for them; up goes to the object that took the down; enter and exit go to each
/// object the pointer starts or stops being over (the element and its parents).
/// </summary>
public interface IPointerEventReceiver
{
    bool Receives(PointerEventKind kind);
    void OnPointerEvent(PointerEventKind kind, PointerEventData data);
}
