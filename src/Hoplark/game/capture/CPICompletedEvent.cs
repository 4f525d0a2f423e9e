using Engine;
using TLCore.Events;

/// <summary>The staged scene's completion signal, raised from an animation event, a timeline marker or a button.</summary>
public sealed partial class CPICompletedEvent : Component
{
    static BasicDelegate s_levelComplete;

    public static event BasicDelegate CPILevelComplete { add => EventField.Add(ref s_levelComplete, value); remove => EventField.Remove(ref s_levelComplete, value); }

    public static void SendLevelCompleteEvent() => Volatile.Read(ref s_levelComplete)?.Invoke();

    public void SendCompleteEvent() => SendLevelCompleteEvent();
}
