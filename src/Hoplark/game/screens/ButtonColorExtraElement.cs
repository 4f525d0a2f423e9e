using Engine;
using Engine.UI;
using TLCore.Utils;

/// <summary>
/// Tints extra graphics of a button with it: pressed while the pointer is down, normal on release or
/// exit, disabled while the button is not interactable. The interactable state is followed on change
/// only, so a pressed tint holds while the pointer is down.
/// </summary>
public partial class ButtonColorExtraElement : BaseBehaviour
{
    public ExtraElementColor[] m_extraElementsToColor = Array.Empty<ExtraElementColor>();
    public EventTrigger m_eventTrigger;
    public Button m_button;
    bool m_lastInteractState = true;

    protected override void OnWake()
    {
        foreach (var element in m_extraElementsToColor) element?.SetOwner(this);
    }

    protected override void OnStart()
    {
        m_eventTrigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        m_button = GetComponent<Button>();
        m_eventTrigger.Add(PointerEventKind.Down, OnPointerDown);
        m_eventTrigger.Add(PointerEventKind.Exit, OnPointerExit);
        m_eventTrigger.Add(PointerEventKind.Up, OnPointerUp);
    }

    protected override void OnEnabled()
    {
        m_lastInteractState = true;
        foreach (var element in m_extraElementsToColor) element?.OnEnabled();
    }

    protected override void OnDisabled()
    {
        foreach (var element in m_extraElementsToColor) element?.OnDisabled();
    }

    protected override void OnUpdate()
    {
        if (m_button == null) return;
        bool interactable = m_button.Interactable;
        if (interactable == m_lastInteractState) return;
        m_lastInteractState = interactable;
        foreach (var element in m_extraElementsToColor)
        {
            if (element == null) continue;
            if (interactable) element.OnEnabled();
            else element.OnDisabled();
        }
    }

    public void OnPointerDown()
    {
        foreach (var element in m_extraElementsToColor) element?.OnPointerDown();
    }

    public void OnPointerUp()
    {
        foreach (var element in m_extraElementsToColor) element?.OnPointerUp();
    }

    public void OnPointerExit()
    {
        foreach (var element in m_extraElementsToColor) element?.OnPointerExit();
    }
}
