/*
 * Carries the points, name and local flag by which Ranking sorts. Waking adds the player to
 * Ranking's static list and destruction takes it out. AddPoints and SetPoints only mark the
 * ranking as changed; the sort itself comes in Ranking's late update.
 */
using TLCore.Utils;

namespace TLGameplay;

/// <summary>One player of the live leader board; it joins the ranking when it wakes and leaves when destroyed.</summary>
public sealed class RankedPlayer : BaseBehaviour
{
    public int m_points;
    public string m_name = "";
    public bool m_isLocalPlayer;

    public int Points => m_points;
    public new string Name => m_name;
    public bool IsLocalPlayer => m_isLocalPlayer;

    protected override void OnWake() => Ranking.RegisterElement(this);

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Ranking.DeregisterElement(this);
    }

    public void Init(string name, bool isLocalPlayer)
    {
        m_name = name;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    /// <summary>
    /// Summed in 64 bits and then clamped, so int.MaxValue plus 1 stays int.MaxValue instead of
    /// turning negative.
    /// </summary>
    public void AddPoints(int points)
    {
        m_points = (int)Math.Clamp((long)m_points + points, int.MinValue, int.MaxValue);
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    public void Reset() => m_points = 0;

    public void ChangeName(string name) => m_name = name;

    public string GetName() => m_name;
}
