/*
 * Keeps one static list that players join and leave by themselves. A score change or a
 * registration only sets a flag on the singleton instance. The late update sees the flag, sorts
 * once however many changes the frame had, then tells the listeners, who therefore see the
 * finished order.
 */
using System.Globalization;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>
/// The scene's players sorted by points, re-sorted late in any frame in which a score changed. A listener that
/// throws stops the rest and reaches the caller.
/// </summary>
public sealed class Ranking : MonoSingleton<Ranking>
{
    public delegate void BasicDelegate();

    public static event BasicDelegate RankingChanged;

    static readonly List<RankedPlayer> s_rankedPlayers = new();

    public bool m_scoreChanged;

    public static List<RankedPlayer> RankedPlayers => s_rankedPlayers;

    protected override void Init() { }

    public static void RegisterElement(RankedPlayer player)
    {
        if (player == null) return;
        if (!s_rankedPlayers.Contains(player)) s_rankedPlayers.Add(player);
        ScoreChanged();
    }

    public static void DeregisterElement(RankedPlayer player) => s_rankedPlayers.Remove(player);

    public static void ScoreChanged() => Instance.m_scoreChanged = true;

    public static void Clear() => s_rankedPlayers.Clear();

    protected override void OnLateUpdate()
    {
        if (!m_scoreChanged) return;
        s_rankedPlayers.Sort(Compare);
        Volatile.Read(ref RankingChanged)?.Invoke();
        m_scoreChanged = false;
    }

    /// <summary>
    /// A negative result puts a first: with 50 points against 30, 30.CompareTo(50) is negative, so
    /// 50 leads. On equal points the local player goes ahead; otherwise names run in descending
    /// order.
    /// </summary>
    internal static int Compare(RankedPlayer a, RankedPlayer b)
    {
        if (a.Points != b.Points) return b.Points.CompareTo(a.Points);
        if (ReferenceEquals(a, b)) return 0;
        if (a.IsLocalPlayer != b.IsLocalPlayer) return a.IsLocalPlayer ? -1 : 1;
        return string.Compare(b.Name, a.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    internal static void ResetStatics()
    {
        RankingChanged = null;
        s_rankedPlayers.Clear();
    }
}
