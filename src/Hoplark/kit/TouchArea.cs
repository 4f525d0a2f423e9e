using Engine;
using Engine.Input;
using Engine.UI;
using TLCore.Events;

namespace TLGameplay;

/// <summary>
/// A UI element that turns presses on it into the static <see cref="Input"/> event. The pressed flag is
/// shared by every area, so one that works during screen transitions answers, once, the release of a
/// press that began on an area the transition took away.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed partial class TouchArea : Component, IPointerEventReceiver
{
    static bool s_pressed;

    public static event InputEvent Input;

    public bool m_workInScreenTransition;

    public static bool Pressed => s_pressed;

    public static void SendInputEvent(PressType press) => Volatile.Read(ref Input)?.Invoke(press);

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

    protected override void OnUpdate()
    {
        if (!m_workInScreenTransition || !s_pressed || !Pointer.GetButtonUp(0)) return;
        s_pressed = false;
        SendInputEvent(PressType.UP);
        m_workInScreenTransition = false;
    }

    internal static void ResetStatics() => s_pressed = false;
}
