/*
 * Sends the exit event when the countdown's button is pressed.
 */
using TLXPromo.Events;

namespace TLXPromo.UI;

public sealed class CloseCounterController : BaseTimerCount
{
    protected override void OnButtonPressed() => XPromoDisplayDriverEvents.SendExitButtonPressedEvent();
}
