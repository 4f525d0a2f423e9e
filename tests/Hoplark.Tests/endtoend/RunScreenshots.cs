/*
 * Plays one scripted run per inline case inside a real window, choosing each frame's pointer input
 * from the player's state and position. When the requested moment arrives, the loop breaks before
 * drawing again, so the last frame drawn is the one wanted. Closing the window comes next, even
 * after an exception, and only then is the picture file checked.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;
using Hoplark.Tests.Game.Run;
using static PlayerCharacter.State;

namespace Hoplark.Tests.EndToEnd;

/// <summary>
/// Draws a played run in the game window and keeps three frames: at the jump line, in the boost and in the
/// fuel flight. Runs only when HOPLARK_RUN_SCREENSHOTS names a folder and a display is there
/// (xvfb-run -a -s "-screen 0 540x960x24" env HOPLARK_RUN_SCREENSHOTS=docs dotnet test --filter RunScreenshots).
/// </summary>
public class RunScreenshots
{
    static readonly string Folder = Environment.GetEnvironmentVariable("HOPLARK_RUN_SCREENSHOTS");

    [SkippableTheory]
    [InlineData("run-pan.png", "pan")]
    [InlineData("run-line.png", "line")]
    [InlineData("run-boost.png", "boost")]
    [InlineData("run-flight.png", "flight")]
    public void A_played_run_is_drawn_in_the_window(string file, string moment)
    {
        Skip.If(string.IsNullOrEmpty(Folder) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Screenshots are taken on demand under a display.");
        using var run = new RunHost();
        var window = new GameWindow(new WindowOptions { ScreenshotPath = Path.Combine(Folder, file), VSync = false });
        Assert.True(window.Open(run.Loop));
        try
        {
            bool started = false, held = false;
            int boostFrames = 0, flightFrames = 0, panFrames = 0;
            // The cap ends a run that never reaches its moment. State is read once per pass,
            // before any input, so every branch judges the same frame.
            for (int frame = 0; frame < 3000; frame++)
            {
                var state = run.State;
                var pointer = run.Game.Pointer;
                if (!started && run.Game.Find<StartScreen>() is { } start)
                {
                    pointer.Tap((RectTransform)start.SceneObject.Transform.Find("StartButton"));
                    started = true;
                }
                else if (started && moment == "pan" && ++panFrames > 24)
                    break;
                else if (pointer.PendingFrames == 0 && state == RUN && run.Z >= MainSceneRun.LINE_Z + 1.2f && moment != "line")
                    pointer.Tap(RunHost.Finger);
                else if (pointer.PendingFrames == 0 && state == RUN && run.Z >= MainSceneRun.LINE_Z + 1.0f && moment == "line")
                    break;
                else if (pointer.PendingFrames == 0 && (state == JUMP_1 || state == JUMP_2) && run.Rings.CanJump() && run.Rings.m_diff < 0.3f)
                    pointer.Tap(RunHost.Finger);
                else if (state == WAIT && run.Player.HasBeenHitByPet() == false && run.Player.GetHasFailed() == false && ++boostFrames > 35 && moment == "boost")
                    break;
                else if (state == FREE_FALL && !held)
                {
                    // The press is never released, so the finger stays down for the flight.
                    // Counting starts on the next pass: 45 more frames are drawn and the 46th
                    // count breaks.
                    pointer.Press(RunHost.Finger);
                    held = true;
                }
                else if (state == FREE_FALL && ++flightFrames > 45 && moment == "flight")
                    break;
                if (!window.RunFrame()) break;
            }
        }
        finally
        {
            window.Close();
        }
        Assert.True(File.Exists(Path.Combine(Folder, file)));
    }
}
