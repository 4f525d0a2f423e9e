using Engine;
using Engine.Animation;
using TLCore.Utils;

/// <summary>
/// The line where the first tap is due: grades the tap by the character's distance to it, slows time once
/// the character has passed it, and ends the run when the character overshoots it.
/// </summary>
public partial class JumpLine : BaseBehaviour
{
    public float m_maxSlowdown = 0.15f;
    public float m_overshootDistance = 5f;
    public AnimationCurve m_slowdownCurve = new(new Keyframe(0f, 0.15f), new Keyframe(0.8f, 0.15f), new Keyframe(1f, 1f));
    PlayerCharacter m_player;
    bool m_slowedDown;
    internal bool m_failed;
    internal Quality m_quality;
    CameraTracker m_camera;

    protected override void OnWake()
    {
        m_player = SceneObject.FindFirstOfType<PlayerCharacter>();
        GameplayEvents.RestartedGame += HandleRestartedGame;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= HandleRestartedGame;
    }

    public void SetCamera(CameraTracker camera) => m_camera = camera;
    public Quality GetJumpQuality() => m_quality;
    public bool DidFail() => m_failed;
    public bool IsSlowedDown => m_slowedDown;

    /// <summary>How far before the line the tap hint shows: about half a second of running.</summary>
    public const float TAP_HINT_DISTANCE = 8f;

    /// <summary>True from shortly before the line until the tap or the overshoot, while nobody has jumped yet.</summary>
    public bool TapDue => m_player != null && m_quality == Quality.NONE && !m_failed
        && m_player.GetCharacterState() == PlayerCharacter.State.RUN
        && m_player.Transform.Position.Z >= Transform.Position.Z - TAP_HINT_DISTANCE;

    protected override void OnUpdate()
    {
        if (m_player == null) m_player = SceneObject.FindFirstOfType<PlayerCharacter>();
        if (m_player == null) return;
        // While the pause or tutorial pop-up holds the game the player cannot tap: the line neither
        // writes the time scale nor moves its slow motion on.
        if (RunPause.GameHeld()) return;

        if (m_player.GetCharacterState() == PlayerCharacter.State.RUN && m_quality == Quality.NONE)
        {
            float line = Transform.Position.Z;
            float p = m_player.Transform.Position.Z;
            float d = m_overshootDistance;
            float r = line + d - p;
            if (r < d)
            {
                m_slowedDown = true;
                float curve = m_slowdownCurve?.Evaluate(d > 0f ? r / d : 0f) ?? 1f;
                RunTimeScale.Set(MathF.Max(m_maxSlowdown, curve));
                m_camera?.ZoomIn();
            }
            if (r <= 0f)
            {
                m_failed = true;
                GameplayEvents.SendGameOverEvent();
            }
        }
        else if (m_slowedDown)
        {
            m_slowedDown = false;
            RunTimeScale.Set(1f);
            m_camera?.StopZoomIn();
        }
    }

    /// <summary>The first tap: graded by where the character is against the line; an early tap is OKAY.</summary>
    public void Jump()
    {
        float line = Transform.Position.Z;
        float p = m_player != null ? m_player.Transform.Position.Z : line;
        float perfect = GetPerfectDistance();
        float good = GetGoodDistance();
        if (IsInRangeInclusive(p, line - perfect, line + perfect)) m_quality = Quality.PERFECT;
        else if (IsInRangeInclusive(p, line - good, line + good)) m_quality = Quality.GOOD;
        else m_quality = Quality.OKAY;
        RunTimeScale.Set(1f);
        m_camera?.StopZoomIn();
        GameplayEvents.SendPlayerJumped(m_quality);
    }

    float GetPerfectDistance() => GameSettingsReader.Gameplay().jumpLinePerfectDistance;
    float GetGoodDistance() => GameSettingsReader.Gameplay().jumpLineGoodDistance;

    static bool IsInRangeInclusive(float value, float bottom, float top) => bottom <= value && value <= top;

    void HandleRestartedGame()
    {
        m_quality = Quality.NONE;
        m_failed = false;
    }
}
