/*
 * Lays out a full-screen backdrop, an earnings label that OnStart overwrites with the rounded run
 * distance, and an OK button that restarts the game through ResetGame.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class GameOverScreen
{
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("GameOverScreen");
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = GameUI.SkyDeep;
        // Added before the button, whose click is bound to this instance's ResetGame.
        var screen = root.AddComponent<GameOverScreen>();
        screen.m_screenID = UI.ScreenID.RESULT_SCREEN;
        screen.m_earnings = GameUI.Label("Earnings", root.Transform, "$0", 72f, new Vector2(480f, 100f), new Vector2(0f, 120f), Color.White, true);
        GameUI.Button("RestartButton", root.Transform, "OK", new Vector2(260f, 90f), new Vector2(0f, -80f), GameUI.Green, screen.ResetGame);
        return root;
    }
}
