/*
 * Refills a fixed array of rows each time the ranking changes, and once on waking. Players take
 * the rows in ranking order, spare rows are switched off, and the extra row serves a local player
 * ranked below them.
 */
using TLCore.Utils;

namespace TLGameplay;

/// <summary>A fixed set of ranking rows kept up to date, with an extra row for a local player below them.</summary>
public sealed class RealTimeRankingWidget : BaseBehaviour
{
    public RankingCell[] m_elements = Array.Empty<RankingCell>();
    public RankingCell m_extraElement;

    protected override void OnWake()
    {
        Ranking.RankingChanged += UpdateScore;
        UpdateScore();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The event is static and would otherwise keep calling a destroyed widget.
        Ranking.RankingChanged -= UpdateScore;
    }

    public void UpdateScore()
    {
        var players = Ranking.RankedPlayers;
        bool localShown = false;
        var elements = m_elements ?? Array.Empty<RankingCell>();
        for (int i = 0; i < elements.Length; i++)
        {
            var cell = elements[i];
            if (cell == null) continue;
            bool on = i < players.Count;
            cell.SceneObject.SetActive(on);
            if (!on) continue;
            cell.Init(players[i], i);
            if (players[i].IsLocalPlayer) localShown = true;
        }
        if (m_extraElement == null) return;
        // The local player already has a row, so the extra one would repeat it.
        if (localShown)
        {
            m_extraElement.SceneObject.SetActive(false);
            return;
        }
        int found = -1;
        // Starts after the fixed rows, which were checked above. With 3 rows and the local player
        // at index 5, the extra row shows position 6.
        for (int i = elements.Length; i < players.Count; i++)
            if (players[i].IsLocalPlayer) found = i;
        m_extraElement.SceneObject.SetActive(true);
        if (found >= 0) m_extraElement.Init(players[found], found);
    }
}
