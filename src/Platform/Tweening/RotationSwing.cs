using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A rotation tween that lives on its object: the local rotation swings between two Euler poses and
/// back for ever, from the moment the object starts. It has its own speed factor, pauses where it is
/// and restarts from its first pose.
/// </summary>
public sealed class RotationSwing : Component
{
    Tween m_tween;
    float m_timeScale = 1f;

    /// <summary>Local Euler angles (degrees) the swing starts from.</summary>
    public Vector3 From { get; set; } = new(0f, 0f, 90f);
    public Vector3 To { get; set; } = new(0f, 0f, -90f);
    /// <summary>Seconds one way.</summary>
    public float Duration { get; set; } = 1f;
    public Ease Ease { get; set; } = Ease.InOutSine;
    public bool PlayOnStart { get; set; } = true;
    public bool Unscaled { get; set; }

    /// <summary>Speed factor of the swing: 2 swings twice as fast, 0.5 half as fast.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            m_timeScale = float.IsNaN(value) || float.IsInfinity(value) ? 1f : Math.Max(0f, value);
            if (m_tween != null) m_tween.TimeScale = m_timeScale;
        }
    }

    public bool IsPlaying => m_tween is { IsPlaying: true };
    public Tween Tween => m_tween;

    protected internal override void OnStart()
    {
        if (PlayOnStart && m_tween == null) Restart();
    }

    /// <summary>Resumes a paused swing, or starts one.</summary>
    public void Play()
    {
        if (m_tween is { IsActive: true }) m_tween.Play();
        else Restart();
    }

    public void Pause() => m_tween?.Pause();

    /// <summary>Back to the first pose, swinging.</summary>
    public void Restart()
    {
        m_tween?.Kill();
        Transform.LocalEulerAngles = From;
        m_tween = SceneObject.Loop.Tweens.RotateLoop(Transform, From, To, Duration, Ease)
            .SetUnscaled(Unscaled)
            .SetTimeScale(m_timeScale);
    }

    public void Stop()
    {
        m_tween?.Kill();
        m_tween = null;
    }

    protected internal override void OnDestroyed() => Stop();
}
