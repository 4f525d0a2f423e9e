/// <summary>
/// What the results read of the run: the live rounded distance and the best-distance check. The run's
/// distance manager answers them once it is part of the build; until then the distance reads 0.
/// </summary>
public static class RunResultsLink
{
    internal static Func<int> s_roundedDistance = () => 0;
    internal static Func<float, bool> s_trySetNewBestDistance = _ => false;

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
        s_roundedDistance = () => 0;
        s_trySetNewBestDistance = _ => false;
    }
}
