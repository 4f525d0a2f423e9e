using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using TLCore.Utils;

/// <summary>
/// The follow camera: an offset from the character that pans from the start view to the play view, a
/// follow factor reset on every jump that grows back, and a zoom towards the character in slow motion.
/// </summary>
public class CameraTracker : BaseBehaviour
{
    public const float PAN_TIME = 1.0f;
    const float HOLD_TIME = 0.4f;

    public Vector3 m_startPos;
    public Vector3 m_playPos;
    public AnimationCurve m_panCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float m_maxLerp = 0.35f;
    public float m_chaseLerp = 0.12f;
    public float m_lerpToAdd = 0.25f;
    PlayerCharacter m_playerCharacter;
    internal Vector3 m_offset;
    internal Vector3 m_startOffset;
    internal Vector3 m_playOffset;
    internal float m_lerp;
    bool m_canUpdatePos = true;
    Routine m_pan;

    protected override void OnWake() => GameplayEvents.RestartedGame += HandleRestartedGame;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= HandleRestartedGame;
    }

    protected override void OnStart()
    {
        m_playerCharacter = SceneObject.FindFirstOfType<PlayerCharacter>();
        var at = m_playerCharacter != null ? m_playerCharacter.Transform.Position : Vector3.Zero;
        m_startOffset = m_startPos - at;
        m_offset = m_startOffset;
        m_playOffset = m_playPos - at;
        m_lerp = 0f;
    }

    public Vector3 Offset => m_offset;
    public float Lerp => m_lerp;

    protected override void OnFixedUpdate()
    {
        if (m_playerCharacter == null) return;
        var p = Transform.Position;
        var target = m_playerCharacter.Transform.Position + m_offset;
        Transform.Position = p + Mathf.Clamp01(m_lerp) * (target - p);
    }

    protected override void OnUpdate()
    {
        if (m_canUpdatePos) m_lerp = MathF.Min(m_maxLerp, m_lerp + m_lerpToAdd * Time.Delta);
    }

    /// <summary>At the start of a run: from the start view to the play view over one second.</summary>
    public void PanOut()
    {
        if (m_pan != null) StopRoutine(m_pan);
        m_pan = StartRoutine(PanRoutine());
    }

    IEnumerator PanRoutine()
    {
        float e = 0f;
        while (true)
        {
            e += Time.Delta;
            float c = Mathf.Clamp01(m_panCurve?.Evaluate(e) ?? e);
            m_offset = m_startOffset + (m_playOffset - m_startOffset) * c;
            yield return null;
            if (e >= PAN_TIME)
            {
                m_offset = m_playOffset;
                m_pan = null;
                yield break;
            }
        }
    }

    /// <summary>When running starts: hold still a moment, then follow.</summary>
    public void StartCam()
    {
        m_canUpdatePos = false;
        StartRoutine(StartCamRoutine());
    }

    IEnumerator StartCamRoutine()
    {
        m_lerp = 0f;
        yield return new WaitSeconds(HOLD_TIME);
        m_canUpdatePos = true;
        m_lerp = m_chaseLerp;
    }

    public void ChaseCam() => m_lerp = m_chaseLerp;

    /// <summary>Each frame of slow motion: the target closes in on the character.</summary>
    public void ZoomIn() => m_offset *= 1f - Mathf.Clamp01(Time.Delta);

    public void StopZoomIn() => m_offset = m_playOffset;

    void HandleRestartedGame()
    {
        if (m_pan != null)
        {
            StopRoutine(m_pan);
            m_pan = null;
        }
        m_canUpdatePos = false;
        m_lerp = 1f;
        m_offset = m_startOffset;
    }
}
