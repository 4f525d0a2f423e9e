using System.Collections;
using Engine;
using Engine.Animation;
using TLGameplay;

/// <summary>
/// Plays the staged objects' animators and timelines while a finger is down and eases them to a standstill
/// when it lifts; fades count real time so that a standing time scale does not freeze them.
/// </summary>
public sealed class CPIAnimationPlayer : Component
{
    public SceneObject[] m_gameObjects = Array.Empty<SceneObject>();
    public float m_playStopTime;

    public List<Animator> m_animators = new();
    public List<TimelinePlayer> m_directors = new();
    bool m_enabled = true;
    bool m_playing;

    public bool IsAnswering => m_enabled;
    public bool TimelinesStarted => m_playing;

    protected override void OnWake()
    {
        TouchArea.Input += Event_Input;
        CPICompletedEvent.CPILevelComplete += CPICompletedEvent_CPILevelComplete;
        foreach (var obj in m_gameObjects)
        {
            if (obj == null) continue;
            m_animators.AddRange(obj.GetComponentsInChildren<Animator>(true));
            m_directors.AddRange(obj.GetComponentsInChildren<TimelinePlayer>(true));
        }
        Stop(0f);
        Time.Scale = 1f;
    }

    protected override void OnDestroyed()
    {
        TouchArea.Input -= Event_Input;
        CPICompletedEvent.CPILevelComplete -= CPICompletedEvent_CPILevelComplete;
    }

    public void Event_Input(TouchArea.PressType press)
    {
        if (!m_enabled) return;
        if (press == TouchArea.PressType.DOWN) Play(m_playStopTime);
        else if (press == TouchArea.PressType.UP) Stop(m_playStopTime);
    }

    public void CPICompletedEvent_CPILevelComplete() => m_enabled = false;

    public void Play(float time = 0f)
    {
        foreach (var a in m_animators) FadeSpeed(a, 0f, 1f, time);
        if (!m_playing)
            foreach (var d in m_directors) d.Play();
        else if (m_directors.Count > 0)
            FadeTimeScale(0f, 1f, time);
        m_playing = true;
    }

    public void Stop(float time = 0f)
    {
        foreach (var a in m_animators) FadeSpeed(a, 1f, 0f, time);
        if (m_playing && m_directors.Count > 0) FadeTimeScale(1f, 0f, time);
    }

    // A fade of no length, or one asked for before the player is live (it wakes before it runs
    // routines), takes its end value in this frame.
    void FadeSpeed(Animator a, float init, float end, float time)
    {
        if (time > 0f && IsActiveAndEnabled) StartRoutine(SpeedOnTime(a, init, end, time));
        else if (a != null && !a.IsDestroyed) a.Speed = end;
    }

    void FadeTimeScale(float init, float end, float time)
    {
        if (time > 0f && IsActiveAndEnabled) StartRoutine(TimeScaleOnTime(init, end, time));
        else Time.Scale = end;
    }

    public IEnumerator SpeedOnTime(Animator a, float init, float end, float time)
    {
        float t = 0f;
        while (t < time)
        {
            if (a != null && !a.IsDestroyed) a.Speed = init + Mathf.Clamp01(t / time) * (end - init);
            t += Time.UnscaledDelta;
            yield return null;
        }
        if (a != null && !a.IsDestroyed) a.Speed = end;
    }

    public IEnumerator TimeScaleOnTime(float init, float end, float time)
    {
        float t = 0f;
        while (t < time)
        {
            Time.Scale = init + Mathf.Clamp01(t / time) * (end - init);
            t += Time.UnscaledDelta;
            yield return null;
        }
        Time.Scale = end;
    }
}
