/*
 * Turns pointer downs and ups into one static press state and one static event, so listeners need
 * no reference to the component. OnPointerEvent updates s_pressed before it raises the event,
 * which means a handler that reads Pressed sees the new state. ResetStatics drops both the state
 * and the subscribers.
 */
using Engine.Input;
using Engine.UI;
using TLCore.Events;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>A full-screen touch catcher that announces presses and releases through a static event.</summary>
public sealed class TouchArea : BaseBehaviour, IPointerEventReceiver
{
    public enum PressType { DOWN = 0, UP = 1 }

    public delegate void InputEvent(PressType press);

    public bool m_workInScreenTransition;

    static bool s_pressed;
    static InputEvent s_input;

    public static bool Pressed => s_pressed;

    public static event InputEvent Input
    {
        add => EventField.Add(ref s_input, value);
        remove => EventField.Remove(ref s_input, value);
    }

    public static void SendInputEvent(PressType press) => Volatile.Read(ref s_input)?.Invoke(press);

    public bool Receives(PointerEventKind kind) => kind == PointerEventKind.Down || kind == PointerEventKind.Up;

    public void OnPointerEvent(PointerEventKind kind, PointerEventData data)
    {
        if (kind == PointerEventKind.Down)
        {
            s_pressed = true;
            SendInputEvent(PressType.DOWN);
        }
        else if (kind == PointerEventKind.Up)
        {
            s_pressed = false;
            SendInputEvent(PressType.UP);
        }
    }

    protected internal override void OnUpdate()
    {
        // Ends a press still marked as held when the polled button goes up without an Up event
        // having cleared it. The flag is then switched off, so this path works once per setting.
        if (!m_workInScreenTransition || !s_pressed || !Pointer.GetButtonUp(0)) return;
        s_pressed = false;
        SendInputEvent(PressType.UP);
        m_workInScreenTransition = false;
    }

    internal static void ResetStatics()
    {
        s_pressed = false;
        s_input = null;
    }
}
