/*
 * Checks small pieces of the run, each with as little around it as it needs. The height cap is a
 * plain function call, the best line and the zoom get a bare GameHost with hand-made objects, and
 * the footsteps, the new best, the pet and the idle variations need the whole scene from RunHost.
 * Frame counts stand for time at 60 frames a second, so 60 steps are one second at time scale 1.
 */
using System.Numerics;
using Engine;
using Hoplark.Tests.Game;
using TLGameSettings.GameSettings;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>The run's smaller parts on their own: markers, the best line, the camera's zoom, the pet's hang-back, the height cap.</summary>
public class RunPartsTests
{
    /// <summary>
    /// The factor goes evenly from 1 at minHeight to maxHeightFraction at maxHeight and is held at
    /// the ends. At y 105 the way up is (105 - 60) / 90 = 0.5, which gives 1 - 0.5 * 0.1 = 0.95.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f)]          // at and below the lower height: no damping
    [InlineData(60f, 1f)]
    [InlineData(150f, 0.9f)]       // at the top: the fraction, per 0.016 s
    [InlineData(400f, 0.9f)]
    [InlineData(105f, 0.95f)]      // half way
    public void The_height_cap_damps_vertical_speed_between_its_heights(float y, float perStep)
    {
        var cap = new GameSettings.HeightCapSettings { minHeight = 60f, maxHeight = 150f, maxHeightFraction = 0.9f };
        Assert.Equal(perStep, PlayerCharacter.HeightCapFactor(cap, y, 0.016f), 4);
        // The damping compounds with time: a frame twice as long damps as much as two short ones,
        // 0.95 * 0.95 = 0.9025 at y 105, so the frame rate does not change the flight.
        Assert.Equal(perStep * perStep, PlayerCharacter.HeightCapFactor(cap, y, 0.032f), 4);
        // Settings without a height cap group leave the speed as it is.
        Assert.Equal(1f, PlayerCharacter.HeightCapFactor(null, y, 0.016f));
    }

