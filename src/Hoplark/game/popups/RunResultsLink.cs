/// <summary>What the results read of the run: the live marker's rounded distance and the best-distance check.</summary>
public static class RunResultsLink
{
    public static int GetRoundedDistance()
    {
        try { return DistanceManager.Instance.GetDistanceMarker()?.GetRoundedDistance() ?? 0; }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "RunResultsLink: distance");
            return 0;
        }
    }

    public static bool TrySetNewBestDistance(float distance)
    {
        try { return DistanceManager.Instance.TrySetNewBestDistance(distance); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "RunResultsLink: best distance");
            return false;
        }
    }
}
