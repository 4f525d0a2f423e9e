namespace Engine.UI;

/// <summary>A control that calls its click bindings when a press is released over it, while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    public override void OnPointerEvent(PointerEventKind kind, PointerEventData data)
    {
        base.OnPointerEvent(kind, data);
        if (kind == PointerEventKind.Click && IsInteractable()) OnClick.Invoke();
    }

    /// <summary>Clicks as a press and release would (for code and tests).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
