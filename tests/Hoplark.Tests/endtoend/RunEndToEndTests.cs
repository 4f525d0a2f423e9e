/*
 * Checks whole runs for their order of states, their pay, their on-screen hints and the ground the
 * camera sees. RunHost boots the game, steps its clock and taps at given positions, while the
 * tests read the player, line and rings directly and take the outcome from RunResults. Most waits
 * are StepUntil calls that answer whether the condition came true. Input must follow the run's
 * order: start, line, two rings, then a held finger in free fall.
 */
using Engine;
using Hoplark.Tests.Game;
using Hoplark.Tests.Game.Run;
using static PlayerCharacter.State;

namespace Hoplark.Tests.EndToEnd;

/// <summary>Whole runs through the real main scene on a stepped clock, tapped as a player would.</summary>
public class RunEndToEndTests
{
    [Fact]
    public void A_good_run_turns_runs_jumps_boosts_thrusts_bounces_is_kicked_by_the_pet_and_rests_in_game_over()
    {
        // Jetpack level 4: the boost runs at 0.5 squared times 4 plus 1 = 2 (the built-in timescaleBoostSettings).
        using var run = new RunHost(jetpackLevel: 4);
        // Subscribed before the start is pressed, so the counts cover the run from its first
        // frame.
        int gameOvers = 0, jetpacks = 0, readies = 0;
        GameplayEvents.GameOver += () => gameOvers++;
        GameplayEvents.JetpackStarted += () => jetpacks++;
        GameplayEvents.PlayerReady += () => readies++;
        var jumps = new List<JumpLine.Quality>();
        GameplayEvents.PlayerJumped += q => jumps.Add(q);

        run.PressStart();
        // The count is already 1 before any jump, so it goes up with the start of a run.
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
        Assert.Equal(TURN, run.State);

        // The turn lasts one second, then the crouch, and running starts 1.1 s later.
        run.StepUntil(() => run.State != TURN);
        Assert.InRange(run.Loop.Time.Now, 1.0, 1.2);
        Assert.True(run.StepUntil(() => run.State == RUN));
        Assert.Equal(1, readies);
        float z0 = run.Z;
        run.Step(30);
        // Running speed is 17 units a second and 30 frames are half a second, so the character
        // covers 8.5 units, compared to one decimal.
        Assert.Equal(17f * 30f / 60f, run.Z - z0, 1);

        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        Assert.Equal(JUMP_1, run.State);
        run.TapRingAt(0.3f);
        Assert.Equal(JUMP_2, run.State);
        run.TapRingAt(0.3f);
        // Three taps give three qualities: one for the line and one for each ring. The last ring
        // also starts the jetpack.
        Assert.Equal(new[] { JumpLine.Quality.PERFECT, JumpLine.Quality.PERFECT, JumpLine.Quality.PERFECT }, jumps);
        Assert.Equal(1, jetpacks);

        // The boost holds the raised time scale, then the fuel flight: holding thrusts while fuel lasts.
        Assert.True(run.StepUntil(() => run.State == FREE_FALL));
        // The comparison is exact, which works because 0.25 times 4 plus 1 has no rounding error
        // in a float.
        Assert.Contains(2f, run.TimeScales);
        float fuel = run.Player.GetCurrentFuel();
        Assert.True(fuel > 0f);
        run.Press();
        run.Step(10);
        Assert.True(run.Player.GetCurrentFuel() < fuel);
        run.StepUntil(() => run.Player.GetCurrentFuel() <= 0f);
        // The finger is still down here, so a falling vertical speed shows that holding does
        // nothing once the fuel is gone.
        float vy = run.Player.Body.Velocity.Y;
        run.Step(5);
        Assert.True(run.Player.Body.Velocity.Y < vy, "no thrust without fuel");
        run.Release();

        // The bounce, the pet's kick into a second flight, the slide to rest.
        Assert.True(run.StepUntil(() => run.Player.HasBounced));
        Assert.True(run.StepUntil(() => run.State == PET_KICK));
        // The bounce alone must not end the run; game over is raised only after the second flight.
        Assert.Equal(0, gameOvers);
        Assert.True(run.StepUntil(() => run.Player.HasBeenHitByPet()));
        Assert.Equal(FREE_FALL, run.State);
        // The kick gives a new flight but no new fuel.
        Assert.Equal(0f, run.Player.GetCurrentFuel());
        Assert.True(run.StepUntil(() => run.State == DEATH));
        Assert.Equal(1, gameOvers);
        // A completed run slides with force 7; the failed runs below use 3.
        Assert.Equal(7f, run.Player.DeathForce);
        Assert.Equal(1f, Time.Scale);
        Assert.True(run.StepUntil(() => RunResults.HandOffs > 0));

        // The whole sequence is compared, so a state added, dropped or reordered fails here. WAIT
        // comes three times: before running, between boost and free fall, and after death.
        Assert.Equal(new[] { IDLE, TURN, CROUCH, WAIT, RUN, JUMP_1, JUMP_2, BOOST, WAIT, FREE_FALL, PET_KICK, FREE_FALL, DEATH, WAIT }, run.States);
        Assert.Equal(0, run.FramesOutOfView);  // the follow camera kept the character in view the whole run
        // Read before collecting, because the marker is gone once the start screen is back.
        var distance = SceneObject.FindFirstOfType<DistanceMarker>().GetRoundedDistance();
        // Past 200 the distance is also well clear of the 10-coin minimum, so coins and distance
        // can be compared directly below.
        Assert.True(distance > 200, $"distance {distance}");
        Assert.Equal(distance, RunResults.LastCoins);
        Assert.Equal(distance, Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f));
        Assert.Equal(1, RunResults.HandOffs);
        Assert.Equal(1f, Time.Scale);
        Assert.NotNull(SceneObject.FindFirstOfType<PopUpResults>());

