/*
 * Draws one named picture per test case by playing the game through a real window. Start and
 * PlayClean queue input on the scripted pointer, while Frames and Until run window frames that
 * carry it out. The switch brings the game to the wanted moment, and closing the window ends the
 * capture before the file is checked. Every wait is bounded, so a stuck run fails instead of
 * hanging.
 */
using Engine;
using Engine.Window;
using Hoplark.Tests.Game;
using Hoplark.Tests.Game.Run;
using static PlayerCharacter.State;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// Plays runs in the game window and keeps the results card as the player meets it: after a failed run,
/// after a best run, on a QTE round after a chest gave a hat, the start screen in German, and the
/// simulated rewarded video over the results. Runs only
/// when HOPLARK_RUN_SCREENSHOTS names a folder and a display is there
/// (xvfb-run -a -s "-screen 0 540x960x24" env HOPLARK_RUN_SCREENSHOTS=docs dotnet test --filter PlayedScreenshots).
/// </summary>
public class PlayedScreenshots
{
    static readonly string Folder = Environment.GetEnvironmentVariable("HOPLARK_RUN_SCREENSHOTS");

    [SkippableTheory]
    [InlineData("results-failed.png")]
    [InlineData("results-best.png")]
    [InlineData("results-qte-hat.png")]
    [InlineData("start-de.png")]
    [InlineData("simulated-rewarded-video.png")]
    public void The_played_game_is_drawn_in_the_window(string file)
    {
        Skip.If(string.IsNullOrEmpty(Folder) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Screenshots are taken on demand under a display.");
        using var run = new RunHost(language: file == "start-de.png" ? "de" : "en");
        // A fixed start keeps whatever reads the game's UTC clock the same from one capture to the
        // next.
        run.Game.Host.Clock.StartUtcAt(1_700_000_000_000L);
        var settings = GameSettingsReader.Current();
        // The round manager holds its own copy of the interval, so both are set. With 2, the first
        // run ends in ordinary results and the second in the QTE round, by which time one round
        // has passed for the chest.
        settings.qteSettings.rewardQTEEveryXRounds = 2;
        RoundManager.Instance.m_everyRoundValue = 2;
        settings.chestSettings.numRoundsBetweenChest = 1;
        var window = new GameWindow(new WindowOptions { ScreenshotPath = Path.Combine(Folder, file), VSync = false });
        Assert.True(window.Open(run.Loop));
        try
        {
            void Frames(int n)
            {
                // Frames go through the window and not the loop alone, so that they are drawn.
                for (int i = 0; i < n; i++) window.RunFrame();
            }
            Func<bool> results = () => SceneObject.FindFirstOfType<PopUpResults>() != null;
            // Checks done before each frame and once more at the end, so done must have no side
            // effects. The each action runs ahead of the frame, so its input is there when that
            // frame runs.
            void Until(Func<bool> done, Action each = null)
            {
                for (int i = 0; i < 20000 && !done(); i++)
                {
                    each?.Invoke();
                    window.RunFrame();
                }
                Assert.True(done());
            }
            void Start()
            {
                // Also works after an earlier run, since it waits for the start screen to come
                // back before tapping.
                Until(() => run.Game.Find<StartScreen>() != null);
                Frames(30);
                run.Game.Pointer.Tap((Engine.UI.RectTransform)run.Game.Find<StartScreen>().SceneObject.Transform.Find("StartButton"));
                Frames(3);
            }
            void PlayClean()
            {
                Start();
                bool held = false;
                Until(results, () =>
                {
                    var pointer = run.Game.Pointer;
                    // No new input while a tap is still playing out, otherwise the same line or
                    // ring would be tapped twice.
                    if (pointer.PendingFrames > 0) return;
                    // Taps from 0.2 before the line, and each ring once its m_diff falls under
                    // 0.3.
                    if (run.State == RUN && run.Z >= MainSceneRun.LINE_Z - 0.2f) pointer.Tap(RunHost.Finger);
                    else if ((run.State == JUMP_1 || run.State == JUMP_2) && run.Rings.CanJump() && run.Rings.m_diff < 0.3f) pointer.Tap(RunHost.Finger);
                    else if (run.State == FREE_FALL && !held)
                    {
                        pointer.Press(RunHost.Finger);
                        held = true;
                    }
                    else if (held && run.State != FREE_FALL)
                    {
                        // Clearing held lets the finger go down again in the second free fall,
                        // after the pet's kick.
                        pointer.Release();
                        held = false;
                    }
                });
            }
            // A new file name needs its own case here: without one nothing is played, and the
            // picture would show whatever the game had reached.
            switch (file)
            {
                case "results-failed.png":
                    // The line is never tapped: the run fails past it.
                    Start();
                    Until(results);
                    Frames(200);
                    break;
                case "results-best.png":
                    PlayClean();
                    Frames(200);
                    break;
                case "results-qte-hat.png":
                    PlayClean();
                    var first = SceneObject.FindFirstOfType<PopUpResults>();
                    Until(() => first.m_collectButton.SceneObject.ActiveSelf);
                    run.Game.Pointer.Tap((Engine.UI.RectTransform)first.m_collectButton.Transform);
                    // The old pop-up must be gone first, or the next run's wait for results would
                    // find it and end at once.
                    Until(() => first.IsDestroyed);
                    PlayClean();
                    Frames(120);
                    break;
                case "simulated-rewarded-video.png":
                    // The simulated SDK's video over the results, a second and a half in: its controls awake.
                    var sdk = new Vendors.Mediation.MediationSdk { LoadDelaySeconds = 0f, InitialisationDelaySeconds = 0f };
                    // Initialised and loaded before the run, with both delays at zero, so the
                    // video is ready by the time the results are up.
                    sdk.Initialize("", Vendors.Mediation.MediationAdUnits.REWARDED_VIDEO);
                    Frames(2);
                    sdk.LoadRewardedVideo();
                    Frames(2);
                    PlayClean();
                    Frames(60);
                    sdk.ShowRewardedVideo("double_game_over");
                    Frames(90);
                    break;
                case "start-de.png":
                    Until(() => run.Game.Find<StartScreen>() != null);
                    Frames(120);
                    break;
            }
        }
        finally
        {
            // Runs on a failed wait too, so no window is left open for the next case.
            window.Close();
        }
        Assert.True(File.Exists(Path.Combine(Folder, file)));
    }
}
