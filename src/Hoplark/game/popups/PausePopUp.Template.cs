/*
 * Builds the pause pop-up's object tree in code: a root carrying the PausePopUp component, and a
 * card with a localised title and one resume button wired to that component's OnClosePressed.
 */
using System.Numerics;
using Engine;

public sealed partial class PausePopUp
{
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopupPausedAfterSoftReset");
        var popup = root.AddComponent<PausePopUp>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(420f, 340f), Vector2.Zero, GameUI.Panel);
        GameUI.Label("Title", card, Tovrel.GetLocalisedText("PopUpPause.Title"), 56f, new Vector2(380f, 90f), new Vector2(0f, 90f), GameUI.Ink);
        GameUI.Button("ResumeButton", card, Tovrel.GetLocalisedText("PopUpPause.Resume"), new Vector2(280f, 90f), new Vector2(0f, -60f), GameUI.Green, popup.OnClosePressed, 40f);
        return root;
    }
}
