namespace TLDebug.Performance;

/// <summary>Performance capture notices; plain fields, nothing in the system raises or hears them.</summary>
public static class PerformanceEvents
{
    public static Action<string> StartPerformanceDataCollectionEvent;
    public static Action StopPerformanceDataCollectionEvent;
    public static Action<bool> ActivateFPSEvent;
    public static Action<float> FPSValuesEvent;

    public static void SendStartPerformanceDataCollectionEvent(string fileName) => StartPerformanceDataCollectionEvent?.Invoke(fileName);
    public static void SendStopPerformanceDataCollectionEvent() => StopPerformanceDataCollectionEvent?.Invoke();
    public static void SendActivateFPSEvent(bool isFPSActivated) => ActivateFPSEvent?.Invoke(isFPSActivated);
    public static void SendFPSValuesEvent(float fpsValue) => FPSValuesEvent?.Invoke(fpsValue);

    internal static void Reset()
    {
        StartPerformanceDataCollectionEvent = null;
        StopPerformanceDataCollectionEvent = null;
        ActivateFPSEvent = null;
        FPSValuesEvent = null;
    }
}
