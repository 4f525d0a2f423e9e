namespace Engine.UI;

/// <summary>One entry of an event trigger: a kind of pointer event and what it calls.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerEntry(PointerEventKind kind) => Kind = kind;

    public PointerEventKind Kind { get; }
    public UIEvent Callback { get; } = new();
}
