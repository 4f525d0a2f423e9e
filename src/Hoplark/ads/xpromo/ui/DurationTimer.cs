using Engine;
using TLXPromo.Events;

namespace TLXPromo.UI;

/// <summary>Counts a stage's duration in unscaled time and says once when it has run out.</summary>
public sealed class DurationTimer : Component
{
    public float m_remaining;
    public bool m_running;
    public float m_fullTime = 10f;

    public void StartTimer(float seconds)
    {
        m_fullTime = seconds;
        m_remaining = seconds;
        m_running = true;
    }

    protected override void OnUpdate()
    {
        if (!m_running || m_remaining <= 0f) return;
        m_remaining -= SceneObject.Loop.Time.UnscaledDelta;
        if (m_remaining > 0f) return;
        m_running = false;
        XPromoDisplayDriverEvents.SendDurationTimerEndedEvent();
    }
}
