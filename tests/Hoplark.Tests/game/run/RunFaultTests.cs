/*
 * Plays runs in the main scene through RunHost and disturbs them at a chosen moment: a game over
 * in the boost, a cap of 0 in the settings, a pause pop-up, an early pet contact, a suspend and
 * resume. Each test makes its own host, which resets the run's statics when it is made and when it
 * is disposed. Frames pass only in the host's step, press and tap calls, so an assertion straight
 * after an event or a direct call checks its immediate effect, and one after Step checks that the
 * effect lasts.
 */
using Engine;
using Engine.Physics;
using TLCore.UI;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>The run's guards: time scale back to 1, a held game that stops the gates, the pet's kick phase.</summary>
public class RunFaultTests
{
    [Fact]
    public void The_time_scale_is_back_to_1_when_a_run_ends_in_the_boost_and_when_the_game_restarts()
    {
        using var run = new RunHost(jetpackLevel: 4);
        run.PlayToFreeFall();
        Assert.Equal(2f, Time.Scale);

        GameplayEvents.SendGameOverEvent();
        Assert.Equal(1f, Time.Scale);
        run.Step(30);
        Assert.Equal(1f, Time.Scale);  // no ease-back writes after the end

        // The scale is already 1 here, so a leftover slow scale is put in first; otherwise the
        // restart check would pass without the restart doing anything.
        Time.Scale = 0.4f;
        GameplayEvents.SendRestartGameEvent();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(IDLE, run.State);
    }

    /// <summary>
    /// Taken literally, a cap of 0 would pull the boost's scale down to 0 and freeze the run. The
    /// test expects the same scale of 2 as with the cap in place.
    /// </summary>
    [Fact]
    public void A_boost_group_without_its_cap_boosts_uncapped_and_the_run_goes_on_to_its_results()
    {
        using var run = new RunHost(jetpackLevel: 4);
        GameSettingsReader.Current().timescaleBoostSettings.maxBoostValue = 0f;   // the field left out of the group
        run.PlayToFreeFall();
        Assert.Equal(2f, Time.Scale);
        Assert.True(run.StepUntil(() => RunResults.WaitingForRestart || RunResults.HandOffs > 0, 20000), $"the run never ended; state {run.State}");
        // RunHost notes the scale after each stepped frame when it has changed, so even one frame
        // that ended at 0 would be in this list.
        Assert.DoesNotContain(0f, run.TimeScales);
    }

    [Fact]
    public void While_the_pause_pop_up_holds_the_game_a_ring_neither_times_out_nor_writes_the_time_scale()
    {
        using var run = new RunHost();
        int gameOvers = 0;
        GameplayEvents.GameOver += () => gameOvers++;
        run.PressStart();
        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        // The pop-up has to open while the ring's slow motion is on, as that is when the ring both
        // counts down its timer and writes the time scale.
        Assert.True(run.StepUntil(() => run.Rings.IsSlowedDown));
        float timer = run.Rings.m_timer;

        var pause = PopUpBase.ShowPopup<PausePopUp>(PausePopUp.PREFAB_NAME);
        Assert.NotNull(pause);
        run.Step(600);  // ten seconds of a player away from the screen
        Assert.Equal(0f, Time.Scale);
        // Compared exactly: the timer may not lose even one frame's worth during the 600 held
        // frames.
        Assert.Equal(timer, run.Rings.m_timer);
        Assert.Equal(0, gameOvers);
        Assert.Equal(JUMP_1, run.State);

        pause.OnClosePressed();
        run.Step();
        // The tap that was due before the pause must still be open after it, and must lead on to
        // the second jump.
        Assert.True(run.Rings.CanJump());
        run.Tap();
        Assert.Equal(JUMP_2, run.State);
        Assert.Equal(0, gameOvers);
    }

