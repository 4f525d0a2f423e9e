namespace TLCore.Events;

/// <summary>
/// The number of open pop-ups after each change. A listener that throws is logged and the rest still run.
/// </summary>
public static class UIEvents
{
    public delegate void BasicEvent();
    public delegate void BasicEvent1ArgInt(int totalActivePopUps);

    public static event BasicEvent1ArgInt PopUpShown;
    public static event BasicEvent1ArgInt PopUpClosed;

    public static void SendPopUpShownEvent(int totalActivePopUps) => EventField.Raise(Volatile.Read(ref PopUpShown), totalActivePopUps, static (h, a) => h(a), nameof(SendPopUpShownEvent));
    public static void SendPopUpClosedEvent(int totalActivePopUps) => EventField.Raise(Volatile.Read(ref PopUpClosed), totalActivePopUps, static (h, a) => h(a), nameof(SendPopUpClosedEvent));

    internal static void Reset()
    {
        PopUpShown = null;
        PopUpClosed = null;
    }
}
