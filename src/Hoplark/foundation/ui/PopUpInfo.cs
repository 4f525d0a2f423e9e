using Engine.UI;

namespace TLCore.UI;

/// <summary>The information pop-up: a body text and a close button.</summary>
public partial class PopUpInfo : PopUpBase
{
    public Text m_bodyText;

    /// <summary>Puts the text in the body; an empty text keeps the template's own.</summary>
    public void Init(string bodyTextOverride)
    {
        if (!string.IsNullOrEmpty(bodyTextOverride) && m_bodyText != null) m_bodyText.Value = bodyTextOverride;
    }
}
