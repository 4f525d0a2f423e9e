/*
 * Builds one closed chest in code: a button whose press goes to PrizeBoxCell.OnPress, with the
 * animator and the hidden prize views handed to the cell's fields. PopUpPrizeBox.Config copies it
 * by PREFAB_NAME and links each copy to its box.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameplay;

public partial class PrizeBoxCell
{
    public const string PREFAB_NAME = "Prefabs/Popups/PrizeBoxCell";

    /// <summary>A chest button with its hidden amount and picture and the chest's animation states.</summary>
    public static SceneObject BuildTemplate()
    {
        var chest = SceneObject.Create<RectTransform>("PrizeBoxCell");
        ((RectTransform)chest.Transform).SizeDelta = new Vector2(110f, 110f);
        chest.AddComponent<Image>().Color = GameUI.Orange;
        var cell = chest.AddComponent<PrizeBoxCell>();
        chest.AddComponent<Button>().OnClick.AddListener(cell.OnPress);
        cell.m_anim = GameUI.Animator(chest, ANIM_IDLE_SHAKE, ANIM_CHEST_OPEN, ANIM_CHEST_OPEN_LOOP, ANIM_DEFAULT, ANIM_TOP_PRIZE_OPEN, ANIM_TOP_PRIZE_LOOP);
        cell.m_prizeAmount = GameUI.Label("Amount", chest.Transform, "", 34f, new Vector2(110f, 50f), Vector2.Zero, GameUI.Ink);
        // Starts hidden, as does the picture; OnPress shows only the one that fits the prize.
        cell.m_prizeAmount.SceneObject.SetActive(false);
        var picture = GameUI.Rect("Picture", chest.Transform, new Vector2(80f, 80f), Vector2.Zero);
        cell.m_prizeImage = picture.SceneObject.AddComponent<Image>();
        picture.SceneObject.SetActive(false);
        return chest;
    }
}
