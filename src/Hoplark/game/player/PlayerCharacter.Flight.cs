/*
 * Carries the character from launch into free flight. LaunchStep may speed up time, starts the
 * Boost routine and parks the state in WAIT; Boost drives the body for a fixed time and then goes
 * to FREE_FALL, either directly or through the tutorial that FtueBoostClosed ends. FuelFlightStep
 * handles thrust while the player touches, keeps the tilt in bounds and later brings time back to
 * normal. The two time-scale flags link the phases: m_timeScaleBoosting is read at launch and
 * cleared when the slow-down begins.
 */
using System.Collections;
using System.Numerics;
using Engine;
using TLCore.Utils;

/// <summary>The jetpack: the boost, the fuel flight with its time-scale slow-down, the height cap and the flight's tilt.</summary>
public partial class PlayerCharacter
{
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
            // Despite its name, the multiplier scales only the forward part: a force of 20 with a
            // factor of 1.5 gives 20 up and 30 forward. Velocity is written anew on each pass, so
            // gravity cannot bend the boost.
            var velocity = WorldUp * m_boostForce + WorldForward * (m_boostForce * forwardFactor);
            if (m_body != null)
            {
                m_body.Velocity = velocity;
                var v = velocity.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(velocity);
                // The cross product is at right angles to the flight direction, so looking along
                // it points the character's own up axis the way it flies.
                m_body.Rotation = Engine.Rotation.LookRotation(Vector3.Cross(WorldRight, v), WorldUp);
            }
            ActivateBoostEffects();
            yield return null;
        }
        // The random factor lies between -0.5 and 0.5, so the tumble can go either way with up to
        // half the set strength.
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

    void FuelFlightStep()
    {
        KeepFlightTilt();
        float scale = Time.Scale;
        if (RunInput.TouchHeld() && m_fuel > 0f)
        {
            if (RunInput.TouchBegan()) m_goldImpulse?.Play();
            // Fuel is counted in steps weighted by the time scale, not in seconds. With 5 left at
            // scale 2 it goes 3, 1, -1, which is three steps of thrust; the test above copes with
            // the negative rest.
            m_fuel -= scale;
            if (m_body != null)
            {
                m_body.AddForce(Transform.Up * (m_thrustForce * scale));
                m_body.AddTorque(WorldRight * (((float)m_random.NextDouble() - 0.5f) * GameSettingsReader.Gameplay().torqueStrengthJetpack));
            }
            // Counts down only while thrusting, so the haptic repeats every BOOST_TIMER seconds of
            // held touch.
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
        // Time slows only once the character is both low enough and no longer rising too fast; a
        // missing body counts as speed 0. Clearing the flag makes this start once per boost.
        if (m_timeScaleBoosting && Transform.Position.Y <= boost.startBoostSlowDownYHeight &&
            (m_body?.Velocity.Y ?? 0f) <= boost.startBoostSlowDownYVelocity)
        {
            m_timeScaleBoosting = false;
            m_timeScaleBoostingSlowDownStarted = true;
            // The duration is in milliseconds. From scale 1.5 over 500 ms the rate is 1 per
            // second, so a frame of 0.02 s takes off 0.02.
            m_timeScaleBoostSlowDownRate = (Time.Scale - 1f) / (boost.boostSlowDownDuration / 1000f);
        }
        if (m_timeScaleBoostingSlowDownStarted && Time.Scale > 1f)
        {
            // Unscaled time keeps the slow-down at its set length however fast the game runs.
            float next = Time.Scale - m_timeScaleBoostSlowDownRate * Time.UnscaledDelta;
            // The negated test also catches NaN, which a zero duration gives on a frame of zero
            // length, and lands it on 1.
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
        // The flight step asks for this repeatedly; the particle lists are walked only when the
        // state changes.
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
        // Damps only the vertical speed and leaves forward flight alone; a factor of 0.5 turns 12
        // up into 6.
        v.Y *= f;
        m_body.Velocity = v;
    }

    /// <summary>Turns the character back to <see cref="MAX_FLIGHT_TILT"/> when the spin tipped it further, and takes out the spin that tips it on.</summary>
    void KeepFlightTilt()
    {
        if (m_body == null) return;
        var rotation = m_body.Rotation;
        var up = Vector3.Normalize(Vector3.Transform(WorldUp, rotation));
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(up, WorldUp), -1f, 1f));
        float limit = MAX_FLIGHT_TILT * MathF.PI / 180f;
        if (tilt <= limit) return;
        var axis = Vector3.Cross(up, WorldUp);
        // Upside down, the cross product vanishes and gives no axis, so WorldRight serves instead.
        axis = axis.LengthSquared() < 1e-8f ? WorldRight : Vector3.Normalize(axis);
        // A positive turn about this axis brings the character upright. Only the excess is undone:
        // at 50 degrees with a limit of 40, it turns back 10. The correction multiplies from the
        // left because the axis is in world space.
        m_body.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, tilt - limit) * rotation);
        var spin = m_body.AngularVelocity;
        float tipping = Vector3.Dot(spin, axis);
        // Negative spin about the axis tips further over and is removed; spin that rights the
        // character, or runs about other axes, stays.
        if (tipping < 0f) m_body.AngularVelocity = spin - axis * tipping;
    }

    void FtueBoostClosed()
    {
        // Must release the same key that Boost held, or time would stay stopped.
        GameTimeScale.Release(RunTimeScale.BOOST_TUTORIAL);
        RunTimeScale.Normal();
        m_state = State.FREE_FALL;
        Tovrel.SetBool(BucketFTUE.COMPLETED_FTUE, true);
    }
}
