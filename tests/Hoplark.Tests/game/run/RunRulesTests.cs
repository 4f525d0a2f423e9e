/*
 * Checks the number rules of a run: how taps are graded at the line and the rings, the bounce
 * impulse, boost length and time scale, coins, rounding, the best distance and the spin limit.
 * Pure calculations are called directly on PlayerCharacter, DistanceMarker and DistanceManager,
 * while the graded jumps use components on scene objects. xUnit builds a new instance for each
 * data row, so the constructor and Dispose put the run's static state back around each one. The
 * grading tests depend on the distances in m_settings, so changing those moves the expected
 * grades.
 */
using System.Numerics;
using Engine;
using Hoplark.Tests.Game;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Game.Run;

/// <summary>The run's numbers: grades, impulses, times, coins and rounding, on small fixtures.</summary>
public class RunRulesTests : IDisposable
{
    readonly GameHost m_game = new();
    /// <summary>
    /// Small distances that make the grades easy to check by hand: the line is perfect within 1 and
    /// good within 3, a ring perfect within 0.35 and good within 0.75.
    /// </summary>
    readonly GameSettings m_settings = new()
    {
        gameplaySettings = new GameSettings.GameplaySettings
        {
            jumpLinePerfectDistance = 1f,
            jumpLineGoodDistance = 3f,
            jumpRingsPerfectDistance = 0.35f,
            jumpRingsGoodDistance = 0.75f,
        },
    };

    public RunRulesTests()
    {
        // The reset comes first, so it cannot undo the settings installed on the next line.
        RunStatics.ResetAll();
        SettingsDocument.Install(m_settings);
    }

    public void Dispose()
    {
        RunStatics.ResetAll();
        m_game.Dispose();
    }

    [Theory]
    [InlineData(99.2f, JumpLine.Quality.PERFECT)]
    [InlineData(101.0f, JumpLine.Quality.PERFECT)]  // both bounds inclusive
    [InlineData(102.9f, JumpLine.Quality.GOOD)]
    [InlineData(103.0f, JumpLine.Quality.GOOD)]
    [InlineData(90f, JumpLine.Quality.OKAY)]        // long before the line: no failure, just OKAY
    public void The_line_at_100_grades_a_tap_by_the_characters_distance(float z, JumpLine.Quality expected)
    {
        var player = new SceneObject("Player").AddComponent<PlayerCharacter>();
        var line = new SceneObject("Line").AddComponent<JumpLine>();
        line.Transform.Position = new Vector3(0f, 0f, 100f);
        // The frame runs with both objects in place, and the player is moved only afterwards. No
        // other frame follows, so the grade has to come from the position at the moment of the
        // tap: 99.2 is 0.8 from the line and PERFECT, 102.9 is 2.9 away and GOOD.
        m_game.Loop.Step();
        player.Transform.Position = new Vector3(0f, 0f, z);
        JumpLine.Quality? raised = null;
        GameplayEvents.PlayerJumped += q => raised = q;
        // Starts from slow motion, so that the last assertion shows the jump itself setting the
        // scale back to 1.
        Time.Scale = 0.3f;
        line.Jump();
        Assert.Equal(expected, line.GetJumpQuality());
        Assert.Equal(expected, raised);
        Assert.Equal(1f, Time.Scale);
    }

    [Theory]
    [InlineData(1.5f, true, 0f, true, JumpLine.Quality.OKAY)]     // allowed before the slow motion; graded by height alone
    [InlineData(1.99f, true, 0f, true, JumpLine.Quality.OKAY)]
    [InlineData(2.0f, true, 0f, false, JumpLine.Quality.NONE)]    // exactly 2: refused
    [InlineData(0.5f, false, 0f, false, JumpLine.Quality.NONE)]   // rising: refused
    [InlineData(0.3f, true, 0.1f, true, JumpLine.Quality.PERFECT)]
    [InlineData(0.6f, true, 0.1f, true, JumpLine.Quality.GOOD)]
    [InlineData(0.3f, true, 0.5f, true, JumpLine.Quality.OKAY)]   // after the perfect time: OKAY at any height
    public void A_ring_accepts_a_tap_below_2_while_falling_and_grades_it_by_height_and_time(float diff, bool falling, float timer, bool allowed, JumpLine.Quality expected)
    {
        var rings = new SceneObject("Rings").AddComponent<JumpRings>();
        // The ring's fields are set by hand and no frame is stepped, so they are still as set when
        // the tap is judged. With a perfect time of 0.25, a timer of 0.1 is in time and 0.5 is
        // late.
        rings.m_slowDownPerfectTime = 0.25f;
        rings.m_diff = diff;
        rings.m_falling = falling;
        rings.m_timer = timer;
        Assert.Equal(allowed, rings.CanJump());
        // A refused row ends here: Jump is called only after CanJump agrees, and the row's NONE is
        // not compared.
        if (!allowed) return;
        rings.Jump();
        Assert.Equal(expected, rings.GetJumpQuality());
        // The jump uses up the ring's state. With m_falling cleared, another tap is refused until
        // the character falls again, as the row with falling false shows.
        Assert.False(rings.m_falling);
        Assert.Equal(0f, rings.m_timer);
    }

