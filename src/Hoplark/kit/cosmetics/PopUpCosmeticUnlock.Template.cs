/*
 * Builds the pop-up's objects in code and hands the picture and name elements to the component's
 * fields. Both start without content, which Config later supplies for the cosmetic shown. The
 * close button calls OnCloseButtonPressed, which awards the cosmetic if asked and closes the
 * pop-up.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameplay;

public partial class PopUpCosmeticUnlock
{
    /// <summary>A card with the cosmetic's picture under a burst, its name and a close button.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopUpCosmeticUnlock");
        var popup = root.AddComponent<PopUpCosmeticUnlock>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(440f, 480f), Vector2.Zero, GameUI.Panel);
        var header = GameUI.RoundedPanel("Header", card, new Vector2(380f, 84f), new Vector2(0f, 240f), GameUI.Orange);
        GameUI.Label("Title", header, ResultsTexts.Get("Cosmetic.Unlocked"), 44f, new Vector2(360f, 80f), Vector2.Zero, Color.White, true);
        GameUI.Circle("Burst", card, 230f, new Vector2(0f, 60f), new Color(1f, 0.9f, 0.5f, 0.6f));
        // Placed at the same point as the burst, so the two have to be moved together.
        var picture = GameUI.Rect("Picture", card, new Vector2(170f, 170f), new Vector2(0f, 60f));
        popup.m_displayImage = picture.SceneObject.AddComponent<Image>();
        // Starts blank because the name is known only once Config receives the cosmetic.
        popup.m_displayName = GameUI.Label("Name", card, "", 34f, new Vector2(400f, 56f), new Vector2(0f, -90f), GameUI.Ink);
        GameUI.Button("CloseButton", card, ResultsTexts.Get("LevelUpUI.Collect"), new Vector2(260f, 90f), new Vector2(0f, -180f), GameUI.Green, popup.OnCloseButtonPressed, 38f);
        return root;
    }
}
