using TLCore.UI;

namespace TLCore.Events;

/// <summary>
/// The foundation's notices: start-up, splash, pop-ups, pause and quit in two priorities, canvas change. A
/// listener that throws is logged and the rest still run: a pause listener's fault must not stop the save.
/// </summary>
public static class CoreEvents
{
    static Action s_systemBackPressed;
    static Action<PopUpBase> s_popupShown;
    static Action<PopUpBase> s_popupClosed;
    static Action<bool> s_highPriorityOnApplicationPause;
    static Action<bool> s_lowPriorityOnApplicationPause;
    static Action s_highPriorityOnApplicationQuit;
    static Action s_lowPriorityOnApplicationQuit;
    static Action s_newPlayRecorded;
    static Action s_onIDFACompleted;
    static Action<bool> s_onSplashScreenCompleted;
    static Action s_onCanvasChanged;

    public static event Action SystemBackPressed { add => EventField.Add(ref s_systemBackPressed, value); remove => EventField.Remove(ref s_systemBackPressed, value); }
    public static event Action<PopUpBase> PopupShown { add => EventField.Add(ref s_popupShown, value); remove => EventField.Remove(ref s_popupShown, value); }
    public static event Action<PopUpBase> PopupClosed { add => EventField.Add(ref s_popupClosed, value); remove => EventField.Remove(ref s_popupClosed, value); }
    public static event Action<bool> highPriorityOnApplicationPause { add => EventField.Add(ref s_highPriorityOnApplicationPause, value); remove => EventField.Remove(ref s_highPriorityOnApplicationPause, value); }
    public static event Action<bool> lowPriorityOnApplicationPause { add => EventField.Add(ref s_lowPriorityOnApplicationPause, value); remove => EventField.Remove(ref s_lowPriorityOnApplicationPause, value); }
    public static event Action highPriorityOnApplicationQuit { add => EventField.Add(ref s_highPriorityOnApplicationQuit, value); remove => EventField.Remove(ref s_highPriorityOnApplicationQuit, value); }
    public static event Action lowPriorityOnApplicationQuit { add => EventField.Add(ref s_lowPriorityOnApplicationQuit, value); remove => EventField.Remove(ref s_lowPriorityOnApplicationQuit, value); }
    public static event Action newPlayRecorded { add => EventField.Add(ref s_newPlayRecorded, value); remove => EventField.Remove(ref s_newPlayRecorded, value); }
    public static event Action OnIDFACompleted { add => EventField.Add(ref s_onIDFACompleted, value); remove => EventField.Remove(ref s_onIDFACompleted, value); }
    public static event Action<bool> OnSplashScreenCompleted { add => EventField.Add(ref s_onSplashScreenCompleted, value); remove => EventField.Remove(ref s_onSplashScreenCompleted, value); }
    public static event Action OnCanvasChanged { add => EventField.Add(ref s_onCanvasChanged, value); remove => EventField.Remove(ref s_onCanvasChanged, value); }

    public static void SendSystemBackPressedEvent() => EventField.Raise(Volatile.Read(ref s_systemBackPressed), static h => h(), nameof(SendSystemBackPressedEvent));
    public static void SendPopupShownEvent(PopUpBase popup) => EventField.Raise(Volatile.Read(ref s_popupShown), popup, static (h, a) => h(a), nameof(SendPopupShownEvent));
    public static void SendPopupClosedEvent(PopUpBase popup) => EventField.Raise(Volatile.Read(ref s_popupClosed), popup, static (h, a) => h(a), nameof(SendPopupClosedEvent));
    public static void SendHighPriorityOnApplicationPauseEvent(bool pause) => EventField.Raise(Volatile.Read(ref s_highPriorityOnApplicationPause), pause, static (h, a) => h(a), nameof(SendHighPriorityOnApplicationPauseEvent));
    public static void SendLowPriorityOnApplicationPauseEvent(bool pause) => EventField.Raise(Volatile.Read(ref s_lowPriorityOnApplicationPause), pause, static (h, a) => h(a), nameof(SendLowPriorityOnApplicationPauseEvent));
    public static void SendHighPriorityOnApplicationQuitEvent() => EventField.Raise(Volatile.Read(ref s_highPriorityOnApplicationQuit), static h => h(), nameof(SendHighPriorityOnApplicationQuitEvent));
    public static void SendLowPriorityOnApplicationQuitEvent() => EventField.Raise(Volatile.Read(ref s_lowPriorityOnApplicationQuit), static h => h(), nameof(SendLowPriorityOnApplicationQuitEvent));
    public static void SendNewPlayRecordedEvent() => EventField.Raise(Volatile.Read(ref s_newPlayRecorded), static h => h(), nameof(SendNewPlayRecordedEvent));
    public static void SendOnIDFACompleted() => EventField.Raise(Volatile.Read(ref s_onIDFACompleted), static h => h(), nameof(SendOnIDFACompleted));
    public static void SendOnSplashScreenCompleted(bool comingFromSplash) => EventField.Raise(Volatile.Read(ref s_onSplashScreenCompleted), comingFromSplash, static (h, a) => h(a), nameof(SendOnSplashScreenCompleted));
    public static void SendOnCanvasChangedEvent() => EventField.Raise(Volatile.Read(ref s_onCanvasChanged), static h => h(), nameof(SendOnCanvasChangedEvent));

    /// <summary>Forgets every listener; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        s_systemBackPressed = null; s_popupShown = null; s_popupClosed = null;
        s_highPriorityOnApplicationPause = null; s_lowPriorityOnApplicationPause = null;
        s_highPriorityOnApplicationQuit = null; s_lowPriorityOnApplicationQuit = null;
        s_newPlayRecorded = null; s_onIDFACompleted = null; s_onSplashScreenCompleted = null; s_onCanvasChanged = null;
    }
}
