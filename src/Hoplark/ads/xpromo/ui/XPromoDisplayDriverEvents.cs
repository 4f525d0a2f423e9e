using TLCore.Events;

namespace TLXPromo.Events;

/// <summary>Between the stage controls and the running stage; only the running stage listens.</summary>
public static class XPromoDisplayDriverEvents
{
    static Action s_skip;
    static Action s_durationEnded;
    static Action s_exit;
    static Action<bool> s_audio;
    static Action s_webViewDestroyed;

    public static event Action OnSkipButtonPressedEvent { add => EventField.Add(ref s_skip, value); remove => EventField.Remove(ref s_skip, value); }
    public static event Action OnDurationTimerEndedEvent { add => EventField.Add(ref s_durationEnded, value); remove => EventField.Remove(ref s_durationEnded, value); }
    public static event Action OnExitButtonPressedEvent { add => EventField.Add(ref s_exit, value); remove => EventField.Remove(ref s_exit, value); }
    public static event Action<bool> OnAudioButtonClickedEvent { add => EventField.Add(ref s_audio, value); remove => EventField.Remove(ref s_audio, value); }
    public static event Action OnDestroyedWebViewURLEvent { add => EventField.Add(ref s_webViewDestroyed, value); remove => EventField.Remove(ref s_webViewDestroyed, value); }

    public static void SendSkipButtonPressedEvent() => Volatile.Read(ref s_skip)?.Invoke();
    public static void SendDurationTimerEndedEvent() => Volatile.Read(ref s_durationEnded)?.Invoke();
    public static void SendExitButtonPressedEvent() => Volatile.Read(ref s_exit)?.Invoke();
    public static void SendOnAudioButtonClickedEvent(bool audioOn) => Volatile.Read(ref s_audio)?.Invoke(audioOn);
    public static void SendOnDestroyedWebViewURLEvent() => Volatile.Read(ref s_webViewDestroyed)?.Invoke();

    internal static void ResetStatics()
    {
        s_skip = s_durationEnded = s_exit = s_webViewDestroyed = null;
        s_audio = null;
    }
}
