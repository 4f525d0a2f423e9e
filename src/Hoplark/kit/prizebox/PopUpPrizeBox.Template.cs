/*
 * Builds the object tree of the prize box popup in code and wires its parts into the PopUpPrizeBox
 * component on the root. KitTemplates registers BuildTemplate under PREFAB_NAME, and PrizeManager
 * opens the popup by that same name. The chests and keys are not built here: the two grids stay
 * empty until Config fills them from the cell and key templates.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameplay;

public partial class PopUpPrizeBox
{
    /// <summary>A card with the cosmetic on offer, a 3 x 3 grid of chests, a row of keys, more-keys and close buttons.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = GameUI.PopUpRoot("PopUpPrizeBox");
        var popup = root.AddComponent<PopUpPrizeBox>();
        var card = GameUI.RoundedPanel("Card", root.Transform, new Vector2(480f, 820f), Vector2.Zero, GameUI.Panel);
        var header = GameUI.RoundedPanel("Header", card, new Vector2(420f, 84f), new Vector2(0f, 360f), GameUI.Orange);
        GameUI.Label("Title", header, "Prize box", 44f, new Vector2(400f, 80f), Vector2.Zero, Color.White, true);

        var best = GameUI.Rect("BestUnlock", card, new Vector2(120f, 120f), new Vector2(0f, 250f));
        popup.m_bestUnlock = best.SceneObject.AddComponent<Image>();
        popup.m_bestFallback = GameUI.Circle("BestFallback", card, 110f, new Vector2(0f, 250f), GameUI.Gold).SceneObject;

        popup.m_cellGrid = GameUI.Rect("CellGrid", card, new Vector2(400f, 400f), new Vector2(0f, 0f));
        // With three columns and the default spacing of 130, Arrange puts the chests at -130, 0
        // and 130 on both axes of this grid.
        popup.m_cellColumns = 3;
        // Names the chest by the path KitTemplates registers; Config makes the copies from it.
        popup.m_cell = new Template(PrizeBoxCell.PREFAB_NAME);

        var keys = GameUI.Rect("KeyGrid", card, new Vector2(300f, 70f), new Vector2(0f, -250f));
        var row = keys.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20f;
        row.ChildAlignment = Alignment.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        popup.m_keyGrid = keys;
        popup.m_key = new Template(PrizeBoxKeyCell.PREFAB_NAME);

        var more = GameUI.Button("MoreKeysButton", card, "+3 keys", new Vector2(260f, 72f), new Vector2(0f, -330f), GameUI.Green, popup.OnMoreKeysPressed);
        popup.m_moreKeys = more.SceneObject;
        popup.m_moreKeysAnim = GameUI.Animator(more.SceneObject, ANIM_MORE_KEYS_INTRO, ANIM_MORE_KEYS_PULSE);
        popup.m_closeButton = GameUI.Button("CloseButton", card, "No thanks", new Vector2(200f, 56f), new Vector2(0f, -390f), GameUI.Disabled, popup.OnClosePrizePopUpPressed, 28f).SceneObject;
        return root;
    }
}
