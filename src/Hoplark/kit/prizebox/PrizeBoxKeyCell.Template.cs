/*
 * Builds one key in code as a gold image with its animator, ready to be copied by PREFAB_NAME when
 * PopUpPrizeBox.Config fills the key row; UseKey and ShowKey later switch the whole object off and
 * on.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace TLGameplay;

public partial class PrizeBoxKeyCell
{
    public const string PREFAB_NAME = "Prefabs/Popups/PrizeBoxKeyCell";

    /// <summary>A gold key token with the key's animation states.</summary>
    public static SceneObject BuildTemplate()
    {
        var key = SceneObject.Create<RectTransform>("PrizeBoxKeyCell");
        ((RectTransform)key.Transform).SizeDelta = new Vector2(60f, 60f);
        key.AddComponent<Image>().Color = GameUI.Gold;
        var cell = key.AddComponent<PrizeBoxKeyCell>();
        cell.m_anim = GameUI.Animator(key, ANIM_IDLE, ANIM_AWARDED, ANIM_LOCKED, ANIM_UNLOCKED);
        return key;
    }
}
