using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using TLCore.Utils;

/// <summary>
/// The landing rings of the second and third taps: a ring on the floor under the falling character shows
/// its height; a tap near the floor is graded by height and by how long the slow motion has lasted, and
/// the run ends when that slow motion runs out.
/// </summary>
public class JumpRings : BaseBehaviour
{
    public const float DISTANCE_FOR_JUMP = 2.0f;
    public const float RING_DAMPEN_AMOUNT = 0.5f;
    const float RING_ABOVE_FLOOR = 0.1f;
    const float SLOWDOWN_HEIGHT = 1.0f;

    public PlayerCharacter m_player;
    public Transform m_heightRing;
    public float m_floorPos = -15f;
    public float m_maxSlowdown = 0.15f;
    public float m_slowDownTime = 0.6f;
    public float m_slowDownPerfectTime = 0.25f;
    public AnimationCurve m_slowdownCurve = new(new Keyframe(0f, 0.15f), new Keyframe(0.75f, 0.15f), new Keyframe(1f, 0.6f));
    Vector3 m_startOffset;
    Vector3 m_ringStartScale = Vector3.One;
    internal float m_diff;
    internal float m_timer;
    internal bool m_falling;
    bool m_slowedDown;
    internal bool m_failed;
    internal JumpLine.Quality m_quality;
    CameraTracker m_camera;
    RigidBody m_playerBody;

    protected override void OnWake() => GameplayEvents.RestartedGame += HandleRestartedGame;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.RestartedGame -= HandleRestartedGame;
    }

    protected override void OnStart()
    {
        m_startOffset = Transform.LocalPosition;
        if (m_heightRing != null) m_ringStartScale = m_heightRing.LocalScale;
    }

    public void SetCamera(CameraTracker camera) => m_camera = camera;
    public JumpLine.Quality GetJumpQuality() => m_quality;
    public bool DidFail() => m_failed;
    public bool IsSlowedDown => m_slowedDown;

    /// <summary>A ring tap is allowed near the floor once the character falls.</summary>
    public bool CanJump() => m_diff < DISTANCE_FOR_JUMP && m_falling;

    protected override void OnUpdate()
    {
        if (m_player == null) return;
        // A held game (pause or tutorial pop-up) must not let a ring's time run out while no tap is possible.
        if (RunPause.GameHeld()) return;

        var state = m_player.GetCharacterState();
        if (state == PlayerCharacter.State.JUMP_1 || state == PlayerCharacter.State.JUMP_2)
        {
            var pos = Transform.Position;
            Transform.Position = new Vector3(pos.X, m_floorPos + RING_ABOVE_FLOOR, pos.Z);
            m_diff = m_player.GetPosY() - m_floorPos;
            if (m_heightRing != null) m_heightRing.LocalScale = m_ringStartScale * (m_diff * RING_DAMPEN_AMOUNT + 1f);

            m_playerBody ??= m_player.GetComponent<RigidBody>();
            if (m_playerBody != null && !m_falling && m_playerBody.Velocity.Y < 0f) m_falling = true;

            if (m_diff <= SLOWDOWN_HEIGHT && m_falling)
            {
                m_timer += Time.Delta;
                m_slowedDown = true;
                float curve = m_slowdownCurve?.Evaluate(m_slowDownTime > 0f ? 1f - m_timer / m_slowDownTime : 0f) ?? 1f;
                RunTimeScale.Set(MathF.Max(m_maxSlowdown, curve));
                m_camera?.ZoomIn();
                if (m_timer >= m_slowDownTime)
                {
                    m_failed = true;
                    GameplayEvents.SendGameOverEvent();
                }
            }
        }
        else if (m_slowedDown)
        {
            m_slowedDown = false;
            RunTimeScale.Set(1f);
            m_camera?.StopZoomIn();
            m_timer = 0f;
        }
    }

    /// <summary>The second and third taps, only when <see cref="CanJump"/> held.</summary>
    public void Jump()
    {
        float t = m_timer;
        m_falling = false;
        RunTimeScale.Set(1f);
        m_camera?.StopZoomIn();
        float perfect = GetPerfectDistance();
        float good = GetGoodDistance();
        if (t <= m_slowDownPerfectTime && m_diff <= perfect) m_quality = JumpLine.Quality.PERFECT;
        else if (t <= m_slowDownPerfectTime && m_diff <= good) m_quality = JumpLine.Quality.GOOD;
        else m_quality = JumpLine.Quality.OKAY;
        m_timer = 0f;
        GameplayEvents.SendPlayerJumped(m_quality);
    }

    float GetPerfectDistance() => GameSettingsReader.Gameplay().jumpRingsPerfectDistance;
    float GetGoodDistance() => GameSettingsReader.Gameplay().jumpRingsGoodDistance;

    void ResetRingTransforms()
    {
        Transform.LocalPosition = m_startOffset;
        if (m_heightRing != null) m_heightRing.LocalScale = m_ringStartScale;
    }

    void HandleRestartedGame()
    {
        m_quality = JumpLine.Quality.NONE;
        m_diff = 0f;
        m_timer = 0f;
        m_falling = false;
        ResetRingTransforms();
        m_failed = false;
    }
}
