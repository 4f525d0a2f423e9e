namespace TLCore.Utils;

/// <summary>Every closed singleton type's reset, so the test host can clear them all.</summary>
internal static class MonoSingletonStatics
{
    static readonly List<Action> s_resets = new();

    public static void Register(Action reset)
    {
        lock (s_resets) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (s_resets) resets = s_resets.ToArray();
        foreach (var r in resets) r();
    }
}
