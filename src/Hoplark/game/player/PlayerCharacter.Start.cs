/*
 * Carries a run from the idle wait to its first running step, and puts everything back afterwards.
 * HandleGameStarted loads the run's values and starts Turn, which ends in CROUCH; Crouch then
 * leads to RUN, either after a timed pause or when the tutorial closes. HandleRestartedGame stops
 * the routines and restores pose, flags and time scale, but the fuel, the rings and the perfect
 * jump count are renewed only by the next HandleGameStarted.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using TLCore.UI;

/// <summary>The start of a run: waiting at the start, the turn, the crouch and the run's tutorial, and the reset for the next run.</summary>
public partial class PlayerCharacter
{
    void Crouch()
    {
        SetBool(PARAM_CROUCH, true);
        SetBool(PARAM_STATIC, true);
        SetFloat(PARAM_SPEED, 0f);
        SetInt(PARAM_ANIM_INT, 0);
        if (TutorialDone())
        {
            StartRoutine(StartRunning());
            // WAIT keeps the crouch from being started again while StartRunning counts down.
            m_state = State.WAIT;
        }
        else
        {
            // The state is set before the call because ShowTutorial may run FtueRunClosed at once,
            // which sets RUN; in the other order RUN_FTUE would overwrite it and the run would
            // hang.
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
        // AirborneStep flips this bit to free the pitch for the flight, so it has to be set here.
        if (m_body != null) m_body.Freeze |= FreezeAxes.RotationX;
        m_perfectJumpCount = 0;
        if (m_animator != null) m_animator.Speed = 1f;
        m_camera?.PanOut();
        StartRoutine(Turn());
        // A run counts as failed until the third tap starts the boost and clears this.
        m_hasFailedThisRun = true;
    }

    /// <summary>
    /// Turns the character half round in TURN_TIME seconds. From the 180 degree yaw given by Build
    /// it ends at 0, facing along +z. The last pass sets the end rotation itself, so uneven frame
    /// times leave no error.
    /// </summary>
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

    /// <summary>
    /// With a body the rotation goes through physics; the transform is written only when there is
    /// none.
    /// </summary>
    void SetRotation(Quaternion rotation)
    {
        if (m_body != null) m_body.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    /// <summary>
    /// The speed of 1 passes the controller's 0.5 limit, so the run clip blends in for 0.1 s before
    /// the character starts to move.
    /// </summary>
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
            // The next variation is picked once the current one is 90 percent through.
            if (m_animator.GetCurrentAnimatorStateInfo(IDLE_ANIM_LAYER).NormalizedTime < 0.9f)
            {
                yield return null;
                continue;
            }
            // The upper bound is exclusive. A repeat of the last pick is dropped and a new one is
            // drawn on the next frame.
            int pick = m_random.Next(IDLE_ANIM_START_INDEX, IDLE_ANIM_END_INDEX);
            // The wait above does not look at the state, so it is tested here: Turn and Crouch set
            // this parameter to 0, and a late pick must not overwrite that.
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
        // The stopped routine's handle is dropped too, so it cannot be taken for one still
        // running.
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
        // Grounded with speed 0 and the other flags false is what the controller needs to return
        // to the idle clip.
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
}
