/*
 * Moves the character forward step by step and turns taps into jumps. RunStep takes the tap that
 * leaves the ground and AirborneStep the two after it, so m_state goes to JUMP_1, then JUMP_2,
 * then BOOST. Each tap resets the height and clears the old velocity, and a short routine later
 * clears the animator flags it set. HandleGameStarted has to run first, because it sets the speed,
 * the pitch lock and the rings used here.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The run to the jump line and the two ring jumps: the graded taps, the steps and the dust.</summary>
public partial class PlayerCharacter
{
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
            // Clearing the old velocity first lets the impulse alone decide the take-off speed.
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
        // A tap counts only while the rings allow it; otherwise the character just keeps moving
        // forward.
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
            // XOR flips the pitch lock, so it releases it only because HandleGameStarted set that
            // bit; on an unlocked body it would lock the pitch instead.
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
            // Reaching the boost is what makes a run count as successful; PlayerDeathSlide and
            // ShowGameOverScreen read this flag later.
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
            // The count covers perfect taps only, so with the pitches 1.0, 1.12 and 1.26 a second
            // perfect tap plays at 1.12 even if an ordinary one came between.
            m_perfectJumpSFX.Pitch = m_perfectJumpPitches[Math.Min(m_perfectJumpCount, m_perfectJumpPitches.Length - 1)];
            m_perfectJumpSFX.Play();
        }
        m_perfectJumpCount++;
    }

    void TryPlayFootStep()
    {
        // The frame that brings the timer to zero or below still returns; the step sounds on the
        // next call.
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

    /// <summary>
    /// Puts the character back at the start height, keeping x and z, so each jump rises from the
    /// same level whatever height the tap came at.
    /// </summary>
    void SetYPosBeforeJump()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, m_startPos.Y, p.Z);
    }

    /// <summary>Plays the jump dust; the character's animations may call it too.</summary>
    public void PlayPlayerLaunchEffect() => m_jumpDust?.Play();

    IEnumerator KillJump()
    {
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_JUMP, false);
    }

    /// <summary>
    /// The jump flag falls after 0.2 s and the grounded flag after 0.4 s; the fly clip needs both
    /// false, so it waits for the second.
    /// </summary>
    IEnumerator NotGrounded()
    {
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_JUMP, false);
        yield return new WaitSeconds(0.2f);
        SetBool(PARAM_GROUNDED, false);
    }
}
