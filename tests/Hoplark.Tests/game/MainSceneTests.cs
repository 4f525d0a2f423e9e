/*
 * Runs the game's main scene as a whole: the start screen and its hand-over to a run, the camera
 * fader, the saved best distance, the in-game ad placements, and button sounds. Most tests save or
 * install their settings first, call LoadMainScene, and then find objects by type or name in the
 * loaded scene. One test instead builds the screen stack by hand to get a game screen with no run
 * behind it. Input goes through the host's simulated taps, so button handlers are reached as in
 * play.
 */
using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game;

public class MainSceneTests : IDisposable
{
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void The_main_scene_opens_the_start_screen_and_a_start_press_swaps_to_the_run_and_its_game_screen()
    {
        // Listening starts before the scene loads, so the sound of the start press is among those
        // recorded.
        var sounds = m_game.HearSounds();
        m_game.LoadMainScene();
        var start = m_game.Find<StartScreen>();
        Assert.NotNull(start);
        Assert.Equal(1, UI.ScreenManager.Instance.GetScreenStackCount());
        Assert.NotNull(m_game.Find<PlayerCharacter>());

        int started = 0;
        GameplayEvents.GameStarted += () => started++;
        m_game.Tap(start.SceneObject.Transform.Find("StartButton").SceneObject.GetComponent<Button>());

        Assert.Equal(1, started);
        Assert.True(start.IsDestroyed);
        var game = m_game.Find<GameScreen>();
        Assert.NotNull(game);
        // The game screen replaces the start screen, so the one just found must also be the
        // manager's current screen.
        Assert.Same(game, UI.ScreenManager.Instance.GetCurrentScreen());
        Assert.NotNull(game.m_playerCharacter);
        Assert.False(game.m_noRunPanel.ActiveSelf);
        // The start press itself counts as the first jump; the 0 is only the fallback for a
        // missing key.
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
        Assert.Contains(GameSounds.StartPressed, sounds.Started);
    }

    [Fact]
    public void A_gate_in_the_cameras_view_fades_out_while_it_is_there_and_is_solid_again_once_it_has_left()
    {
        m_game.LoadMainScene();
        m_game.Loop.Step(10);
        var camera = SceneObject.Find("MainCamera");
        var fader = camera.GetComponentInChildren<CameraFader>();
        Assert.NotNull(fader);
        // Picks the chunk at the origin, with a small tolerance for float error. Single throws if
        // none or several match, so a changed layout fails here and not in a later check.
        var chunk = SceneObject.FindAllOfType<EnvironmentChunk>().Single(c => Math.Abs(c.Transform.Position.Z) < 0.01f);
        var gate = chunk.m_gate.SceneObject.GetComponent<Engine.Rendering.MeshRenderer>();
        var gateAt = chunk.Transform.Position + new System.Numerics.Vector3(0f, ChunkScenes.GATE_TOP_Y, ChunkScenes.GATE_Z);
        // Reads the material afresh on each call: 1 is solid and 0 is fully faded.
        float Seen() => gate.Material.Transparency;
        Assert.Equal(1f, Seen());

        // The follow camera held where the gate's top bar stands in its view, as it does when a run passes the gate.
        camera.GetComponent<CameraTracker>().Enabled = false;
        // Stepping back 6 units along the camera's own forward puts the top bar in the middle of
        // the view, whatever the camera's tilt. The tracker is off, so it does not move the camera
        // away again.
        camera.Transform.Position = gateAt - camera.Transform.Forward * 6f;
        m_game.Loop.StepSeconds(0.2);
        Assert.Contains(gate.SceneObject, fader.ObjectsHit);
        // Caught part way: after 0.2 seconds the gate is neither solid nor gone, so it fades and
        // does not switch. One more second takes it to exactly 0.
        Assert.InRange(Seen(), 0.2f, 0.95f);
        m_game.Loop.StepSeconds(1.0);
        Assert.Equal(0f, Seen());

        // At 40 units the fader no longer hits the gate. It is fully solid within 0.1 seconds, so
        // coming back is quicker than fading out.
        camera.Transform.Position = gateAt - camera.Transform.Forward * 40f;
        m_game.Loop.StepSeconds(0.1);
        Assert.Empty(fader.ObjectsHit);
        Assert.Equal(1f, Seen());
    }

    [Theory]
    [InlineData(0f, "0m")]
    [InlineData(123f, "123m")]
    [InlineData(87.5f, "87.5m")]   // the number's general format: a whole best shows no decimals
    public void The_start_screen_shows_the_saved_best_through_its_distance_display(float best, string shown)
    {
        // Saved before the scene loads, because the text is checked straight after the load with
        // no further step.
        Tovrel.SetFloat(BucketGameplay.BEST_DISTANCE, best);
        m_game.LoadMainScene();
        var pill = m_game.Find<StartScreen>().SceneObject.Transform.Find("BestDistance");
        var display = pill.SceneObject.GetComponent<DistanceDisplay>();
        Assert.Equal(shown, display.m_distanceText.Value);
        Assert.Equal(Tovrel.GetLocalisedText("Gameplay.Best"), pill.Find("Caption").SceneObject.GetComponent<Text>().Value);
    }

