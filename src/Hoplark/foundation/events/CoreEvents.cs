/*
 * Holds static events, each with a Send method, so that senders and listeners need not know each
 * other. A Send reads its event field once and hands that list to EventField.Raise, which calls
 * the handlers one after another on the sender's thread. High and low priority are separate events
 * and nothing here orders them, so the sender must call the high-priority Send first. Listeners
 * stay subscribed, and their objects alive, until they unsubscribe or Reset runs.
 */
using TLCore.UI;

namespace TLCore.Events;

/// <summary>
/// The foundation's notices: start-up, splash, pop-ups, pause and quit in two priorities, canvas change. A
/// listener that throws is logged and the rest still run: a pause listener's fault must not stop the save.
/// </summary>
public static class CoreEvents
{
    public static event Action SystemBackPressed;
    public static event Action<PopUpBase> PopupShown;
    public static event Action<PopUpBase> PopupClosed;
    public static event Action<bool> highPriorityOnApplicationPause;
    public static event Action<bool> lowPriorityOnApplicationPause;
    public static event Action highPriorityOnApplicationQuit;
    public static event Action lowPriorityOnApplicationQuit;
    public static event Action newPlayRecorded;
    public static event Action OnIDFACompleted;
    public static event Action<bool> OnSplashScreenCompleted;
    public static event Action OnCanvasChanged;

    /// <summary>
    /// The method name only labels the log entry, here "A listener of SendSystemBackPressedEvent".
    /// </summary>
    public static void SendSystemBackPressedEvent() => EventField.Raise(Volatile.Read(ref SystemBackPressed), static h => h(), nameof(SendSystemBackPressedEvent));
    /// <summary>
    /// The pop-up is passed as an argument, not captured, which lets the lambda stay static; it
    /// reaches listeners unchecked, even when null.
    /// </summary>
    public static void SendPopupShownEvent(PopUpBase popup) => EventField.Raise(Volatile.Read(ref PopupShown), popup, static (h, a) => h(a), nameof(SendPopupShownEvent));
    public static void SendPopupClosedEvent(PopUpBase popup) => EventField.Raise(Volatile.Read(ref PopupClosed), popup, static (h, a) => h(a), nameof(SendPopupClosedEvent));
    /// <summary>
    /// If the second of three listeners throws, the first and third still run and the caller sees
    /// no exception.
    /// </summary>
    public static void SendHighPriorityOnApplicationPauseEvent(bool pause) => EventField.Raise(Volatile.Read(ref highPriorityOnApplicationPause), pause, static (h, a) => h(a), nameof(SendHighPriorityOnApplicationPauseEvent));
    public static void SendLowPriorityOnApplicationPauseEvent(bool pause) => EventField.Raise(Volatile.Read(ref lowPriorityOnApplicationPause), pause, static (h, a) => h(a), nameof(SendLowPriorityOnApplicationPauseEvent));
    public static void SendHighPriorityOnApplicationQuitEvent() => EventField.Raise(Volatile.Read(ref highPriorityOnApplicationQuit), static h => h(), nameof(SendHighPriorityOnApplicationQuitEvent));
    /// <summary>
    /// Returns only after the last listener has returned, so their synchronous work is done by
    /// then.
    /// </summary>
    public static void SendLowPriorityOnApplicationQuitEvent() => EventField.Raise(Volatile.Read(ref lowPriorityOnApplicationQuit), static h => h(), nameof(SendLowPriorityOnApplicationQuitEvent));
    public static void SendNewPlayRecordedEvent() => EventField.Raise(Volatile.Read(ref newPlayRecorded), static h => h(), nameof(SendNewPlayRecordedEvent));
    public static void SendOnIDFACompleted() => EventField.Raise(Volatile.Read(ref OnIDFACompleted), static h => h(), nameof(SendOnIDFACompleted));
    public static void SendOnSplashScreenCompleted(bool comingFromSplash) => EventField.Raise(Volatile.Read(ref OnSplashScreenCompleted), comingFromSplash, static (h, a) => h(a), nameof(SendOnSplashScreenCompleted));
    public static void SendOnCanvasChangedEvent() => EventField.Raise(Volatile.Read(ref OnCanvasChanged), static h => h(), nameof(SendOnCanvasChangedEvent));

    /// <summary>Forgets every listener; the test host calls it between tests.</summary>
    internal static void Reset()
    {
        // A raise already under way holds its own list and still finishes it. A new event needs
        // its line here too.
        SystemBackPressed = null; PopupShown = null; PopupClosed = null;
        highPriorityOnApplicationPause = null; lowPriorityOnApplicationPause = null;
        highPriorityOnApplicationQuit = null; lowPriorityOnApplicationQuit = null;
        newPlayRecorded = null; OnIDFACompleted = null; OnSplashScreenCompleted = null; OnCanvasChanged = null;
    }
}
