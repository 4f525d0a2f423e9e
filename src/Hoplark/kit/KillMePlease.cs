using System.Collections;
using Engine;

namespace TLGameplay;

/// <summary>Destroys its object a set time after it wakes, or after it starts.</summary>
public sealed class KillMePlease : Component
{
    public bool m_onAwake = true;
    public float m_killTime;

    protected internal override void OnWake()
    {
        if (m_onAwake) StartRoutine(KillAfter(m_killTime));
    }

    protected internal override void OnStart()
    {
        if (!m_onAwake) StartRoutine(KillAfter(m_killTime));
    }

    IEnumerator KillAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        SceneObject.Destroy(SceneObject);
    }
}
