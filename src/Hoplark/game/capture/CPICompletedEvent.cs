using Engine;
using TLCore.Events;

/// <summary>
/// The staged scene's completion signal, raised from an animation event, a timeline marker or a button.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public sealed partial class CPICompletedEvent : Component
{
    public static event BasicDelegate CPILevelComplete;

    public static void SendLevelCompleteEvent() => Volatile.Read(ref CPILevelComplete)?.Invoke();

    public void SendCompleteEvent() => SendLevelCompleteEvent();
}
