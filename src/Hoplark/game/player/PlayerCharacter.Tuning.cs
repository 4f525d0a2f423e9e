using System.Numerics;

/// <summary>
/// The run's tuning maths in one place: the forces and factors the phases use and the sums made of them
/// (what each number is for, and why it is set so, is in docs/run-tuning.md).
/// </summary>
public partial class PlayerCharacter
{
    public const float RUN_FORCE = 17.0f;
    public const float BOUNCING_FORWARD_FORCE = 15.0f;
    public const float BOUNCING_IMPULSE_MULTIPLIER = 0.3f;
    public const float BOUNCE_MIN_IMPULSE = 7f;
    public const float BOUNCE_MAX_IMPULSE = 16f;
    public const float DEATH_FORCE_WIN = 7.0f;
    public const float DEATH_FORCE_FAIL = 3.0f;
    public const float DEATH_FORCE_SPAWN_CHEST = 12.0f;
    public const float DEATH_CHEST_BACKWARDS_FORCE = -5.0f;
    public static int MIN_COINS_GIVEN = 10;

    public float m_perfectMultipler = 4.5f;
    public float m_goodMultipler = 2.75f;
    public float m_okayMultipler = 1.0f;
    public float m_secondJumpMultiplier = 1.2f;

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

    /// <summary>
    /// The most the random spin of the flight may tip the character from upright, in degrees: past a right
    /// angle its thrust, along its own up, would push it down with the flames pointing at the sky.
    /// </summary>
    public const float MAX_FLIGHT_TILT = 75f;

    /// <summary>What the vertical speed is multiplied by this frame at height <paramref name="y"/>: 1 at and below the lower height.</summary>
    public static float HeightCapFactor(TLGameSettings.GameSettings.GameSettings.HeightCapSettings cap, float y, float delta)
    {
        if (cap == null || y <= cap.minHeight || cap.maxHeight <= cap.minHeight) return 1f;
        float t = (MathF.Min(cap.maxHeight, y) - cap.minHeight) / (cap.maxHeight - cap.minHeight);
        float f = (1f - cap.maxHeightFraction) * (1f - t) + cap.maxHeightFraction;
        return MathF.Pow(f, delta / 0.016f);
    }

    // The bounce multiplies the spin by the contact impulse: without a bound, a body that already rolls
    // would spin hundreds of turns a second and roll off backwards along the floor.
    public const float MAX_SPIN = 7f;

    public static Vector3 LimitSpin(Vector3 angularVelocity)
    {
        float length = angularVelocity.Length();
        return length > MAX_SPIN ? angularVelocity * (MAX_SPIN / length) : angularVelocity;
    }
}
