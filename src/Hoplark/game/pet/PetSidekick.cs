/*
 * Moves the pet through a run as a small state machine. Init takes the pet's data, records the
 * start pose and subscribes to the game events, whose handlers mainly change m_petState; OnUpdate
 * then moves and animates the pet by that state. The usual path is IDLE, NONE while Turn runs,
 * RUN, WAIT, HIT and back to IDLE, with UPSET after a failed run. Beside it run two routines, the
 * idle shuffle and the turn, and the turn stops the shuffle first.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using TLCore.Utils;

/// <summary>
/// The pet: turns to face the run, runs after the character without passing it, hangs back when the jetpack
/// fires, and on the call after the bounce sprints in and kicks the character into a second flight.
/// </summary>
public partial class PetSidekick : BaseBehaviour
{
    public const float HIT_SPEED = 25f;
    public const float TURN_TIME = 1.2f;
    /// <summary>
    /// At HIT_SPEED the 15 units take 0.6 s if the character stands still straight ahead.
    /// </summary>
    public const float HIT_BEHIND = 15f;
    public const string ANIM_INT_IDLE = "IdleAnim";
    public const string ANIM_BOOL_RUN = "IsRunning";
    public const string ANIM_BOOL_UPSET = "IsUpset";
    public const string ANIM_BOOL_TURN = "IsTurning";
    public const string ANIM_TRIGGER_HIT = "PlayerHit";

    float m_accelerationRate;
    /// <summary>
    /// Grows during RUN and is added to m_velocity on each update, so the pet starts gently and
    /// then gathers pace.
    /// </summary>
    float m_currentAcceleration;
    float m_hitForce;
    float m_velocity;
    /// <summary>
    /// Seconds of braking since the jetpack fired; it is clamped to 1 where it is used, so braking
    /// takes one second.
    /// </summary>
    float m_slowingLerpTime;
    float m_maxSpeed;
    public AudioSource m_hitAudio;
    public AudioSource m_startAudio;
    AudioClip m_startAudioCLip;
    AudioClip m_hitAudioClip;
    public ParticleEmitter m_impactParticles;
    PlayerCharacter m_playerCharacter;
    Transform m_playerTransform;
    Vector3 m_startPos;
    Quaternion m_startRot = Quaternion.Identity;
    TrailRenderer m_trailRenderer;
    Animator m_animator;
    PetState m_petState;
    Routine m_shuffle;
    bool m_subscribed;
    readonly Random m_random = new();

    public PetState State => m_petState;
    public float Velocity => m_velocity;
    public float GetMaxSpeed() => m_maxSpeed;

    public void Init(PetInventoryItem pet, PlayerCharacter playerCharacter)
    {
        // Without a record a fresh pet keeps an acceleration and kick force of zero and has no
        // clips.
        if (pet != null)
        {
            m_accelerationRate = pet.petAccelertionRate;
            m_hitForce = pet.petHitForce;
            m_startAudioCLip = pet.petStartAudio;
            m_hitAudioClip = pet.petHitAudio;
        }
        m_playerCharacter = playerCharacter;
        m_playerTransform = playerCharacter?.Transform;
        // The pose at this moment is what a restart returns to, so the caller must place and turn
        // the pet before calling Init, as PetManager does.
        m_startPos = Transform.Position;
        m_startRot = Transform.Rotation;
        m_trailRenderer = GetComponent<TrailRenderer>();
        m_animator = GetComponentInChildren<Animator>(true);
        if (m_startAudio != null) m_startAudio.Clip = m_startAudioCLip;
        if (m_hitAudio != null) m_hitAudio.Clip = m_hitAudioClip;
        m_maxSpeed = GameSettingsReader.Gameplay().petMaxSpeed;
        SetStartingValues();
        // A second Init must not add the handlers again: each event would then run them twice, and
        // OnDestroyed takes off only one of each.
        if (!m_subscribed)
        {
            m_subscribed = true;
            GameplayEvents.JetpackStarted += GameplayEvents_JetpackStarted;
            GameplayEvents.PlayerReady += GameplayEvents_PlayerReady;
            GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
            GameplayEvents.GameStarted += GameplayEvents_GameStarted;
            GameplayEvents.GameOver += GameplayEvents_GameOver;
        }
        // Comes after SetStartingValues, because the shuffle's loop runs only while the state is
        // IDLE.
        StartShuffle();
    }

    public void SetStartingValues()
    {
        m_currentAcceleration = 0f;
        m_velocity = 0f;
        m_slowingLerpTime = 0f;
        m_petState = PetState.IDLE;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameplayEvents.JetpackStarted -= GameplayEvents_JetpackStarted;
        GameplayEvents.PlayerReady -= GameplayEvents_PlayerReady;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.GameOver -= GameplayEvents_GameOver;
    }

    void StartShuffle()
    {
        if (m_shuffle != null) StopRoutine(m_shuffle);
        m_shuffle = StartRoutine(ShuffleIdleAnims());
    }

    void GameplayEvents_GameStarted() => StartRoutine(Turn());
    void GameplayEvents_PlayerReady() => m_petState = PetState.RUN;

    void GameplayEvents_JetpackStarted()
    {
        m_slowingLerpTime = 0f;
        m_currentAcceleration = 0f;
        m_petState = PetState.WAIT;
    }

    void GameplayEvents_GameOver()
    {
        // Only a failed run upsets the pet; after any other ending it keeps its state.
        if (m_playerCharacter != null && m_playerCharacter.GetHasFailed()) m_petState = PetState.UPSET;
    }

    void GameplayEvents_RestartedGame()
    {
        m_currentAcceleration = 0f;
        m_velocity = 0f;
        m_slowingLerpTime = 0f;
        m_petState = PetState.IDLE;
        // Switched off before the jump back to the start, so the trail is not still emitting when
        // the pet is moved.
        if (m_trailRenderer != null) m_trailRenderer.Emitting = false;
        Transform.SetPositionAndRotation(m_startPos, m_startRot);
        m_animator?.SetBool(ANIM_BOOL_UPSET, false);
        m_animator?.SetBool(ANIM_BOOL_RUN, false);
        StartShuffle();
    }

    IEnumerator Turn()
    {
        // A shuffle left running could wake from its wait in mid-turn and start a trick.
        if (m_shuffle != null) StopRoutine(m_shuffle);
        m_petState = PetState.NONE;
        float timer = 0f;
        var start = Transform.Rotation;
        var end = Quaternion.Normalize(start * Engine.Rotation.AngleAxis(-180f, Vector3.UnitY));
        m_animator?.SetBool(ANIM_BOOL_TURN, true);
        while (timer < TURN_TIME)
        {
            timer += Time.Delta;
            Transform.Rotation = Engine.Rotation.Nlerp(start, end, timer / TURN_TIME);
            yield return null;
        }
        m_animator?.SetBool(ANIM_BOOL_TURN, false);
        // The shuffle may have been stopped in the middle of a trick with 1 to 4 still set; -1
        // clears it.
        m_animator?.SetInt(ANIM_INT_IDLE, -1);
        // The last step usually passes TURN_TIME, so the exact end rotation is set here.
        Transform.Rotation = end;
        m_startAudio?.Play();
    }

    static readonly WaitSeconds IdleBeforeShuffle = new(3f);

    // The pet idles under the start screen for as long as it shows: its waits make no garbage.
    IEnumerator ShuffleIdleAnims()
    {
        // The state is tested only between rounds. One round is 3 s of rest, a trick for about 2
        // to 6 s, then back to 0.
        while (m_petState == PetState.IDLE)
        {
            yield return IdleBeforeShuffle;
            // The upper bound of Next is exclusive, so this draws 1 to 4, one for each trick
            // state.
            m_animator?.SetInt(ANIM_INT_IDLE, m_random.Next(1, 5));
            var clock = SceneObject.Loop.Time;
            double until = clock.Now + 2f + (float)m_random.NextDouble() * 4f;
            while (clock.Now < until - 1e-9) yield return null;
            m_animator?.SetInt(ANIM_INT_IDLE, 0);
        }
        yield return null;
    }

    protected override void OnUpdate()
    {
        float dt = Time.Delta;
        switch (m_petState)
        {
            case PetState.RUN:
                m_animator?.SetBool(ANIM_BOOL_RUN, true);
                // With a rate of 10 and updates of 0.02 s, the acceleration goes 0.2, 0.4, 0.6 and
                // the velocity 0.2, 0.6, 1.2. Once the velocity reaches m_maxSpeed or passes it,
                // the next update sets it to exactly that.
                if (m_currentAcceleration < m_maxSpeed) m_currentAcceleration += m_accelerationRate * dt;
                m_velocity = m_velocity < m_maxSpeed ? m_velocity + m_currentAcceleration : m_maxSpeed;
                Transform.Translate(Vector3.UnitZ * (m_velocity * dt));
                break;
            case PetState.WAIT:
                // m_velocity is left alone here, as it is the speed the braking starts from. From
                // 9, the pet moves at 4 after half a second and at -1 after a full one, so it then
                // drifts slowly backwards for as long as it waits. The other branch is for a pet
                // that had no speed when the jetpack fired.
                if (m_velocity > 0f)
                {
                    m_slowingLerpTime += dt;
                    float t = Mathf.Clamp01(m_slowingLerpTime);
                    Transform.Translate(Vector3.UnitZ * ((m_velocity + (-1f - m_velocity) * t) * dt));
                }
                else
                {
                    m_slowingLerpTime = 0f;
                    m_animator?.SetBool(ANIM_BOOL_RUN, false);
                }
                break;
            case PetState.HIT:
                if (m_trailRenderer != null) m_trailRenderer.Emitting = true;
                m_animator?.SetBool(ANIM_BOOL_RUN, true);
                if (m_playerTransform != null)
                {
                    var to = m_playerTransform.Position - Transform.Position;
                    // Normalizing a zero vector gives NaN, which would spoil the position for
                    // good, so a pet already on the character stays put.
                    var dir = to.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
                    Transform.Position += dir * (HIT_SPEED * dt);
                }
                break;
            case PetState.UPSET:
                m_animator?.SetBool(ANIM_BOOL_RUN, false);
                m_animator?.SetInt(ANIM_INT_IDLE, 0);
                break;
        }
        // Applies in every state: whatever the move above did, the pet's Z is pulled back to the
        // character's, while X and Y are kept.
        if (m_playerTransform != null)
        {
            var p = Transform.Position;
            float z = m_playerTransform.Position.Z;
            if (p.Z > z) Transform.Position = new Vector3(p.X, p.Y, z);
        }
    }

    /// <summary>The call after the bounce: the pet comes from behind and sprints into the character.</summary>
    public void HitPlayer()
    {
        // The state is what arms the kick, since OnTriggerEnter ignores contacts in any other. X
        // and Y come from the start pose, which puts the pet back in its own lane; only Z follows
        // the character.
        m_petState = PetState.HIT;
        float z = m_playerTransform != null ? m_playerTransform.Position.Z : Transform.Position.Z;
        Transform.Position = new Vector3(m_startPos.X, m_startPos.Y, z - HIT_BEHIND);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || m_playerCharacter == null || other.SceneObject != m_playerCharacter.SceneObject) return;
        // Only the sprint of the kick phase kicks: running beside the character along the floor never does.
        if (m_petState != PetState.HIT) return;
        m_animator?.SetBool(ANIM_BOOL_RUN, false);
        m_impactParticles?.Play();
        m_animator?.SetTrigger(ANIM_TRIGGER_HIT);
        m_playerCharacter.PetKicked(m_hitForce);
        m_hitAudio?.Play();
        RunFeedback.PlaySFX(RunFeedback.PET_HIT);
        // Leaving HIT ends the chase and makes later contacts do nothing, so one HitPlayer call
        // gives at most one kick.
        m_petState = PetState.IDLE;
    }
}
