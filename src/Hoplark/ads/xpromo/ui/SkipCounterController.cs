/*
 * Turns a press of this counter's button into the shared skip event.
 */
using TLXPromo.Events;

namespace TLXPromo.UI;

public sealed class SkipCounterController : BaseTimerCount
{
    protected override void OnButtonPressed() => XPromoDisplayDriverEvents.SendSkipButtonPressedEvent();
}
