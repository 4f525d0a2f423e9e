/*
 * Fills one ranking row from a player and a position counted from 0. Init may be called again on
 * the same row whenever the ranking changes; it overwrites texts and colours, and skips parts that
 * are not assigned. The two colour flags are independent: one marks the local player, the other
 * tints the icon by place.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLGameplay;

/// <summary>One row of a ranking: name, points, position, with colours for the local player and the podium.</summary>
public sealed class RankingCell : BaseBehaviour
{
    public Text m_nameText;
    public Text m_pointsText;
    public Text m_positionText;
    public Image m_background;
    public Image m_icon;
    public string m_pointsFormat = "{0}pts";
    public int m_fontSizeChangePerPosition;
    public bool m_colorLocalPlayerDifferent;
    public Color m_playeBackgroundrColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_otherBackgroundColor = new(0f, 0f, 0f, 1f);
    public Color m_playerTextColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_otherTextColor = new(0f, 0f, 0f, 1f);
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public Color m_secondColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color m_thirdColor = new(1f, 0f, 1f, 1f);
    public Color m_normalColor = new(0f, 0f, 0f, 1f);

    public void Init(RankedPlayer player, int position)
    {
        // No player leaves the row as it was; it is not cleared.
        if (player == null) return;
        if (m_nameText != null) m_nameText.Value = player.Name;
        // The format goes through the localised texts with the points as its argument, so it can
        // be a text key or a pattern.
        if (m_pointsText != null) m_pointsText.Value = Tovrel.GetLocalisedText(m_pointsFormat, player.Points.ToString(CultureInfo.InvariantCulture));
        if (m_colorLocalPlayerDifferent)
        {
            if (m_background != null) m_background.Color = player.IsLocalPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            if (m_nameText != null) m_nameText.Color = player.IsLocalPlayer ? m_playerTextColor : m_otherTextColor;
        }
        if (m_positionText != null) m_positionText.Value = (position + 1).ToString(CultureInfo.InvariantCulture);
        // Reckoned from FontSize, not from the previous maximum, so repeated calls do not shrink
        // the text further. Size 40 with a change of 2 gives 34 at position 3.
        if (m_nameText != null) m_nameText.AutoSizeMax = m_nameText.FontSize - position * m_fontSizeChangePerPosition;
        if (m_colorWinningPositions && m_icon != null)
            m_icon.Color = position switch { 0 => m_firstColor, 1 => m_secondColor, 2 => m_thirdColor, _ => m_normalColor };
    }
}
