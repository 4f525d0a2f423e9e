namespace TLCore.Events;

/// <summary>The number of open pop-ups after each change.</summary>
public static class UIEvents
{
    public delegate void BasicEvent();
    public delegate void BasicEvent1ArgInt(int totalActivePopUps);

    static BasicEvent1ArgInt s_popUpShown;
    static BasicEvent1ArgInt s_popUpClosed;

    public static event BasicEvent1ArgInt PopUpShown { add => EventField.Add(ref s_popUpShown, value); remove => EventField.Remove(ref s_popUpShown, value); }
    public static event BasicEvent1ArgInt PopUpClosed { add => EventField.Add(ref s_popUpClosed, value); remove => EventField.Remove(ref s_popUpClosed, value); }

    public static void SendPopUpShownEvent(int totalActivePopUps) => EventField.Raise(Volatile.Read(ref s_popUpShown), totalActivePopUps, static (h, a) => h(a), nameof(SendPopUpShownEvent));
    public static void SendPopUpClosedEvent(int totalActivePopUps) => EventField.Raise(Volatile.Read(ref s_popUpClosed), totalActivePopUps, static (h, a) => h(a), nameof(SendPopUpClosedEvent));

    internal static void Reset()
    {
        s_popUpShown = null;
        s_popUpClosed = null;
    }
}
