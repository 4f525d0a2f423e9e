using Engine;

namespace TLServer.Server;

/// <summary>An option of the forced A/B selection screen; never shown (the forced mode is off).</summary>
public class ABTestOptionItem : Component
{
    public SceneObject m_background;
    public SceneObject m_label;
}
