/*
 * Builds the rows once from the ranking as it stands at the start, placed under the layout or,
 * without one, under the widget itself; later changes are not followed.
 */
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>A list of the ranking, one row per ranked player, made when it starts.</summary>
public sealed class RankingWidget : BaseBehaviour
{
    public Template m_cellModel;
    public VerticalLayoutGroup m_layout;

    public readonly List<RankingCell> m_cells = new();

    protected override void OnStart()
    {
        var players = Ranking.RankedPlayers;
        var parent = m_layout != null ? m_layout.Transform : Transform;
        for (int i = 0; i < players.Count; i++)
        {
            var cell = m_cellModel?.Instantiate(parent)?.GetComponent<RankingCell>();
            // Each row comes from the same model, so a failure ends the list here.
            if (cell == null) return;
            cell.Init(players[i], i);
            m_cells.Add(cell);
        }
    }
}
