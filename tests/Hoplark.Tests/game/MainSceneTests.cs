using Engine;
using Engine.UI;

namespace Hoplark.Tests.Game;

public class MainSceneTests : IDisposable
{
    readonly GameHost m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void The_main_scene_opens_the_start_screen_and_a_start_press_swaps_to_the_game_screen_and_back()
    {
        m_game.LoadMainScene();
        var start = m_game.Find<StartScreen>();
        Assert.NotNull(start);
        Assert.Equal(1, UI.ScreenManager.Instance.GetScreenStackCount());

        int started = 0, restarted = 0;
        GameplayEvents.GameStarted += () => started++;
        GameplayEvents.RestartedGame += () => restarted++;
        var startButton = start.SceneObject.Transform.Find("StartButton").SceneObject.GetComponent<Button>();
        m_game.Tap(startButton);

        Assert.Equal(1, started);
        Assert.True(start.IsDestroyed);
        var game = m_game.Find<GameScreen>();
        Assert.NotNull(game);
        Assert.Equal(1, Tovrel.GetInt(BucketGameplay.NUM_JUMPS, 0));
        Assert.Contains(GameSounds.StartPressed, GameSounds.Played);

        // No run in the scene yet: a tap returns to the start screen through RestartedGame.
        Assert.True(game.m_noRunPanel.ActiveSelf);
        m_game.Tap(game.m_noRunPanel.GetComponent<Button>());
        Assert.Equal(1, restarted);
        Assert.NotNull(m_game.Find<StartScreen>());
        Assert.Equal(1, UI.ScreenManager.Instance.GetScreenStackCount());
    }
}
