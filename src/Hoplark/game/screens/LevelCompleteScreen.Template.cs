/*
 * Builds a full-screen backdrop with one centred OK button, whose tap goes back to the start
 * screen through ResetGame without sending the restart event.
 */
using System.Numerics;
using Engine;
using Engine.UI;

public sealed partial class LevelCompleteScreen
{
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("LevelCompleteScreen");
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Image>().Color = GameUI.SkyDeep;
        var screen = root.AddComponent<LevelCompleteScreen>();
        GameUI.Button("ContinueButton", root.Transform, "OK", new Vector2(260f, 90f), Vector2.Zero, GameUI.Green, screen.ResetGame);
        return root;
    }
}
