namespace Vendors.GameAnalytics;

/// <summary>Stand-in of a game-analytics SDK: it is initialised and records that it was; nothing is sent.</summary>
public static class GameAnalyticsSdk
{
    public static bool IsInitialized { get; private set; }

    public static int InitializeCount { get; private set; }

    public static void Initialize()
    {
        InitializeCount++;
        IsInitialized = true;
    }

    public static void Reset()
    {
        IsInitialized = false;
        InitializeCount = 0;
    }
}
