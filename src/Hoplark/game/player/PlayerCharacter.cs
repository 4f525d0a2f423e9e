using System.Collections;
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
/// the results.
/// </summary>
public partial class PlayerCharacter : BaseBehaviour, IRunView
{
    public const float TURN_TIME = 1.0f;
    public const float RUN_FORCE = 17.0f;
    public const float BOUNCING_FORWARD_FORCE = 15.0f;
    public const float BOUNCING_IMPULSE_MULTIPLIER = 0.3f;
    public const float BOUNCE_MIN_IMPULSE = 7f;
    public const float BOUNCE_MAX_IMPULSE = 16f;
    public const float MIN_NO_BOUNCE_TIME = 0.2f;
    public const float GAME_OVER_TIME = 1.0f;
    public const float DEATH_FORCE_WIN = 7.0f;
    public const float DEATH_FORCE_FAIL = 3.0f;
    public const float DEATH_FORCE_SPAWN_CHEST = 12.0f;
    public const float DEATH_CHEST_BACKWARDS_FORCE = -5.0f;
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
    public static int MIN_COINS_GIVEN = 10;

    public const string PARAM_STATIC = "Static_b";
    public const string PARAM_JUMP = "Jump_b";
    public const string PARAM_SPEED = "Speed_f";
    public const string PARAM_ANIM_INT = "Animation_int";
    public const string PARAM_GROUNDED = "Grounded";
    public const string PARAM_CROUCH = "Crouch_b";
    public const string PARAM_DEATH = "Death_b";
    public const string ANIM_JETPACK_UNFOLD = "Jetpackunfold";
    public const string ANIM_JETPACK_IDLE = "JetpackIdle";

    public const string FTUE_POPUP = "Prefabs/PopUps/FTUE";
    public const string PAUSE_POPUP = "Prefabs/Popups/PopupPausedAfterSoftReset";
    public const string FLOOR_TAG = "Floor";
    public const string CHEST_TAG = "Chest";

    static readonly Vector3 WorldForward = Vector3.UnitZ;
    static readonly Vector3 WorldUp = Vector3.UnitY;
    static readonly Vector3 WorldRight = Vector3.UnitX;

    public Animator m_animator;
    public JumpRings m_jumpRings;
    public float m_perfectMultipler = 4.5f;
    public float m_goodMultipler = 2.75f;
    public float m_okayMultipler = 1.0f;
    public float m_secondJumpMultiplier = 1.2f;
    public TrailRenderer m_trailRenderer;
    public ParticleEmitter m_jumpDust;
    public Template m_playerFloor;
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
    Vector3 m_startCharacterOffset;
    Quaternion m_startRot = Quaternion.Identity;
    bool m_bounced;
    bool m_trySpawnChest = true;
    float m_boostTime;
    float m_footStepTimer;
    bool m_leftFootSFX = true;
    float m_thrustForce;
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
    SceneObject m_floorInstance;
    readonly Random m_random = new();

    // ----- read by the other parts of the run -----

    public State GetCharacterState() => m_state;
    public float GetCurrentFuel() => m_fuel;
    public float GetPosY() => m_animator != null ? m_animator.Transform.Position.Y : Transform.Position.Y;
    public bool GetHasFailed() => m_hasFailedThisRun;
    public bool HasBeenHitByPet() => m_petHit;
    public bool HasBounced => m_bounced;
    public RigidBody Body => m_body;
    public JumpLine JumpLineGate => m_jumpLine;
    public float Fuel => m_fuel;
    public bool ShowsFuelGauge => m_state == State.FREE_FALL && !m_petHit;
    public bool TapDue => m_state switch
    {
        State.RUN => m_jumpLine != null && m_jumpLine.TapDue,
        State.JUMP_1 or State.JUMP_2 => m_jumpRings != null && m_jumpRings.CanJump(),
        _ => false,
    };

    // ----- lifecycle -----

    protected override void OnWake()
    {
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
        if (effects == null) return;
        foreach (var source in SceneObject.GetComponents<Engine.Audio.AudioSource>()) source.OutputAudioMixerGroup = effects;
    }

