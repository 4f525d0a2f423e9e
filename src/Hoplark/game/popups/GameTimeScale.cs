using Engine;

/// <summary>
/// The pop-ups that hold the global time scale at 0 (pause, earnings). Time runs again only when the
/// last holder lets go, so closing one never restarts time under another that is still open.
/// </summary>
public static class GameTimeScale
{
    public const string PAUSE = "pause";
    public const string EARNINGS = "earnings";

    static readonly HashSet<string> s_holders = new(StringComparer.Ordinal);

    public static void Hold(string holder)
    {
        s_holders.Add(holder);
        Time.Scale = 0f;
    }

    public static void Release(string holder)
    {
        s_holders.Remove(holder);
        if (s_holders.Count == 0) Time.Scale = 1f;
    }

    public static bool IsHeldBy(string holder) => s_holders.Contains(holder);

    public static bool IsHeld => s_holders.Count > 0;

    internal static void Reset() => s_holders.Clear();
}
