/*
 * Holds the scene references of the selection screen, from the cell template and its container to
 * the buttons and labels.
 */
using Engine;

namespace TLServer.Server;

/// <summary>The forced A/B selection screen; never shown.</summary>
public class ABTestsSelection : Component
{
    public Template m_cellTemplate;
    public Transform m_cellContainer;
    public SceneObject m_analyticsLabel;
    public SceneObject m_analyticsBackground;
    public SceneObject m_doneButton;
    public SceneObject m_actionLabel;
    public SceneObject m_buttonGroup;
}
