/*
 * Boots the main scene at each of five window sizes and hands first the start screen, then the
 * results pop-up, to AllReachable, which measures each active button and casts a ray at its
 * middle. Both checks run in one game, so the results open in the scene the start screen check has
 * used.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static Hoplark.Tests.Game.UIProbe;

namespace Hoplark.Tests.Game;

/// <summary>The portrait layout at window sizes other than the phone's: every button whole on screen, and the first thing a tap at its middle meets.</summary>
public class PortraitLayoutTests
{
    static void AllReachable(EngineLoop loop, Component screen)
    {
        var buttons = screen.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        // Without this an empty list would skip the loop and pass with nothing checked.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            var box = ScreenBox(button);
            Assert.True(OnScreen(box), $"{button.SceneObject.Name} at {box} leaves the {Screen.Width}x{Screen.Height} window");
            var hit = loop.UI.Raycast(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f));
            // A hit on a child counts too, as a label or icon on the button may be met first.
            Assert.True(hit != null && (hit.SceneObject == button.SceneObject || hit.Transform.IsChildOf(button.Transform)),
                $"a tap on {button.SceneObject.Name} meets {hit?.SceneObject.Name ?? "nothing"}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(480, 1200)]
    public void The_start_screen_and_the_results_stay_whole_and_reachable(int width, int height)
    {
        Screen.SetSize(width, height);
        try
        {
            using var game = new GameHost();
            game.LoadMainScene();
            game.Loop.Step(5);
            AllReachable(game.Loop, game.Find<StartScreen>());

            GameSettingsReader.Current().qteSettings.rewardQTEEveryXRounds = 0;
            var results = TLCore.UI.PopUpBase.ShowPopup<PopUpResults>(PopUpResults.PREFAB_NAME);
            results.Configure(120);
            results.DisplayCollectButton();
            game.Loop.StepSeconds(3);
            AllReachable(game.Loop, results);
        }
        finally
        {
            // The game is disposed when the try block ends, so the size changes back only after
            // the host is gone, also when an assertion throws.
            Screen.SetSize(540, 960);
        }
    }
}