    [Theory]
    [InlineData(10f, 7f)]    // 3, raised to the lower bound
    [InlineData(30f, 9f)]
    [InlineData(100f, 16f)]  // 30, cut to the upper bound
    public void The_bounce_impulse_is_three_tenths_of_the_contact_impulse_within_7_and_16(float contact, float expected) =>
        Assert.Equal(expected, PlayerCharacter.BounceImpulse(contact), 4);

    /// <summary>
    /// The fraction is dropped, not rounded: 1500 ms gives 1 second, where rounding would give 2.
    /// </summary>
    [Theory]
    [InlineData(1500L, 1f)]
    [InlineData(1999L, 1f)]  // whole seconds: not 1.999
    [InlineData(999L, 0f)]   // no boost at all
    [InlineData(3000L, 3f)]
    public void The_boost_lasts_its_milliseconds_in_whole_seconds(long ms, float seconds) =>
        Assert.Equal(seconds, PlayerCharacter.BoostSeconds(ms));

    /// <summary>
    /// The scale is the multiplier squared, times the level, plus 1: 0.5² × 4 + 1 = 2. Level 30
    /// would give 8.5 and is cut to 2.5, and level 0 leaves normal speed.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4, 3f, 2f)]
    [InlineData(0.5f, 30, 2.5f, 2.5f)]  // capped
    [InlineData(0.5f, 0, 2.5f, 1f)]
    [InlineData(0.5f, 4, 0f, 2f)]       // no cap given: none
    [InlineData(0.5f, 4, -1f, 2f)]      // a cap below 0: none
    public void The_boost_time_scale_grows_with_the_jetpack_level(float multiplier, int level, float max, float expected) =>
        Assert.Equal(expected, PlayerCharacter.BoostTimeScale(new TimescaleBoostSettings { jetpackBoostLevelMultiplier = multiplier, maxBoostValue = max }, level), 4);

    [Fact]
    public void Without_the_boost_settings_group_the_boost_runs_at_time_scale_1() =>
        Assert.Equal(1f, PlayerCharacter.BoostTimeScale(null, 10));

    [Theory]
    [InlineData(4, 10)]
    [InlineData(10, 10)]
    [InlineData(250, 250)]
    public void A_run_pays_its_rounded_distance_and_at_least_10_coins(int distance, int coins) =>
        Assert.Equal(coins, PlayerCharacter.CoinsForDistance(distance));

    /// <summary>
    /// Rounding halves away from zero would give 3 and -3 for 2.5 and -2.5, so these rows fail if
    /// the midpoint rule changes.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.51f, 3)]
    public void The_rounded_distance_takes_an_exact_half_to_the_even_neighbour(float distance, int rounded) =>
        Assert.Equal(rounded, DistanceMarker.RoundToEven(distance));

    /// <summary>
    /// For one place the value is scaled by 10, rounded and scaled back: 0.35 becomes 3.5, then 4,
    /// then 0.4, while 0.45 becomes 4.5, then 4, then 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.35f, 0.4f)]  // single-precision products make these exact halves
    [InlineData(0.45f, 0.4f)]
    [InlineData(123.44f, 123.4f)]
    [InlineData(-0.25f, -0.2f)]
    public void The_saved_best_is_rounded_to_one_place_halves_to_even(float value, float expected) =>
        Assert.Equal(expected, DistanceManager.Round(value, 1), 4);

    /// <summary>
    /// An equal distance is not a new best: 123 against 123 returns false, and only a strictly
    /// greater one is saved.
    /// </summary>
    [Theory]
    [InlineData(123f, 123f, false, 123f)]
    [InlineData(122.9f, 123f, true, 123f)]
    [InlineData(0f, 45f, true, 45f)]
    public void The_best_distance_only_goes_up(float best, float distance, bool saved, float after)
    {
        // The old best is stored before the manager exists, so it is there whenever the manager
        // reads it.
        Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, best);
        var manager = new SceneObject("DistanceManager").AddComponent<DistanceManager>();
        Assert.Equal(saved, manager.TrySetNewBestDistance(distance));
        Assert.Equal(after, manager.GetBestDistance(), 3);
    }

    [Fact]
    public void The_bounce_spin_is_bounded()
    {
        // A spin of length 300 is cut to MAX_SPIN, while one of length 2 has to come back exactly
        // unchanged, not scaled.
        var spin = PlayerCharacter.LimitSpin(new Vector3(-300f, 0f, 0f));
        Assert.Equal(PlayerCharacter.MAX_SPIN, spin.Length(), 3);
        Assert.Equal(new Vector3(2f, 0f, 0f), PlayerCharacter.LimitSpin(new Vector3(2f, 0f, 0f)));
    }
}
