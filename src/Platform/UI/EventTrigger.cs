namespace Engine.UI;

/// <summary>Calls its entries' bindings for pointer events on its object. It takes every kind of pointer event, like the usual engines' trigger.</summary>
public sealed class EventTrigger : Component, IPointerEventReceiver
{
    public List<EventTriggerEntry> Entries { get; } = new();

    /// <summary>Appends an entry for <paramref name="kind"/> calling <paramref name="action"/>.</summary>
    public EventTriggerEntry Add(PointerEventKind kind, Action action)
    {
        var e = new EventTriggerEntry(kind);
        e.Callback.AddListener(action);
        Entries.Add(e);
        return e;
    }

    public bool Receives(PointerEventKind kind) => true;

    public void OnPointerEvent(PointerEventKind kind, PointerEventData data)
    {
        foreach (var e in Entries.ToArray())
            if (e.Kind == kind) e.Callback.Invoke();
    }
}
