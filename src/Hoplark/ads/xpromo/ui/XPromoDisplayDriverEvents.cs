using TLCore.Events;

namespace TLXPromo.Events;

/// <summary>
/// Between the stage controls and the running stage; only the running stage listens.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public static class XPromoDisplayDriverEvents
{
    public static event Action OnSkipButtonPressedEvent;
    public static event Action OnDurationTimerEndedEvent;
    public static event Action OnExitButtonPressedEvent;
    public static event Action<bool> OnAudioButtonClickedEvent;
    public static event Action OnDestroyedWebViewURLEvent;

    public static void SendSkipButtonPressedEvent() => Volatile.Read(ref OnSkipButtonPressedEvent)?.Invoke();
    public static void SendDurationTimerEndedEvent() => Volatile.Read(ref OnDurationTimerEndedEvent)?.Invoke();
    public static void SendExitButtonPressedEvent() => Volatile.Read(ref OnExitButtonPressedEvent)?.Invoke();
    public static void SendOnAudioButtonClickedEvent(bool audioOn) => Volatile.Read(ref OnAudioButtonClickedEvent)?.Invoke(audioOn);
    public static void SendOnDestroyedWebViewURLEvent() => Volatile.Read(ref OnDestroyedWebViewURLEvent)?.Invoke();

    internal static void ResetStatics()
    {
        OnSkipButtonPressedEvent = OnDurationTimerEndedEvent = OnExitButtonPressedEvent = OnDestroyedWebViewURLEvent = null;
        OnAudioButtonClickedEvent = null;
    }
}