    [Fact]
    public void A_pause_opened_and_closed_during_the_boost_tutorial_neither_starts_time_under_it_nor_stalls_the_run()
    {
        // With the tutorial not done the run stops twice, in RUN_FTUE before running and in
        // BOOST_FTUE before the free flight, and each stop needs its own continue press.
        using var run = new RunHost(tutorialDone: false);
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == RUN_FTUE));
        var runTutorial = SceneObject.FindFirstOfType<FTUE>();
        Assert.NotNull(runTutorial);
        runTutorial.OnContinuePressed();
        Assert.True(run.StepUntil(() => run.State == RUN));

        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        Assert.True(run.StepUntil(() => run.State == BOOST_FTUE));
        Assert.Equal(0f, Time.Scale);
        var boostTutorial = SceneObject.FindFirstOfType<FTUE>();

        var pause = PopUpBase.ShowPopup<PausePopUp>(PausePopUp.PREFAB_NAME);
        run.Step(2);
        pause.OnClosePressed();
        run.Step(30);
        // Two holders want time stopped here. Closing the pause gives up only its own hold, so the
        // scale stays 0 until the tutorial's continue button is pressed.
        Assert.Equal(0f, Time.Scale);
        Assert.Equal(BOOST_FTUE, run.State);

        // Its continue button still comes, on real time.
        Assert.True(run.StepUntil(() => boostTutorial.m_continueButton.ActiveSelf, 120));
        boostTutorial.OnContinuePressed();
        Assert.True(run.StepUntil(() => run.State == FREE_FALL, 120));
        Assert.Equal(1f, Time.Scale);
        Assert.True(Tovrel.GetBool(BucketFTUE.COMPLETED_FTUE, false));
        Assert.True(run.StepUntil(() => RunResults.HandOffs > 0, 20000));
    }

    [Fact]
    public void The_pet_kicks_only_in_the_kick_phase_never_while_running_beside_the_character()
    {
        using var run = new RunHost(withAudio: true);
        var sounds = SoundLog.Attach(run.Loop);
        var pet = PetManager.Instance.GetActivePet();
        Assert.NotNull(pet);
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == RUN));
        run.Step(20);
        Assert.Equal(PetSidekick.PetState.RUN, pet.State);

        var playerCollider = run.Player.GetComponent<Collider>();
        // The trigger is called by hand, so the contact happens in a known phase whatever the
        // distance between the two bodies.
        pet.OnTriggerEnter(playerCollider);
        Assert.False(run.Player.HasBeenHitByPet());
        Assert.Equal(RUN, run.State);
        Assert.Equal(PetSidekick.PetState.RUN, pet.State);
        Assert.True(pet.Transform.Position.Z <= run.Z);

        // HitPlayer puts the pet HIT_BEHIND units behind the character and opens the kick phase;
        // the same contact that was ignored above now counts, once the pet is there.
        pet.HitPlayer();
        Assert.Equal(run.Z - PetSidekick.HIT_BEHIND, pet.Transform.Position.Z, 3);
        pet.OnTriggerEnter(playerCollider);
        Assert.True(run.Player.HasBeenHitByPet());
        Assert.Equal(PetSidekick.PetState.IDLE, pet.State);
        Assert.Contains(RunFeedback.PET_HIT, sounds.Started);
    }

    [Fact]
    public void A_resume_during_the_run_shows_the_pause_pop_up_but_not_while_waiting()
    {
        using var run = new RunHost();
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == WAIT));
        // True then false stands for the app going to the background and coming back. In WAIT this
        // must leave no pop-up, and the run must still get to RUN.
        run.Loop.NotifyPause(true);
        run.Loop.NotifyPause(false);
        Assert.False(PausePopUp.Showing());
        Assert.True(run.StepUntil(() => run.State == RUN));
        run.Loop.NotifyPause(true);
        run.Loop.NotifyPause(false);
        run.Step();
        Assert.True(PausePopUp.Showing());
        Assert.Equal(0f, Time.Scale);
    }
}
