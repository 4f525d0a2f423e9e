using Engine;

namespace TLGameplay;

/// <summary>Destroys its object a set time (scaled) after it wakes, or after it starts.</summary>
public sealed class KillMePlease : Component
{
    public bool m_onAwake = true;
    public float m_killTime;

    float m_deadline = float.PositiveInfinity;

    protected override void OnWake()
    {
        if (m_onAwake) m_deadline = Time.Now + m_killTime;
    }

    protected override void OnStart()
    {
        if (!m_onAwake) m_deadline = Time.Now + m_killTime;
    }

    protected override void OnUpdate()
    {
        if (Time.Now >= m_deadline) SceneObject.Destroy(SceneObject);
    }
}
