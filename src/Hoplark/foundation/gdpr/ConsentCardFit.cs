using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.Utils;

namespace TLGDPR.UI;

/// <summary>
/// Fits the consent card to what it shows: the whole card while the answer is asked for; once agreed, a
/// short card of the header, the follow-up text and its close button, with no empty space under the text.
/// </summary>
public sealed class ConsentCardFit : BaseBehaviour
{
    public RectTransform m_card;
    public RectTransform m_header;
    public RectTransform m_texts;
    public SceneObject m_acceptGroup;
    public RectTransform m_revokeGroup;

    const float MARGIN = 22f, GAP = 16f;
    Vector2 m_fullSize;
    Vector2 m_headerAt, m_textsAt, m_revokeAt;
    bool m_taken, m_short;

    protected override void OnLateUpdate()
    {
        if (m_card == null || m_header == null || m_texts == null || m_revokeGroup == null) return;
        if (!m_taken)
        {
            m_taken = true;
            m_fullSize = m_card.SizeDelta;
            (m_headerAt, m_textsAt, m_revokeAt) = (m_header.AnchoredPosition, m_texts.AnchoredPosition, m_revokeGroup.AnchoredPosition);
        }
        bool followUp = m_revokeGroup.SceneObject.ActiveSelf && (m_acceptGroup == null || !m_acceptGroup.ActiveSelf);
        if (followUp == m_short && !followUp) return;
        m_short = followUp;
        if (!followUp)
        {
            m_card.SizeDelta = m_fullSize;
            (m_header.AnchoredPosition, m_texts.AnchoredPosition, m_revokeGroup.AnchoredPosition) = (m_headerAt, m_textsAt, m_revokeAt);
            return;
        }
        // From the top: the header, the shown texts at their own height, the close button.
        float textHeight = 0f;
        int shown = 0;
        foreach (var child in m_texts.Children)
        {
            if (!child.SceneObject.ActiveSelf || child is not RectTransform rt) continue;
            textHeight += rt.Size.Y;
            shown++;
        }
        var layout = m_texts.SceneObject.GetComponent<VerticalLayoutGroup>();
        if (layout != null && shown > 1) textHeight += layout.Spacing * (shown - 1);
        float height = MARGIN + m_header.Size.Y + GAP + textHeight + GAP + m_revokeGroup.Size.Y + MARGIN;
        m_card.SizeDelta = new Vector2(m_fullSize.X, MathF.Min(height, m_fullSize.Y));
        float top = m_card.SizeDelta.Y / 2f;
        m_header.AnchoredPosition = new Vector2(m_headerAt.X, top - MARGIN - m_header.Size.Y / 2f);
        float textsTop = top - MARGIN - m_header.Size.Y - GAP;
        m_texts.AnchoredPosition = new Vector2(m_textsAt.X, textsTop - m_texts.Size.Y / 2f);
        m_revokeGroup.AnchoredPosition = new Vector2(m_revokeAt.X, textsTop - textHeight - GAP - m_revokeGroup.Size.Y / 2f);
    }
}
