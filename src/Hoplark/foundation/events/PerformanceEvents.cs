using TLCore.Events;

namespace TLDebug.Performance;

/// <summary>
/// Performance capture notices; nothing in the system raises or hears them. A listener that throws stops the rest
/// and reaches the caller.
/// </summary>
public static class PerformanceEvents
{
    static Action<string> s_startPerformanceDataCollectionEvent;
    static Action s_stopPerformanceDataCollectionEvent;
    static Action<bool> s_activateFPSEvent;
    static Action<float> s_fpsValuesEvent;

    public static event Action<string> StartPerformanceDataCollectionEvent { add => EventField.Add(ref s_startPerformanceDataCollectionEvent, value); remove => EventField.Remove(ref s_startPerformanceDataCollectionEvent, value); }
    public static event Action StopPerformanceDataCollectionEvent { add => EventField.Add(ref s_stopPerformanceDataCollectionEvent, value); remove => EventField.Remove(ref s_stopPerformanceDataCollectionEvent, value); }
    public static event Action<bool> ActivateFPSEvent { add => EventField.Add(ref s_activateFPSEvent, value); remove => EventField.Remove(ref s_activateFPSEvent, value); }
    public static event Action<float> FPSValuesEvent { add => EventField.Add(ref s_fpsValuesEvent, value); remove => EventField.Remove(ref s_fpsValuesEvent, value); }

    public static void SendStartPerformanceDataCollectionEvent(string fileName) => Volatile.Read(ref s_startPerformanceDataCollectionEvent)?.Invoke(fileName);
    public static void SendStopPerformanceDataCollectionEvent() => Volatile.Read(ref s_stopPerformanceDataCollectionEvent)?.Invoke();
    public static void SendActivateFPSEvent(bool isFPSActivated) => Volatile.Read(ref s_activateFPSEvent)?.Invoke(isFPSActivated);
    public static void SendFPSValuesEvent(float fpsValue) => Volatile.Read(ref s_fpsValuesEvent)?.Invoke(fpsValue);

    internal static void Reset()
    {
        s_startPerformanceDataCollectionEvent = null;
        s_stopPerformanceDataCollectionEvent = null;
        s_activateFPSEvent = null;
        s_fpsValuesEvent = null;
    }
}