        // The results pop-up closes the run: collect starts over, back at the start screen with the character at its start.
        SceneObject.FindFirstOfType<PopUpResults>().OnCollectPressed();
        run.Step(30);
        Assert.Equal(IDLE, run.State);
        Assert.Equal(0f, run.Z, 3);
        Assert.NotNull(run.Game.Find<StartScreen>());
        Assert.Null(SceneObject.FindFirstOfType<DistanceMarker>());
        Assert.Equal(1f, Time.Scale);
    }

    [Theory]
    [InlineData(false, RunResults.TIP_PRE_JUMP)]  // no tap at all: the line is overshot
    [InlineData(true, RunResults.TIP_JUMP)]       // the line tapped, the first ring never: its time runs out
    public void A_failed_run_ends_in_game_over_with_the_small_slide_no_best_check_and_its_tip(bool tapLine, int tip)
    {
        using var run = new RunHost(withAudio: true);
        var sounds = SoundLog.Attach(run.Loop);
        // A best of 1 is one that nearly any run would beat, so finding it still at 1 afterwards
        // shows that the failed run was not entered.
        Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, 1f);
        int gameOvers = 0;
        GameplayEvents.GameOver += () => gameOvers++;
        run.PressStart();
        if (tapLine) run.TapLineAt(MainSceneRun.LINE_Z);
        Assert.True(run.StepUntil(() => run.State == DEATH));
        Assert.Equal(1, gameOvers);
        Assert.Equal(3f, run.Player.DeathForce);
        Assert.Contains(RunFeedback.HIT_FLOOR, sounds.Started);
        // Just one of the two reports the failure: the line when it was never tapped, the rings
        // when it was.
        Assert.Equal(!tapLine, run.Line.DidFail());
        Assert.Equal(tapLine, run.Rings.DidFail());
        Assert.True(run.StepUntil(() => RunResults.HandOffs > 0));
        // Counted again after the hand-off, to catch a second game over raised between death and
        // the results.
        Assert.Equal(1, gameOvers);
        Assert.Equal(tip, RunResults.LastTip);
        Assert.False(RunResults.LastBestChecked);
        Assert.True(SceneObject.FindFirstOfType<PopUpResults>().m_tip.SceneObject.ActiveSelf);
        Assert.Equal(1f, Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f));
        // Goes through CoinsForDistance because a failed run can be short enough for the minimum
        // pay to apply.
        Assert.Equal(PlayerCharacter.CoinsForDistance(SceneObject.FindFirstOfType<DistanceMarker>().GetRoundedDistance()), RunResults.LastCoins);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_run_of_perfect_taps_flies_at_least_a_quarter_further_than_a_run_of_late_taps()
    {
        float perfect, late;
        // Each run has its own host, disposed before the next one boots, so the distance has to be
        // read inside the block.
        using (var run = new RunHost())
        {
            run.PlayRun(MainSceneRun.LINE_Z - 0.2f, 0.3f, 0.3f);
            perfect = SceneObject.FindFirstOfType<DistanceMarker>().GetDistance();
            Assert.Equal(JumpLine.Quality.PERFECT, run.Line.GetJumpQuality());
        }
        using (var run = new RunHost())
        {
            // Tapping 3.5 past the line, and the rings at 1.6 instead of 0.3, still counts as a
            // jump but only as OKAY.
            run.PlayRun(MainSceneRun.LINE_Z + 3.5f, 1.6f, 1.6f);
            late = SceneObject.FindFirstOfType<DistanceMarker>().GetDistance();
            Assert.Equal(JumpLine.Quality.OKAY, run.Line.GetJumpQuality());
            Assert.Equal(JumpLine.Quality.OKAY, run.Rings.GetJumpQuality());
        }
        // If the late run reached 200, for example, the perfect one would need at least 250.
        Assert.True(perfect >= 1.25f * late, $"perfect {perfect}, late {late}");
    }

    [Fact]
    public void The_tap_hint_shows_only_while_a_tap_is_due_and_the_empty_tank_mark_only_briefly()
    {
        using var run = new RunHost();
        run.PressStart();
        var hud = run.Game.Find<GameScreen>();
        var hinted = new HashSet<PlayerCharacter.State>();
        int wrongHints = 0, emptyFrames = 0;
        // Wrapped around each wait's condition, it samples the HUD whenever StepUntil checks and
        // hands the condition back unchanged. Frames stepped by the taps themselves are not
        // sampled.
        bool Watch(bool done)
        {
            // While running, a tap is due from TAP_HINT_DISTANCE before the line; in the two
            // jumps, whenever the rings accept one. In other states none is due.
            bool due = run.State == RUN ? run.Z >= MainSceneRun.LINE_Z - JumpLine.TAP_HINT_DISTANCE : (run.State == JUMP_1 || run.State == JUMP_2) && run.Rings.CanJump();
            if (hud.m_ftue.ActiveSelf) hinted.Add(run.State);
            if (hud.m_ftue.ActiveSelf != due) wrongHints++;
            // Counts frames at 60 a second, so the allowed 30 to 100 stand for 0.5 to about 1.7
            // seconds.
            if (hud.m_outOfFuel.ActiveSelf) emptyFrames++;
            return done;
        }

        Assert.True(run.StepUntil(() => Watch(run.State == RUN && run.Z >= MainSceneRun.LINE_Z - 0.2f)));
        run.Tap();
        for (int ring = 0; ring < 2; ring++)
        {
            // Holding on to the state makes a missed ring fail the wait, since the condition
            // cannot come true once the state has moved on.
            var state = run.State;
            Assert.True(run.StepUntil(() => Watch(run.State == state && run.Rings.CanJump() && run.Rings.m_diff <= 0.3f)));
            run.Tap();
        }
        Assert.True(run.StepUntil(() => Watch(run.State == FREE_FALL)));
        run.Press();
        Assert.True(run.StepUntil(() => Watch(run.Player.GetCurrentFuel() <= 0f)));
        run.Release();
        Assert.True(run.StepUntil(() => Watch(RunResults.WaitingForRestart || RunResults.HandOffs > 0), 20000));

        Assert.Equal(new[] { RUN, JUMP_1, JUMP_2 }, hinted.OrderBy(s => (int)s).ToArray());
        // The few frames allowed cover the hint switching slightly before or after the tap becomes
        // due.
        Assert.True(wrongHints <= 3, $"the hint disagreed with the taps due on {wrongHints} frames");
        // About a second and a half, not the whole fall and landing.
        Assert.InRange(emptyFrames, 30, 100);
        Assert.False(hud.m_outOfFuel.ActiveSelf);
    }

    [Fact]
    public void Every_downward_look_of_the_camera_meets_ground_nearer_than_the_fog_hides_it()
    {
        using var run = new RunHost(jetpackLevel: 6);
        var fogEnd = Engine.Rendering.RenderSettings.Of(run.Loop).FogEnd;
        int looks = 0;
        var bare = new List<string>();
        // Casts a grid of 9 by 17 rays, 153 in all, through the view. Both steps are exact binary
        // fractions, so the loops reach the far edge at 1. The ground is gathered anew each time,
        // because the visible pieces change along the way.
        void Look(string moment)
        {
            var camera = Engine.Rendering.Camera.Main;
            // The ground pieces: whatever lies flat and wide (a chunk's ground, the floor under the chunks).
            var ground = SceneObject.FindAllOfType<Engine.Rendering.MeshRenderer>().Where(r => r.IsVisible).Select(r => r.WorldBounds)
                .Where(b => b.Size.Y < 0.5f && b.Size.X >= 50f && b.Size.Z >= 50f).ToList();
            for (float vx = 0f; vx <= 1f; vx += 0.125f)
            for (float vy = 0f; vy <= 1f; vy += 0.0625f)
            {
                var (origin, direction) = camera.ViewportPointToRay(new System.Numerics.Vector2(vx, vy));
                // Rays that point up or run almost level are left out, which also keeps the
                // division below away from zero.
                if (direction.Y >= -1e-3f) continue;
                // Solves for height 0: from a height of 10 with a downward part of -0.5, t is 20.
                float t = -origin.Y / direction.Y;
                if (t >= fogEnd) continue;            // fully fogged: the sky's colour is right there
                var hit = origin + direction * t;
                looks++;
                // Only X and Z are compared, edges included; a thin piece's own height is ignored.
                if (!ground.Any(b => hit.X >= b.Min.X && hit.X <= b.Max.X && hit.Z >= b.Min.Z && hit.Z <= b.Max.Z))
                    bare.Add($"{moment}: ({vx:F2},{vy:F2}) hits ({hit.X:F0},{hit.Z:F0}) at {t:F0}");
            }
        }

        run.PressStart();
        // Ten looks, six frames apart, over the first second while the camera pans.
        for (int i = 0; i < 60; i += 6) { run.Step(6); Look("pan"); }
        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        Assert.True(run.StepUntil(() => run.State == FREE_FALL));
        run.Press();
        // The finger stays down through the kick as well, so the looks cover both flights, one
        // every 10 frames.
        while (run.State == FREE_FALL || run.State == PET_KICK)
        {
            run.Step(10);
            Look($"flight z{run.Z:F0} y{run.Player.Transform.Position.Y:F0}");
        }
        run.Release();

        // Without this check the test would pass on an empty list if no ray ever met the ground.
        Assert.True(looks > 500, $"only {looks} looks at the ground");
        Assert.True(bare.Count == 0, $"{bare.Count} looks meet no ground, e.g. {string.Join("; ", bare.Take(5))}");
    }
}
