/*
 * Takes the character from its first touch of the floor to the results. In free fall the first
 * floor contact bounces, and a later one either ends the run or, once per run, calls in the pet
 * for a second flight. Both of those paths go through PlayerDeathSlide, and SlideStep then waits
 * for the body to come to rest before the results open. The flags m_bounced, m_petHit and
 * m_canBounce carry the progress between contacts, and HandleRestartedGame resets them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using TLCore.UI;
using TLCore.Utils;

/// <summary>Coming down: the floor and chest contacts, the bounce, the pet's kick, the death slide and the hand-over to the results.</summary>
public partial class PlayerCharacter
{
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

        // m_canBounce is false for a short time after the bounce, so contacts of that same landing
        // are not taken for the second one.
        if (m_state == State.FREE_FALL && m_canBounce)
        {
            RunFeedback.Haptic(RunFeedback.MEDIUM);
            RunFeedback.PlaySFX(RunFeedback.HIT_FLOOR);
            if (!m_bounced)
            {
                StartRoutine(BounceDelay());
                m_bounced = true;
                // The strength of the hit is read from the contact and scales both the spin and
                // the rebound, so a harder landing turns the body faster, up to what LimitSpin
                // allows.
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
                    // Cleared before the attempt, so a run tries for a chest once at most, whether
                    // or not one appears.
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
            // Touching the floor between jumps does not end the run while a ring tap is still
            // possible: the body is stood up and stopped from spinning or falling, ready for that
            // tap.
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

    /// <summary>
    /// Turns the body's own up axis back to world up by the shortest arc and leaves its heading
    /// alone. A body pitched 30 degrees about x gets a correction of -30 degrees, applied after its
    /// own rotation, and ends at 0. Without a body it does nothing.
    /// </summary>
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

    /// <summary>
    /// Leaving FREE_FALL first makes further floor contacts count for nothing until PetKicked
    /// restores that state. The character slides meanwhile, as at the end of a run.
    /// </summary>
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
        // The slide's speed is dropped before the two impulses, so the kick gives the same flight
        // however fast the character was sliding.
        if (m_body != null) m_body.Velocity = Vector3.Zero;
        m_fuel = 0f;
        m_body?.AddForce(WorldForward * force, ForceMode.Impulse);
        // PrePetKick locked the pitch and nothing here releases it, so the body keeps this 75
        // degree tilt in flight.
        if (m_body != null) m_body.Rotation = Engine.Rotation.Euler(75f, 0f, 0f);
        else Transform.Rotation = Engine.Rotation.Euler(75f, 0f, 0f);
        SetBool(PARAM_DEATH, false);
        SetBool(PARAM_GROUNDED, false);
        m_body?.AddForce(new Vector3(WorldUp.X * force, 16f, WorldUp.Z * force), ForceMode.Impulse);
        // m_bounced is still true, so with this set the next counted floor contact goes straight
        // to the game over branch.
        m_petHit = true;
        if (m_trailRenderer != null) m_trailRenderer.Emitting = false;
        m_state = State.FREE_FALL;
    }

    // ----- the end of a run -----

    void HandleGameOver()
    {
        // The state changes before the slide starts, so floor contacts during it cannot bounce the
        // character or call the pet.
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
            // Sideways speed is kept, while height and fall are reset. The impulse below comes on
            // top: with mass 1 and WorldForward along +z, the slide starts at a + a, so 3 would
            // give 6.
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
            // The position cancels out: along +z the test is true once the forward speed is at
            // most TRAIL_KILL_DIST. With a limit of 4, a speed of 5 keeps the trail and 3 ends it.
            if (p.Z >= (p + WorldForward * velocity.Z).Z - TRAIL_KILL_DIST && m_trailRenderer != null) m_trailRenderer.Emitting = false;
        }
        if (velocity.Length() < 0.1f)
        {
            if (!RunChests.Current.HasChest()) StartRoutine(ShowGameOverScreen());
            // Moving to WAIT keeps the results routine from being started again on the next step.
            // With a chest present, this step opens no results itself.
            m_state = State.WAIT;
        }
    }

    IEnumerator ShowGameOverScreen()
    {
        yield return new WaitSeconds(GAME_OVER_TIME);
        GameAdRequests.ShowInterstitial(IntersitialLocations.BEFORE_MONEY_EARNED);
        var popup = PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
        // A missing marker gives distance 0, and the coins are worked out from that.
        int distance = DistanceManager.Instance.GetDistanceMarker()?.GetRoundedDistance() ?? 0;
        int coins = CoinsForDistance(distance);
        Tovrel.RecordNewPlay();
        popup?.Configure(coins);

        RunResults.HandOffs++;
        RunResults.LastCoins = coins;
        RunResults.LastTip = RunResults.NO_TIP;
        RunResults.LastBestChecked = false;
        // Only a run that reached the boost can set a best distance. A failed run gets one tip at
        // most, and a miss at the jump line comes before a miss at the rings.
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
        // Waiting one frame first keeps a tap from the current frame from restarting the game at
        // once.
        yield return null;
        while (!RunInput.TouchBegan() || PopUpBase.IsTherePopupActive()) yield return null;
        RunResults.WaitingForRestart = false;
        Tovrel.Save();
        GameplayEvents.SendRestartGameEvent();
        if (UI.ScreenManager.Exist) GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN);
    }
}
