/*
 * Gives the listener signature for the static Input event, through which TouchArea passes each
 * DOWN or UP.
 */
namespace TLGameplay;

public sealed partial class TouchArea
{
    public delegate void InputEvent(PressType press);
}
