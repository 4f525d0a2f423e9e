/*
 * Holds the state that the phases of a run share and decides, by m_state, which phase method
 * advances the run each frame. OnWake equips the jetpack and subscribes to the game events;
 * OnStart looks up the body, camera and jump line and stores the start pose. OnUpdate then calls
 * at most one phase step per frame, so a change of m_state takes effect through the next switch.
 * An open pause or pop-up halts that stepping without touching m_state, and the run continues in
 * the phase it was in. Other code reads the run through the small getters and properties.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using TLCore;
using TLCore.UI;
using TLCore.Utils;

/// <summary>
/// The player's character and the heart of a run: a state machine stepped every frame that turns, crouches,
/// runs to the jump line, jumps on the rings, fires the jetpack, bounces, slides to rest and hands over to
/// the results. Its phases are its part files: the start (Start), the run and the ring jumps (Jumps), the
/// jetpack (Flight), coming down (Landing); the numbers and sums they share are in Tuning.
/// </summary>
public partial class PlayerCharacter : BaseBehaviour, IRunView
{
    public const float TURN_TIME = 1.0f;
    public const float MIN_NO_BOUNCE_TIME = 0.2f;
    public const float GAME_OVER_TIME = 1.0f;
    public const float TRAIL_DELAY = 0.05f;
    public const float TRAIL_KILL_DIST = 7.7f;
    public const float BOOST_TIMER = 0.1f;
    public const int BURST_HAPTICS_AMOUNT = 100;
    public const float TIME_BETWEEN_FOOTSTEPS = 0.1f;
    public const float FOOTSTEP_MIN_PITCH = 0.8f;
    public const float FOOTSTEP_MAX_PITCH = 1.2f;
    public const int IDLE_ANIM_START_INDEX = 1;
    public const int IDLE_ANIM_END_INDEX = 10;
    public const int IDLE_ANIM_LAYER = 2;

    /// <summary>
    /// These names are handed to the animator as plain strings, so each must match the spelling of
    /// the parameter it drives.
    /// </summary>
    public const string PARAM_STATIC = "Static_b";
    public const string PARAM_JUMP = "Jump_b";
    public const string PARAM_SPEED = "Speed_f";
    public const string PARAM_ANIM_INT = "Animation_int";
    public const string PARAM_GROUNDED = "Grounded";
    public const string PARAM_CROUCH = "Crouch_b";
    public const string PARAM_DEATH = "Death_b";
    public const string ANIM_JETPACK_UNFOLD = "Jetpackunfold";
    public const string ANIM_JETPACK_IDLE = "JetpackIdle";

    /// <summary>
    /// Same text as FTUE.PREFAB_NAME; if the template's path changes, both constants must change.
    /// </summary>
    public const string FTUE_POPUP = "Prefabs/PopUps/FTUE";
    public const string PAUSE_POPUP = "Prefabs/Popups/PopupPausedAfterSoftReset";
    public const string FLOOR_TAG = "Floor";
    public const string CHEST_TAG = "Chest";

    /// <summary>
    /// Fixed world axes, unlike the directions of the character's Transform, which turn with it.
    /// </summary>
    static readonly Vector3 WorldForward = Vector3.UnitZ;
    static readonly Vector3 WorldUp = Vector3.UnitY;
    static readonly Vector3 WorldRight = Vector3.UnitX;

    public Animator m_animator;
    public JumpRings m_jumpRings;
    public TrailRenderer m_trailRenderer;
    public ParticleEmitter m_jumpDust;
    public Template m_playerFloor;
    /// <summary>
    /// Not set from outside: EquipJetPack takes it from the model it shows, and it is null when
    /// that model is missing.
    /// </summary>
    Animator m_jetpackAnimator;
    public ParticleEmitter m_impulse;
    public ParticleEmitter m_goldImpulse;
    public SceneObject m_defaultJetpack;
    public SceneObject m_goldJetpack;
    public AudioSource m_leftFootstepAudioSource;
    public AudioSource m_rightFootstepAudioSource;
    public AudioSource m_thrustSFX;
    public AudioSource m_perfectJumpSFX;
    public float[] m_perfectJumpPitches = new float[3];
    public List<ParticleEmitter> m_particles = new();
    public List<ParticleEmitter> m_goldParticles = new();
    float m_playerSpeed;
    float m_fuel;
    float m_boostForce;
    CameraTracker m_camera;
    JumpLine m_jumpLine;
    RigidBody m_body;
    State m_state;
    Vector3 m_startPos;
    /// <summary>
    /// The animated model has its own transform below the character, so its local offset is stored
    /// apart from m_startPos.
    /// </summary>
    Vector3 m_startCharacterOffset;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation; Identity keeps the field valid
    /// until OnStart stores the real one.
    /// </summary>
    Quaternion m_startRot = Quaternion.Identity;
    bool m_bounced;
    bool m_trySpawnChest = true;
    float m_boostTime;
    float m_footStepTimer;
    bool m_leftFootSFX = true;
    float m_thrustForce;
    /// <summary>
    /// Starts true, so GetHasFailed reports a failure until the run's code writes false.
    /// </summary>
    bool m_hasFailedThisRun = true;
    int m_previousAnimNum;
    int m_perfectJumpCount;
    bool m_petHit;
    JetPackVariant m_jetpackVariant;
    bool m_canBounce = true;
    bool m_timeScaleBoosting;
    bool m_timeScaleBoostingSlowDownStarted;
    float m_timeScaleBoostSlowDownRate;

    Routine m_idleRoutine;
    bool m_boostEffectsOn = true;
    /// <summary>
    /// Created from m_playerFloor in OnStart and owned by this character, which destroys it in
    /// OnDestroyed.
    /// </summary>
    SceneObject m_floorInstance;
    readonly Random m_random = new();

    // ----- read by the other parts of the run -----

    public State GetCharacterState() => m_state;
    public float GetCurrentFuel() => m_fuel;
    /// <summary>
    /// Height of the animated model, which can differ from this object's own by the model's local
    /// offset; the object's height is used only without an animator.
    /// </summary>
    public float GetPosY() => m_animator != null ? m_animator.Transform.Position.Y : Transform.Position.Y;
    public bool GetHasFailed() => m_hasFailedThisRun;
    public bool HasBeenHitByPet() => m_petHit;
    public bool HasBounced => m_bounced;
    public RigidBody Body => m_body;
    public JumpLine JumpLineGate => m_jumpLine;
    public float Fuel => m_fuel;
    /// <summary>
    /// A pet hit hides the gauge even while the state is still FREE_FALL.
    /// </summary>
    public bool ShowsFuelGauge => m_state == State.FREE_FALL && !m_petHit;
    /// <summary>
    /// Running asks the jump line and both jump states ask the rings; a missing line or rings, or
    /// another state, means no tap is due.
    /// </summary>
    public bool TapDue => m_state switch
    {
        State.RUN => m_jumpLine != null && m_jumpLine.TapDue,
        State.JUMP_1 or State.JUMP_2 => m_jumpRings != null && m_jumpRings.CanJump(),
        _ => false,
    };

    // ----- lifecycle -----

    protected override void OnWake()
    {
        // The variant must be set before EquipJetPack, which reads it to choose the model.
        m_jetpackVariant = JetPackVariant.GOLD;
        EquipJetPack();
        DeactivateBoostEffects();
        GameplayEvents.GameStarted += HandleGameStarted;
        GameplayEvents.GameOver += HandleGameOver;
        GameplayEvents.RestartedGame += HandleRestartedGame;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The events are static and hold a reference to their handlers: left subscribed, a
        // destroyed character would stay in memory and still be called.
        GameplayEvents.GameStarted -= HandleGameStarted;
        GameplayEvents.GameOver -= HandleGameOver;
        GameplayEvents.RestartedGame -= HandleRestartedGame;
        if (m_floorInstance != null) SceneObject.Destroy(m_floorInstance);
    }

    protected override void OnStart()
    {
        m_body = GetComponent<RigidBody>();
        m_camera = SceneObject.FindFirstOfType<CameraTracker>();
        m_jumpLine = SceneObject.FindFirstOfType<JumpLine>();
        m_startPos = Transform.Position;
        m_startRot = Transform.Rotation;
        if (m_animator != null) m_startCharacterOffset = m_animator.Transform.LocalPosition;
        // The camera has to be looked up before this, since the line and the rings receive
        // whatever m_camera holds now.
        m_jumpLine?.SetCamera(m_camera);
        m_jumpRings?.SetCamera(m_camera);
        if (m_playerFloor != null) m_floorInstance = m_playerFloor.Instantiate();
        RouteSoundsToEffects();
    }

    // The character's own sounds (steps, thrust, the perfect-jump chime) are sound effects: they follow
    // the effects switch and the mute while an ad shows.
    void RouteSoundsToEffects()
    {
        var effects = Zozidovi.Audio?.GetChannel(TLAudio.AudioManager.CHANNEL_SFX)?.GetAudioMixerGroup();
        // Without an effects channel the sources keep the output they already have.
        if (effects == null) return;
        foreach (var source in SceneObject.GetComponents<Engine.Audio.AudioSource>()) source.OutputAudioMixerGroup = effects;
    }

    /// <summary>
    /// Shows one model, hides the other and refreshes the cached animator, so it must run again
    /// after m_jetpackVariant changes.
    /// </summary>
    void EquipJetPack()
    {
        bool gold = m_jetpackVariant == JetPackVariant.GOLD;
        m_defaultJetpack?.SetActive(!gold);
        m_goldJetpack?.SetActive(gold);
        var model = gold ? m_goldJetpack : m_defaultJetpack;
        m_jetpackAnimator = model?.GetComponentInChildren<Animator>(true);
    }

    // ----- shared by the phases -----

    static UpgradeManager Upgrades => UpgradeManager.Instance;

    static TLGameSettings.GameSettings.GameSettings Settings => GameSettingsReader.Current();

    /// <summary>
    /// With no saved value the default false counts the tutorial as not done.
    /// </summary>
    static bool TutorialDone() => Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false);

    // ----- the per-frame step -----

    protected override void OnUpdate()
    {
        // Placed before the early return, so the height limit also applies while a pause or pop-up
        // is open.
        LimitHeight();
        if (RunPause.PauseShowing() || PopUpBase.IsTherePopupActive()) return;

        // A state without a case, such as WAIT, gets no step and stays until something else
        // changes m_state.
        switch (m_state)
        {
            case State.IDLE:
                // Starts the next idle routine only once the last is done, so frames spent in IDLE
                // do not stack routines.
                if (m_idleRoutine == null || m_idleRoutine.IsDone) m_idleRoutine = StartRoutine(OnCompleteIdleAnim());
                break;
            case State.CROUCH:
                Crouch();
                break;
            case State.RUN:
                RunStep();
                break;
            case State.JUMP_1:
            case State.JUMP_2:
                AirborneStep();
                break;
            case State.BOOST:
                LaunchStep();
                break;
            case State.FREE_FALL:
                FuelFlightStep();
                break;
            case State.DEATH:
                SlideStep();
                break;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Acts on the return to the app, not on leaving it; a pause already showing is not opened
        // twice.
        if (paused || RunPause.PauseShowing()) return;
        // In IDLE and WAIT no pause pop-up is opened on return.
        if (m_state == State.IDLE || m_state == State.WAIT) return;
        PopUpBase.ShowPopup<PausePopUp>(PAUSE_POPUP);
    }

    // ----- animator -----

    void SetBool(string name, bool value) => m_animator?.SetBool(name, value);
    void SetFloat(string name, float value) => m_animator?.SetFloat(name, value);
    void SetInt(string name, int value) => m_animator?.SetInt(name, value);
}