    [Theory]
    [InlineData("shipped", true, false)]      // the shipped settings: in-game ads on, their videos off
    [InlineData("both on", true, true)]
    [InlineData("ads off", false, false)]
    [InlineData("no group", false, false)]    // nothing on the server allowed them
    public void The_worlds_in_game_ad_placements_follow_the_ad_mix_settings_when_they_start(string settings, bool billboard, bool video)
    {
        // The shipped row installs nothing and runs on the default settings. The others must
        // install theirs before the load, as the placements read them when they start.
        if (settings != "shipped")
        {
            var document = new TLGameSettings.GameSettings.GameSettings();
            // The videos setting is true in each document that has the group. "ads off" therefore
            // shows that the general switch also turns the video screen off, and "no group" that a
            // missing group counts as off.
            if (settings != "no group")
                document.admixGameSetting = new TLGameSettings.GameSettings.GameSettings.AdmixGameSetting { adMixEnabled = settings == "both on", adMixVideosEnabled = true };
            SettingsDocument.Install(document);
        }
        m_game.LoadMainScene();
        // Time for the placements to start and for a visible billboard to count an impression.
        m_game.Loop.StepSeconds(1.5);
        // Found among the scene's roots: a placement switched off is not found by name.
        SceneObject Root(string name) => m_game.Loop.Scenes.LoadedScenes.SelectMany(sc => sc.Roots).Single(r => r.Name == name);
        var board = Root(MainSceneInGameAds.BILLBOARD);
        var screen = Root(MainSceneInGameAds.VIDEO_SCREEN);
        Assert.NotNull(board.GetComponent<AdmixSettingsCheck>());
        // The argument includes inactive children, which is needed because the video screen is off
        // in most rows.
        Assert.NotNull(screen.GetComponentInChildren<Engine.Media.VideoPlayer>(true));
        Assert.Null(board.GetComponentInChildren<Engine.Media.VideoPlayer>(true));
        Assert.Equal(billboard, board.ActiveSelf);
        Assert.Equal(video, screen.ActiveSelf);
        // A placement counts its time in view while it is on.
        Assert.Equal(billboard, board.GetComponent<Vendors.InGameAds.InGameAdPlacement>().Impressions > 0);
    }

    [Fact]
    public void Without_a_run_in_the_scene_a_tap_on_the_game_screen_returns_to_the_start_screen_through_restarted_game()
    {
        // No main scene is loaded here, so the test gives the screen manager its canvas before
        // pushing a screen.
        UI.ScreenManager.Instance.SetRootCanvas(m_game.UsePopUpCanvas());
        GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN);
        var game = (GameScreen)GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN);
        m_game.Loop.Step();
        int restarted = 0;
        GameplayEvents.RestartedGame += () => restarted++;
        // With no player character to be found, the game screen shows this panel, and its button
        // is the way back.
        Assert.True(game.m_noRunPanel.ActiveSelf);
        m_game.Tap(game.m_noRunPanel.GetComponent<Button>());
        Assert.Equal(1, restarted);
        Assert.NotNull(m_game.Find<StartScreen>());
        // Still one screen: the return replaces the game screen and does not stack on top of it.
        Assert.Equal(1, UI.ScreenManager.Instance.GetScreenStackCount());
    }

    [Fact]
    public void A_pressed_button_clicks_as_a_one_shot_that_its_own_sound_does_not_cut_off()
    {
        m_game.LoadMainScene();
        // Clips long enough to still be playing when the button's release plays its own sound.
        var sounds = TLAudio.AudioSoundList.CreateDefault();
        sounds.AutoButton = GameHost.HalfSecondClip("AutoButton");
        sounds.ButtonPositive = GameHost.HalfSecondClip("ButtonPositive");
        var audio = m_game.UseAudio(sounds);
        // The click and the button's own sound share this source. The click is a one-shot, counted
        // apart from Clip, so setting and playing Clip for the second sound must leave it running.
        var effects = audio.GetAudioSourceForChannel(TLAudio.AudioManager.CHANNEL_SFX);

        var settings = m_game.Find<StartScreen>().SceneObject.Transform.Find("SettingsButton");
        // Tapped through the pointer and stepped by hand, so that the state between press and
        // release can be checked.
        m_game.Pointer.Tap((RectTransform)settings);
        m_game.Loop.Step();                 // pressed: the click
        Assert.Equal(1, effects.PlayingOneShots);
        m_game.Loop.Step();                 // released: the settings button's own sound on the same channel
        Assert.NotNull(m_game.Find<PopUpSettings>());
        Assert.Same(sounds.ButtonPositive.audioClip, effects.Clip);
        Assert.True(effects.IsPlaying);
        Assert.Equal(1, effects.PlayingOneShots);    // the click plays on
    }
}
