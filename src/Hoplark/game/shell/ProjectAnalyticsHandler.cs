using TLAnalytics.Analytics;
using TLCore;

/// <summary>Opens the run's "game_over_stats" event at the start press and closes it at the results.</summary>
public static class ProjectAnalyticsHandler
{
    public static void SendLevelStartedEvent()
    {
        int numJumps = Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0);
        Zozidovi.Analytics?.AddEvent(new GameOverStatsSchema(null, numJumps, null, 0));
    }

    /// <summary>The run's statistics read from the run: its distance, the worn hat and the number of unlocked hats.</summary>
    public static void SendGameOverSchema()
    {
        float distance = DistanceManager.Exist ? DistanceManager.Instance.GetDistanceMarker()?.GetDistance() ?? 0f : 0f;
        string hat = HatManager.Exist ? HatManager.Instance.GetCurrentHatID() : "";
        int hats = HatManager.Exist ? HatManager.Instance.NumberOfHatsUnlocked() : 0;
        SendGameOverSchema(distance, hat, hats);
    }

    /// <summary>The run's statistics: its distance, the worn hat's id and the number of unlocked hats.</summary>
    public static void SendGameOverSchema(float distance, string currentHatID, int hatsUnlocked)
    {
        var schema = Zozidovi.Analytics?.GetOrJoinEvent<GameOverStatsSchema>();
        if (schema != null)
        {
            schema.SetGameStageDistance(distance);
            schema.SetGameStagePlayerObjectID(currentHatID);
            schema.SetGameStagePlayerObjectCount(hatsUnlocked);
        }
        SendCloseEvent();
    }

    public static void SendCloseEvent()
    {
        var analytics = Zozidovi.Analytics;
        if (analytics == null) return;
        analytics.GetOrJoinEvent<GameOverStatsSchema>();
        analytics.CloseEvent<GameOverStatsSchema>();
    }
}