    void EquipJetPack()
    {
        bool gold = m_jetpackVariant == JetPackVariant.GOLD;
        m_defaultJetpack?.SetActive(!gold);
        m_goldJetpack?.SetActive(gold);
        var model = gold ? m_goldJetpack : m_defaultJetpack;
        m_jetpackAnimator = model?.GetComponentInChildren<Animator>(true);
    }

    // ----- forces -----

    static UpgradeManager Upgrades => UpgradeManager.Instance;

    /// <summary>The jump force of the upgrades times the factor of the line's (or the rings') grade.</summary>
    public float GetJumpForce(bool jumpLine)
    {
        var quality = jumpLine ? (m_jumpLine?.m_quality ?? JumpLine.Quality.NONE) : (m_jumpRings?.m_quality ?? JumpLine.Quality.NONE);
        return Upgrades.GetJumpForce() * GradeFactor(quality);
    }

    float GradeFactor(JumpLine.Quality quality) => quality switch
    {
        JumpLine.Quality.PERFECT => m_perfectMultipler,
        JumpLine.Quality.GOOD => m_goodMultipler,
        JumpLine.Quality.OKAY => m_okayMultipler,
        _ => 1f,
    };

    /// <summary>The boost time in whole seconds: the milliseconds divided by 1000 in integers.</summary>
    public static float BoostSeconds(long jetpackBoostTimeMs) => jetpackBoostTimeMs / 1000;

    /// <summary>The bounce's upward impulse from the contact impulse's length.</summary>
    public static float BounceImpulse(float contactImpulse) =>
        Math.Clamp(contactImpulse * BOUNCING_IMPULSE_MULTIPLIER, BOUNCE_MIN_IMPULSE, BOUNCE_MAX_IMPULSE);

    /// <summary>The boost's time scale for a jetpack level; 1 without the settings group; a missing or non-positive cap caps nothing.</summary>
    public static float BoostTimeScale(TLGameSettings.GameSettings.TimescaleBoostSettings settings, int jetpackLevel)
    {
        if (settings == null) return 1f;
        float v = settings.jetpackBoostLevelMultiplier * settings.jetpackBoostLevelMultiplier * jetpackLevel + 1f;
        if (float.IsNaN(v) || v < 1f) return 1f;
        // A cap of 0 would stop game time, and the boost, which counts game time, would never end.
        float cap = settings.maxBoostValue;
        return cap > 0f ? MathF.Min(v, cap) : v;
    }

    /// <summary>The coins a run pays for its rounded distance.</summary>
    public static int CoinsForDistance(int roundedDistance) => Math.Max(MIN_COINS_GIVEN, roundedDistance);

    static TLGameSettings.GameSettings.GameSettings Settings => GameSettingsReader.Current();

