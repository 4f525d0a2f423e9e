using Engine;
using Engine.UI;

namespace TLXPromo.UI;

/// <summary>Shows and hides the privacy panel; its click button opens the privacy link.</summary>
public sealed class InfoButtonController : Component
{
    public SceneObject m_policyObject;
    public Button m_policyClickButton;
    public bool m_policyShown;

    public void OpenPolicy()
    {
        m_policyShown = !m_policyShown;
        m_policyObject?.SetActive(m_policyShown);
    }

    public Button GetPolicyClickButton() => m_policyClickButton;
}
