using Engine;

/// <summary>Relays a string, given by an animation event or a button, to the listeners bound to it.</summary>
public sealed partial class EventPropagator : Component
{
    public StringEvent m_event = new();

    public void PropagateEvent(string eventName) => m_event.Invoke(eventName);
}
