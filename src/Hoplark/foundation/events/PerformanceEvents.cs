namespace TLDebug.Performance;

/// <summary>
/// Performance capture notices; nothing in the system raises or hears them. A listener that throws stops the rest
/// and reaches the caller.
/// </summary>
public static class PerformanceEvents
{
    public static event Action<string> StartPerformanceDataCollectionEvent;
    public static event Action StopPerformanceDataCollectionEvent;
    public static event Action<bool> ActivateFPSEvent;
    public static event Action<float> FPSValuesEvent;

    public static void SendStartPerformanceDataCollectionEvent(string fileName) => Volatile.Read(ref StartPerformanceDataCollectionEvent)?.Invoke(fileName);
    public static void SendStopPerformanceDataCollectionEvent() => Volatile.Read(ref StopPerformanceDataCollectionEvent)?.Invoke();
    public static void SendActivateFPSEvent(bool isFPSActivated) => Volatile.Read(ref ActivateFPSEvent)?.Invoke(isFPSActivated);
    public static void SendFPSValuesEvent(float fpsValue) => Volatile.Read(ref FPSValuesEvent)?.Invoke(fpsValue);

    internal static void Reset()
    {
        StartPerformanceDataCollectionEvent = null;
        StopPerformanceDataCollectionEvent = null;
        ActivateFPSEvent = null;
        FPSValuesEvent = null;
    }
}