    /// <summary>
    /// With effects switched off the steps still start, in the same order and at varied pitch; only
    /// their output volume drops to nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Running_steps_alternate_feet_at_a_random_pitch_and_follow_the_sound_switch(bool effects)
    {
        using var run = new RunHost(withAudio: true);
        run.Audio.SFXEnabled = effects;
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == RUN));
        var feet = new[] { run.Player.m_leftFootstepAudioSource, run.Player.m_rightFootstepAudioSource };
        var steps = new List<int>();
        var pitches = new List<float>();
        var was = new bool[2];
        float loudest = 0f;
        for (int frame = 0; frame < 60 && run.State == RUN; frame++)
        {
            run.Step();
            for (int f = 0; f < 2; f++)
            {
                // Only the change from silent to playing counts as a step, so a sound that lasts
                // several frames is not counted again.
                if (feet[f].IsPlaying && !was[f])
                {
                    steps.Add(f);
                    pitches.Add(feet[f].Pitch);
                }
                was[f] = feet[f].IsPlaying;
                loudest = MathF.Max(loudest, feet[f].OutputVolume);
            }
        }
        // The 0.1 s count-down runs out a frame or two after its tenth of a second, and the step plays a frame later.
        Assert.InRange(steps.Count, 6, 9);
        Assert.Equal(steps.Select((_, i) => i % 2), steps);     // left, right, left ...
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        Assert.True(pitches.Distinct().Count() > 1);
        Assert.Equal(effects, loudest > 0.01f);
    }

    [Fact]
    public void A_first_run_raises_the_new_best_at_the_jetpack_and_the_next_run_shows_the_best_line_at_its_distance()
    {
        using var run = new RunHost();
        int newBests = 0;
        GameplayEvents.NewHighscore += () => newBests++;
        run.PressStart();
        var marker = SceneObject.FindFirstOfType<DistanceMarker>();
        Assert.False(marker.m_visuals.ActiveSelf);
        Assert.Null(DistanceManager.Instance.GetBestDistanceMarker());
        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        // The second ring tap leads to the jetpack, and that start is what shows the marker and
        // raises the new best.
        run.Step(2);
        Assert.True(marker.m_visuals.ActiveSelf);
        Assert.Equal(1, newBests);
        Assert.True(marker.BestScoreBeat);
        Assert.True(run.StepUntil(() => RunResults.HandOffs > 0, 20000));
        // The distance keeps growing for the rest of the flight, yet the event is raised once a
        // run, not for each further unit.
        Assert.Equal(1, newBests);

        float best = Tovrel.GetFloat(BucketGameplay.BEST_DISTANCE, 0f);
        // Collecting the results leads back to the start screen; the 30 frames let it arrive
        // before PressStart looks for its button.
        SceneObject.FindFirstOfType<PopUpResults>().OnCollectPressed();
        run.Step(30);
        run.PressStart();
        var line = DistanceManager.Instance.GetBestDistanceMarker();
        Assert.NotNull(line);
        // The stored distance is used unchanged as the line's world z, while its x comes from the
        // character.
        Assert.Equal(new Vector3(run.Player.Transform.Position.X, 0.09f, best), line.Transform.Position);
    }

    /// <summary>
    /// The line stands at z 100, so the character is 80 away at z 20 and 79.5 away at z 20.5. The
    /// limit itself does not count as close.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]    // exactly 80 before: not yet
    [InlineData(20.5f, true)]
    public void The_best_line_fades_in_only_closer_than_80(float characterZ, bool fades)
    {
        using var game = new GameHost();
        var player = new SceneObject("Player").AddComponent<PlayerCharacter>();
        player.Transform.Position = new Vector3(0f, 0f, characterZ);
        var obj = BestDistanceLine.BuildTemplate();
        obj.Transform.Position = new Vector3(0f, 0f, 100f);
        var line = obj.GetComponent<BestDistanceLine>();
        game.Loop.Step(2);
        Assert.Equal(fades, line.Fading);
    }

    [Fact]
    public void The_zoom_stands_still_at_time_scale_0_and_closes_in_on_the_character_otherwise()
    {
        using var game = new GameHost();
        var camera = new SceneObject("Camera").AddComponent<CameraTracker>();
        game.Loop.Step();
        camera.m_offset = new Vector3(4f, 4f, -8f);
        Time.Scale = 0f;
        // A frame is stepped after each change of scale, so that ZoomIn is called in a frame that
        // ran at that scale.
        game.Loop.Step();
        camera.ZoomIn();
        Assert.Equal(new Vector3(4f, 4f, -8f), camera.Offset);
        Time.Scale = 1f;
        game.Loop.Step();
        camera.ZoomIn();
        // Closing in means a shorter offset; it starts at the square root of 16 + 16 + 64, about
        // 9.8 units.
        Assert.True(camera.Offset.Length() < new Vector3(4f, 4f, -8f).Length());
    }

    [Fact]
    public void After_the_jetpack_the_pet_slows_to_a_stop_then_backs_away_at_one_unit_a_second()
    {
        using var run = new RunHost();
        var pet = PetManager.Instance.GetActivePet();
        run.Line.Transform.Position = new Vector3(0f, 0f, 1000f);  // no slow motion in the way
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == RUN));
        run.Step(60);
        Assert.Equal(PetSidekick.PetState.RUN, pet.State);
        Assert.True(pet.Velocity > 0f);
        GameplayEvents.SendJetpackStarted();
        Assert.Equal(PetSidekick.PetState.WAIT, pet.State);
        run.Step(90);  // past the second of easing
        float z = pet.Transform.Position.Z;
        run.Step(60);
        // One second at one unit a second, backwards along z. The start point is read only after
        // the easing, whose own movement would otherwise spoil the sum.
        Assert.Equal(-1f, pet.Transform.Position.Z - z, 1);
    }
}

/// <summary>
/// Watches the standing character for 20 seconds without pressing start, and reads the idle
/// variation from the animator's parameter after each frame.
/// </summary>
public class IdleVariationTests
{
    [Fact]
    public void Between_runs_the_character_plays_idle_variations_1_to_9_never_the_same_twice_in_a_row()
    {
        using var run = new RunHost();
        var animator = run.Player.m_animator;
        var picks = new List<int>();
        var frames = new List<int>();
        for (int i = 0; i < 1200; i++)
        {
            run.Step();
            int v = animator.GetInt(PlayerCharacter.PARAM_ANIM_INT);
            // A frame that shows 0 or the last noted number adds nothing, so each entry marks a
            // change to another variation, and frames holds the step at which it was seen.
            if (v != 0 && (picks.Count == 0 || picks[^1] != v))
            {
                picks.Add(v);
                frames.Add(i);
            }
        }
        // Without a least number of picks, the range and spacing checks below would pass on an
        // empty list.
        Assert.True(picks.Count >= 5, $"only {picks.Count} idle variations in 20 s");
        Assert.All(picks, p => Assert.InRange(p, 1, 9));
        // A new variation only once the one playing on layer 2 is nearly done: each lasts over 1.3 s at speed 0.85.
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i] - frames[i - 1] >= 80, $"picks {frames[i - 1]} and {frames[i]}");
        Assert.Equal(0.85f, animator.Speed);
        Assert.Equal(PlayerCharacter.State.IDLE, run.State);
    }
}
