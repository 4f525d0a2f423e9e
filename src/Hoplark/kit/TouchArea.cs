using Engine;
using Engine.Input;
using Engine.UI;
using TLCore.Events;

namespace TLGameplay;

/// <summary>
/// A UI element that turns presses on it into the static <see cref="Input"/> event; one that works during
/// screen transitions also answers a release elsewhere while it counts as pressed.
/// </summary>
public sealed partial class TouchArea : Component, IPointerEventReceiver
{
    static InputEvent s_input;

    public static event InputEvent Input { add => EventField.Add(ref s_input, value); remove => EventField.Remove(ref s_input, value); }

    public bool m_workInScreenTransition;

    bool m_pressed;

    public static void SendInputEvent(PressType press) => Volatile.Read(ref s_input)?.Invoke(press);

    public bool Receives(PointerEventKind kind) => kind == PointerEventKind.Down || kind == PointerEventKind.Up;

    public void OnPointerEvent(PointerEventKind kind, PointerEventData data)
    {
        if (kind == PointerEventKind.Down)
        {
            m_pressed = true;
            SendInputEvent(PressType.DOWN);
        }
        else if (kind == PointerEventKind.Up && m_pressed)
        {
            m_pressed = false;
            SendInputEvent(PressType.UP);
        }
    }

    protected internal override void OnUpdate()
    {
        if (!m_workInScreenTransition || !m_pressed || !Pointer.GetButtonUp(0)) return;
        m_pressed = false;
        SendInputEvent(PressType.UP);
    }

    protected internal override void OnDisabled()
    {
        // A press that can no longer be released here is let go, so listeners do not stay held.
        if (!m_pressed) return;
        m_pressed = false;
        SendInputEvent(PressType.UP);
    }
}