    static bool TutorialDone() => Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false);

    // ----- the per-frame step -----

    protected override void OnUpdate()
    {
        LimitHeight();
        if (RunPause.PauseShowing() || PopUpBase.IsTherePopupActive()) return;

        switch (m_state)
        {
            case State.IDLE:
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

    void Crouch()
    {
        SetBool(PARAM_CROUCH, true);
        SetBool(PARAM_STATIC, true);
        SetFloat(PARAM_SPEED, 0f);
        SetInt(PARAM_ANIM_INT, 0);
        if (TutorialDone())
        {
            StartRoutine(StartRunning());
            m_state = State.WAIT;
        }
        else
        {
            m_state = State.RUN_FTUE;
            ShowTutorial(FTUE.FtueType.RUN, FtueRunClosed);
        }
    }

    // A tutorial whose template is missing closes at once: the run must not wait for a pop-up that never opens.
    static void ShowTutorial(FTUE.FtueType ftueType, Action closed)
    {
        var popup = PopUpBase.ShowPopup<FTUE>(FTUE_POPUP, closed);
        if (popup == null)
        {
            closed();
            return;
        }
        // The boost tutorial opens with time held at 0: on scaled time its animations, and with them its
        // continue button and its close, would never move on.
        foreach (var animator in popup.SceneObject.GetComponentsInChildren<Animator>(true)) animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        popup.Initialise(ftueType);
    }

    void RunStep()
    {
        SetFloat(PARAM_SPEED, m_playerSpeed);
        Transform.Position += WorldForward * (RUN_FORCE * Time.Delta);
        TryPlayFootStep();
        if (!RunInput.TouchBegan()) return;

        RunFeedback.Haptic(RunFeedback.MEDIUM);
        SetYPosBeforeJump();
        SetBool(PARAM_JUMP, true);
        SetBool(PARAM_GROUNDED, false);
        if (m_body != null)
        {
            m_body.Velocity = Vector3.Zero;
            m_body.AddForce(WorldUp * GetJumpForce(true), ForceMode.Impulse);
        }
        m_state = State.JUMP_1;
        PlayPlayerLaunchEffect();
        m_jumpLine?.Jump();
        if (m_jumpLine != null && m_jumpLine.m_quality == JumpLine.Quality.PERFECT) PlayerGotPerfectJump();
        else RunFeedback.PlaySFX(RunFeedback.JUMP);
        m_camera?.ChaseCam();
        StartRoutine(KillJump());
    }

    void AirborneStep()
    {
        float forward = m_state == State.JUMP_1 ? GetJumpForce(true) : GetJumpForce(false);
        Transform.Position += WorldForward * (forward * Time.Delta);
        if (!RunInput.TouchBegan() || m_jumpRings == null || !m_jumpRings.CanJump()) return;

        if (m_state == State.JUMP_1)
        {
            SetYPosBeforeJump();
            PlayPlayerLaunchEffect();
            SetBool(PARAM_JUMP, true);
            SetBool(PARAM_GROUNDED, true);
            if (m_body != null)
            {
                m_body.Velocity = Vector3.Zero;
                m_body.AddForce(WorldUp * (GetJumpForce(false) * m_secondJumpMultiplier), ForceMode.Impulse);
            }
            m_state = State.JUMP_2;
        }
        else
        {
            SetYPosBeforeJump();
            PlayPlayerLaunchEffect();
            m_jumpRings.SceneObject.SetActive(false);
            if (m_body != null) m_body.Freeze ^= FreezeAxes.RotationX;
            SetBool(PARAM_JUMP, true);
            SetBool(PARAM_GROUNDED, true);
            SetFloat(PARAM_SPEED, m_playerSpeed);
            m_jetpackAnimator?.Play(ANIM_JETPACK_UNFOLD);
            if (m_body != null) m_body.Velocity = Vector3.Zero;
            m_state = State.BOOST;
            m_timeScaleBoosting = true;
            m_timeScaleBoostingSlowDownStarted = false;
            GameplayEvents.SendJetpackStarted();
            m_hasFailedThisRun = false;
        }

        m_jumpRings.Jump();
        if (m_jumpRings.m_quality == JumpLine.Quality.PERFECT) PlayerGotPerfectJump();
        else RunFeedback.PlaySFX(RunFeedback.JUMP);
        m_camera?.ChaseCam();
        RunFeedback.Haptic(RunFeedback.MEDIUM);
        StartRoutine(NotGrounded());
    }

    void PlayerGotPerfectJump()
    {
        // A run has at most three graded taps; the index is kept inside the array all the same.
        if (m_perfectJumpSFX != null && m_perfectJumpPitches != null && m_perfectJumpPitches.Length > 0)
        {
            m_perfectJumpSFX.Pitch = m_perfectJumpPitches[Math.Min(m_perfectJumpCount, m_perfectJumpPitches.Length - 1)];
            m_perfectJumpSFX.Play();
        }
        m_perfectJumpCount++;
    }

    void LaunchStep()
    {
        m_goldImpulse?.Play();
        if (m_timeScaleBoosting)
        {
            int level = Upgrades.GetUpgradeLevel(UpgradeManager.UpgradeType.JETPACK);
            RunTimeScale.Set(BoostTimeScale(Settings.timescaleBoostSettings, level));
        }
        StartRoutine(Boost());
        m_state = State.WAIT;
    }

    IEnumerator Boost()
    {
        if (m_body != null) m_body.Velocity = Vector3.Zero;
        RunFeedback.PlaySFX(RunFeedback.JET_PACK_START);
        m_thrustSFX?.Play();
        var jetpack = UpgradeManager.Jetpack;
        float b = BoostSeconds(jetpack.jetpackBoostTime);
        RunFeedback.TriggerBurst(BURST_HAPTICS_AMOUNT, b / 100f, RunFeedback.MEDIUM, false, null);
        float forwardFactor = Upgrades.GetJetpackBoostUpForceMultiplier();
        float t = 0f;
        while (t < b)
        {
            t += Time.Delta;
            var velocity = WorldUp * m_boostForce + WorldForward * (m_boostForce * forwardFactor);
            if (m_body != null)
            {
                m_body.Velocity = velocity;
                var v = velocity.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(velocity);
                m_body.Rotation = Engine.Rotation.LookRotation(Vector3.Cross(WorldRight, v), WorldUp);
            }
            ActivateBoostEffects();
            yield return null;
        }
        m_body?.AddTorque(WorldRight * ((float)m_random.NextDouble() - 0.5f) * GameSettingsReader.Gameplay().torqueStrengthBoost);
        if (TutorialDone())
        {
            m_state = State.FREE_FALL;
        }
        else
        {
            // Held through the pop-up holders, so a pause opened and closed meanwhile cannot start time under the tutorial.
            GameTimeScale.Hold(RunTimeScale.BOOST_TUTORIAL);
            m_state = State.BOOST_FTUE;
            ShowTutorial(FTUE.FtueType.BOOST, FtueBoostClosed);
        }
        m_thrustSFX?.Stop();
    }

    /// <summary>
    /// The most the random spin of the flight may tip the character from upright, in degrees: past a right
    /// angle its thrust, along its own up, would push it down with the flames pointing at the sky.
    /// </summary>
    public const float MAX_FLIGHT_TILT = 75f;

    void FuelFlightStep()
    {
        KeepFlightTilt();
        float scale = Time.Scale;
        if (RunInput.TouchHeld() && m_fuel > 0f)
        {
            if (RunInput.TouchBegan()) m_goldImpulse?.Play();
            m_fuel -= scale;
            if (m_body != null)
            {
                m_body.AddForce(Transform.Up * (m_thrustForce * scale));
                m_body.AddTorque(WorldRight * (((float)m_random.NextDouble() - 0.5f) * GameSettingsReader.Gameplay().torqueStrengthJetpack));
            }
            if (m_boostTime > 0f) m_boostTime -= Time.Delta;
            else
            {
                m_boostTime = BOOST_TIMER;
                RunFeedback.Haptic(RunFeedback.MEDIUM);
            }
            ActivateBoostEffects();
            if (m_thrustSFX != null && !m_thrustSFX.IsPlaying) m_thrustSFX.Play();
        }
        else
        {
            m_thrustSFX?.Stop();
            DeactivateBoostEffects();
        }

        var boost = Settings.timescaleBoostSettings;
        if (boost == null) return;
        if (m_timeScaleBoosting && Transform.Position.Y <= boost.startBoostSlowDownYHeight &&
            (m_body?.Velocity.Y ?? 0f) <= boost.startBoostSlowDownYVelocity)
        {
            m_timeScaleBoosting = false;
            m_timeScaleBoostingSlowDownStarted = true;
            m_timeScaleBoostSlowDownRate = (Time.Scale - 1f) / (boost.boostSlowDownDuration / 1000f);
        }
        if (m_timeScaleBoostingSlowDownStarted && Time.Scale > 1f)
        {
            float next = Time.Scale - m_timeScaleBoostSlowDownRate * Time.UnscaledDelta;
            if (!(next >= 1f))
            {
                next = 1f;
                m_timeScaleBoostingSlowDownStarted = false;
            }
            RunTimeScale.Set(next);
        }
    }

    void ActivateBoostEffects() => SetBoostEffects(true);
    void DeactivateBoostEffects() => SetBoostEffects(false);

    void SetBoostEffects(bool on)
    {
        if (m_boostEffectsOn == on) return;
        m_boostEffectsOn = on;
        var list = m_jetpackVariant == JetPackVariant.GOLD ? m_goldParticles : m_particles;
        if (list == null) return;
        foreach (var effect in list)
            if (effect != null) effect.EmissionEnabled = on;
    }

    void LimitHeight()
    {
        var cap = Settings.heightCapSettings;
        if (cap == null || m_body == null) return;
        float f = HeightCapFactor(cap, Transform.Position.Y, Time.Delta);
        if (f == 1f) return;
        var v = m_body.Velocity;
        v.Y *= f;
        m_body.Velocity = v;
    }

    /// <summary>What the vertical speed is multiplied by this frame at height <paramref name="y"/>: 1 at and below the lower height.</summary>
    public static float HeightCapFactor(TLGameSettings.GameSettings.GameSettings.HeightCapSettings cap, float y, float delta)
    {
        if (cap == null || y <= cap.minHeight || cap.maxHeight <= cap.minHeight) return 1f;
        float t = (MathF.Min(cap.maxHeight, y) - cap.minHeight) / (cap.maxHeight - cap.minHeight);
        float f = (1f - cap.maxHeightFraction) * (1f - t) + cap.maxHeightFraction;
        return MathF.Pow(f, delta / 0.016f);
    }

    void TryPlayFootStep()
    {
        if (m_footStepTimer > 0f)
        {
            m_footStepTimer -= Time.Delta;
            return;
        }
        m_footStepTimer = TIME_BETWEEN_FOOTSTEPS;
        float pitch = FOOTSTEP_MIN_PITCH + (float)m_random.NextDouble() * (FOOTSTEP_MAX_PITCH - FOOTSTEP_MIN_PITCH);
        var source = m_leftFootSFX ? m_leftFootstepAudioSource : m_rightFootstepAudioSource;
        if (source != null)
        {
            source.Play();
            source.Pitch = pitch;
        }
        m_leftFootSFX = !m_leftFootSFX;
    }

    void SetYPosBeforeJump()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, m_startPos.Y, p.Z);
    }

    /// <summary>Plays the jump dust; the character's animations may call it too.</summary>
    public void PlayPlayerLaunchEffect() => m_jumpDust?.Play();

    // ----- contacts -----

    protected override void OnContactEnter(Contact contact)
    {
        if (contact == null) return;
        if (contact.Tag == CHEST_TAG)
        {
            RunFeedback.Haptic(RunFeedback.MEDIUM);
            if (m_trailRenderer != null) m_trailRenderer.Emitting = false;
            if (m_body != null) m_body.Velocity = new Vector3(0f, 0f, DEATH_CHEST_BACKWARDS_FORCE);
            DistanceManager.Instance.GetDistanceMarker()?.StopMarkerFollowing();
        }
        if (contact.Tag != FLOOR_TAG) return;

        if (m_state == State.FREE_FALL && m_canBounce)
        {
            RunFeedback.Haptic(RunFeedback.MEDIUM);
            RunFeedback.PlaySFX(RunFeedback.HIT_FLOOR);
            if (!m_bounced)
            {
                StartRoutine(BounceDelay());
                m_bounced = true;
                float j = contact.Impulse.Length();
                LastBounceContactImpulse = j;
                if (m_body != null)
                {
                    m_body.Velocity = Vector3.Zero;
                    m_body.AngularVelocity = LimitSpin(m_body.AngularVelocity * j);
                    m_body.AddForce(new Vector3(WorldForward.X * BOUNCING_FORWARD_FORCE, BounceImpulse(j), WorldForward.Z * BOUNCING_FORWARD_FORCE), ForceMode.Impulse);
                }
            }
            else if (!PetManager.Instance.IsVIPAndHasPet() || m_petHit)
            {
                if (m_trySpawnChest)
                {
                    m_trySpawnChest = false;
                    RunChests.Current.TrySpawnChest(Transform.Position + WorldForward * DEATH_FORCE_SPAWN_CHEST);
                }
                GameplayEvents.SendGameOverEvent();
            }
            else
            {
                PrePetKick();
            }
        }
        else if (m_state == State.JUMP_1 || m_state == State.JUMP_2)
        {
            RunFeedback.Haptic(RunFeedback.HEAVY);
            if (m_jumpRings != null && m_jumpRings.CanJump() && m_body != null)
            {
                SetUpright();
                m_body.AngularVelocity = Vector3.Zero;
                m_body.VelocityY = 0f;
            }
        }
    }

    /// <summary>The slide's speed and impulse of the last death slide: 7 after the jetpack, 3 for a failed run.</summary>
    public float DeathForce { get; private set; }

    /// <summary>The length of the contact impulse of the run's bounce (0 before it).</summary>
    public float LastBounceContactImpulse { get; private set; }

    // The bounce multiplies the spin by the contact impulse: without a bound, a body that already rolls
    // would spin hundreds of turns a second and roll off backwards along the floor.
    public const float MAX_SPIN = 7f;

    public static Vector3 LimitSpin(Vector3 angularVelocity)
    {
        float length = angularVelocity.Length();
        return length > MAX_SPIN ? angularVelocity * (MAX_SPIN / length) : angularVelocity;
    }

    /// <summary>Turns the character back to <see cref="MAX_FLIGHT_TILT"/> when the spin tipped it further, and takes out the spin that tips it on.</summary>
    void KeepFlightTilt()
    {
        if (m_body == null) return;
        var rotation = m_body.Rotation;
        var up = Vector3.Normalize(Vector3.Transform(WorldUp, rotation));
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up, WorldUp), -1f, 1f));
        float limit = MAX_FLIGHT_TILT * MathF.PI / 180f;
        if (tilt <= limit) return;
        var axis = Vector3.Cross(up, WorldUp);
        axis = axis.LengthSquared() < 1e-8f ? WorldRight : Vector3.Normalize(axis);
        m_body.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, tilt - limit) * rotation);
        var spin = m_body.AngularVelocity;
        float tipping = Vector3.Dot(spin, axis);
        if (tipping < 0f) m_body.AngularVelocity = spin - axis * tipping;
    }

    void SetUpright()
    {
        if (m_body == null) return;
        var rotation = m_body.Rotation;
        var up = Vector3.Transform(WorldUp, rotation);
        m_body.Rotation = Quaternion.Normalize(Engine.Rotation.FromToRotation(up, WorldUp) * rotation);
    }

    IEnumerator BounceDelay()
    {
        m_canBounce = false;
        yield return new WaitSeconds(MIN_NO_BOUNCE_TIME);
        m_canBounce = true;
    }

    void PrePetKick()
    {
        m_state = State.PET_KICK;
        if (m_body != null) m_body.Freeze |= FreezeAxes.RotationX;
        PetManager.Instance.GetActivePet()?.HitPlayer();
        PlayerDeathSlide();
    }

    /// <summary>The pet reached the character: a second flight, with no thrust.</summary>
    public void PetKicked(float force)
    {
        RunFeedback.Haptic(RunFeedback.MEDIUM);
        if (m_body != null) m_body.Velocity = Vector3.Zero;
        m_fuel = 0f;
        m_body?.AddForce(WorldForward * force, ForceMode.Impulse);
        if (m_body != null) m_body.Rotation = Engine.Rotation.Euler(75f, 0f, 0f);
        else Transform.Rotation = Engine.Rotation.Euler(75f, 0f, 0f);
        SetBool(PARAM_DEATH, false);
        SetBool(PARAM_GROUNDED, false);
        m_body?.AddForce(new Vector3(WorldUp.X * force, 16f, WorldUp.Z * force), ForceMode.Impulse);
        m_petHit = true;
        if (m_trailRenderer != null) m_trailRenderer.Emitting = false;
        m_state = State.FREE_FALL;
    }

    // ----- the end of a run -----

    void HandleGameOver()
    {
        m_state = State.DEATH;
        if (m_body != null) m_body.Freeze |= FreezeAxes.RotationX;
        // No boost or slow motion outlives the run: the results and the next run start at normal speed.
        m_timeScaleBoosting = false;
        m_timeScaleBoostingSlowDownStarted = false;
        RunTimeScale.Normal();
        m_thrustSFX?.Stop();
        PlayerDeathSlide();
    }

    void PlayerDeathSlide()
    {
        SetUpright();
        float vx = m_body?.Velocity.X ?? 0f;
        float a = DEATH_FORCE_WIN;
        if (m_hasFailedThisRun)
        {
            RunFeedback.PlaySFX(RunFeedback.HIT_FLOOR);
            a = DEATH_FORCE_FAIL;
        }
        if (m_body != null)
        {
            m_body.AngularVelocity = Vector3.Zero;
            m_body.Velocity = new Vector3(vx, 0f, a);
            var p = m_body.Position;
            m_body.Position = new Vector3(p.X, 0f, p.Z);
        }
        DeathForce = a;
        SetBool(PARAM_DEATH, true);
        SetBool(PARAM_GROUNDED, true);
        m_body?.AddForce(WorldForward * a, ForceMode.Impulse);
        StartRoutine(ActivateCrashTrail());
        DeactivateBoostEffects();
    }

    IEnumerator ActivateCrashTrail()
    {
        yield return new WaitSeconds(TRAIL_DELAY);
        if (m_trailRenderer == null) yield break;
        m_trailRenderer.Emitting = true;
        m_trailRenderer.SceneObject.SetActive(true);
    }

    void SlideStep()
    {
        var velocity = m_body?.Velocity ?? Vector3.Zero;
        if (RunChests.Current.ChestActive())
        {
            var p = Transform.Position;
            if (p.Z >= (p + WorldForward * velocity.Z).Z - TRAIL_KILL_DIST && m_trailRenderer != null) m_trailRenderer.Emitting = false;
        }
        if (velocity.Length() < 0.1f)
        {
            if (!RunChests.Current.HasChest()) StartRoutine(ShowGameOverScreen());
            m_state = State.WAIT;
        }
    }

    IEnumerator ShowGameOverScreen()
    {
        yield return new WaitSeconds(GAME_OVER_TIME);
        GameAdRequests.ShowInterstitial(IntersitialLocations.BEFORE_MONEY_EARNED);
        var popup = PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
        int distance = DistanceManager.Instance.GetDistanceMarker()?.GetRoundedDistance() ?? 0;
        int coins = CoinsForDistance(distance);
        Tovrel.RecordNewPlay();
        popup?.Configure(coins);

        RunResults.HandOffs++;
        RunResults.LastCoins = coins;
        RunResults.LastTip = RunResults.NO_TIP;
        RunResults.LastBestChecked = false;
        if (!m_hasFailedThisRun)
        {
            RunResults.LastBestChecked = true;
            if (popup is IRunResultsPopUp results) results.ShowBestDistance(distance);
            else DistanceManager.Instance.TrySetNewBestDistance(distance);
        }
        else if (m_jumpLine != null && m_jumpLine.m_failed) RunResults.LastTip = RunResults.TIP_PRE_JUMP;
        else if (m_jumpRings != null && m_jumpRings.m_failed) RunResults.LastTip = RunResults.TIP_JUMP;
        if (popup is IRunResultsPopUp withTip)
        {
            if (RunResults.LastTip != RunResults.NO_TIP) withTip.ShowToolTip(RunResults.LastTip);
            withTip.DisplayCollectButtonOnDelay();
        }
        if (popup == null) StartRoutine(TapToRestart());
    }

    // Stands in for the results pop-up while its template is missing: the next tap starts over.
    IEnumerator TapToRestart()
    {
        RunResults.WaitingForRestart = true;
        yield return null;
        while (!RunInput.TouchBegan() || PopUpBase.IsTherePopupActive()) yield return null;
        RunResults.WaitingForRestart = false;
        Tovrel.Save();
        GameplayEvents.SendRestartGameEvent();
        if (UI.ScreenManager.Exist) GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);
    }

    // ----- the start of a run -----

    void HandleGameStarted()
    {
        m_playerSpeed = GetJumpForce(false);
        m_fuel = Upgrades.GetFuel();
        m_boostForce = Upgrades.GetJetpackBoostUpForce();
        m_jumpRings?.SceneObject.SetActive(true);
        m_boostTime = BOOST_TIMER;
        m_footStepTimer = TIME_BETWEEN_FOOTSTEPS;
        m_thrustForce = UpgradeManager.Jetpack.thrustForce;
        m_trySpawnChest = true;
        if (m_body != null) m_body.Freeze |= FreezeAxes.RotationX;
        m_perfectJumpCount = 0;
        if (m_animator != null) m_animator.Speed = 1f;
        m_camera?.PanOut();
        StartRoutine(Turn());
        m_hasFailedThisRun = true;
    }

    IEnumerator Turn()
    {
        SetFloat(PARAM_SPEED, 0.3f);
        SetInt(PARAM_ANIM_INT, 0);
        var start = Transform.Rotation;
        var end = Quaternion.Normalize(start * Engine.Rotation.AngleAxis(-180f, WorldUp));
        m_state = State.TURN;
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= TURN_TIME)
            {
                SetRotation(end);
                m_state = State.CROUCH;
                yield break;
            }
            elapsed += Time.Delta;
            SetRotation(Engine.Rotation.Nlerp(start, end, elapsed / TURN_TIME));
            yield return null;
        }
    }

    void SetRotation(Quaternion rotation)
    {
        if (m_body != null) m_body.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    IEnumerator StartRunning()
    {
        yield return new WaitSeconds(1f);
        SetBool(PARAM_CROUCH, false);
        SetFloat(PARAM_SPEED, 1f);
        yield return new WaitSeconds(0.1f);
        GameplayEvents.SendPlayerReady();
        m_state = State.RUN;
        m_camera?.StartCam();
    }

    void FtueRunClosed()
    {
        SetBool(PARAM_CROUCH, false);
        GameplayEvents.SendPlayerReady();
        m_state = State.RUN;
        m_camera?.StartCam();
    }

    void FtueBoostClosed()
    {
        GameTimeScale.Release(RunTimeScale.BOOST_TUTORIAL);
        RunTimeScale.Normal();
        m_state = State.FREE_FALL;
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
    }

    IEnumerator KillJump()
    {
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_JUMP, false);
    }

    IEnumerator NotGrounded()
    {
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_JUMP, false);
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_GROUNDED, false);
    }

    IEnumerator OnCompleteIdleAnim()
    {
        if (m_animator != null) m_animator.Speed = 0.85f;
        if (m_state != State.IDLE)
        {
            yield return null;
            yield break;
        }
        while (true)
        {
            if (m_animator == null || m_animator.LayerCount <= IDLE_ANIM_LAYER)
            {
                yield return null;
                if (m_state != State.IDLE) yield break;
                continue;
            }
            if (m_animator.GetCurrentAnimatorStateInfo(IDLE_ANIM_LAYER).NormalizedTime < 0.9f)
            {
                yield return null;
                continue;
            }
            int pick = m_random.Next(IDLE_ANIM_START_INDEX, IDLE_ANIM_END_INDEX);
            if (pick != m_previousAnimNum && m_state == State.IDLE)
            {
                m_previousAnimNum = pick;
                SetInt(PARAM_ANIM_INT, pick);
            }
            yield return null;
            if (m_state != State.IDLE)
            {
                yield return null;
                yield break;
            }
        }
    }

    void HandleRestartedGame()
    {
        m_jetpackAnimator?.Play(ANIM_JETPACK_IDLE);
        m_state = State.IDLE;
        m_bounced = false;
        m_petHit = false;
        LastBounceContactImpulse = 0f;
        if (m_body != null)
        {
            m_body.Position = m_startPos;
            m_body.Rotation = m_startRot;
            m_body.Velocity = Vector3.Zero;
            m_body.AngularVelocity = Vector3.Zero;
        }
        else Transform.SetPositionAndRotation(m_startPos, m_startRot);
        StopAllRoutines();
        m_idleRoutine = null;
        // The bounce delay may have been stopped above: the next run's floor contacts must count.
        m_canBounce = true;
        m_timeScaleBoosting = false;
        m_timeScaleBoostingSlowDownStarted = false;
        RunResults.WaitingForRestart = false;
        RunTimeScale.Normal();
        SetBool(PARAM_JUMP, false);
        SetBool(PARAM_DEATH, false);
        SetBool(PARAM_CROUCH, false);
        SetBool(PARAM_GROUNDED, true);
        SetFloat(PARAM_SPEED, 0f);
        if (m_animator != null) m_animator.Transform.LocalPosition = m_startCharacterOffset;
        if (m_trailRenderer != null)
        {
            m_trailRenderer.Clear();
            m_trailRenderer.Emitting = false;
            m_trailRenderer.SceneObject.SetActive(false);
        }
        DeactivateBoostEffects();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || RunPause.PauseShowing()) return;
        if (m_state == State.IDLE || m_state == State.WAIT) return;
        PopUpBase.ShowPopup<PausePopUp>(PAUSE_POPUP);
    }

    // ----- animator -----

    void SetBool(string name, bool value) => m_animator?.SetBool(name, value);
    void SetFloat(string name, float value) => m_animator?.SetFloat(name, value);
    void SetInt(string name, int value) => m_animator?.SetInt(name, value);
}
