/// <summary>What the results read of the run: the live marker's rounded distance and the best-distance check.</summary>
public static class RunResultsLink
{
    internal static Func<int> s_roundedDistance = LiveDistance;
    internal static Func<float, bool> s_trySetNewBestDistance = BestDistance;

    static int LiveDistance() => DistanceManager.Instance.GetDistanceMarker()?.GetRoundedDistance() ?? 0;

    static bool BestDistance(float distance) => DistanceManager.Instance.TrySetNewBestDistance(distance);

    public static int GetRoundedDistance()
    {
        try { return s_roundedDistance(); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "RunResultsLink: distance");
            return 0;
        }
    }

    public static bool TrySetNewBestDistance(float distance)
    {
        try { return s_trySetNewBestDistance(distance); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "RunResultsLink: best distance");
            return false;
        }
    }

    internal static void Reset()
    {
        s_roundedDistance = LiveDistance;
        s_trySetNewBestDistance = BestDistance;
    }
}
