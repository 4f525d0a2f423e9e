using Engine;

namespace TLServer.Server;

/// <summary>A test's cell of the forced A/B selection screen; never shown.</summary>
public class ABTestSelectionCell : Component
{
    public Template m_optionTemplate;
    public SceneObject m_testNameLabel;
    public Transform m_optionsParent;
}
