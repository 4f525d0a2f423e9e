using System.Numerics;
using Engine;
using Engine.UI;

namespace TLCrossPromotion;

public partial class CrossPromotionBanner
{
    public const string TEMPLATE_PATH = "Prefabs/CrossPromotion/CrossPromotionBanner";

    /// <summary>A strip along the bottom of the canvas with the ad's picture; a tap opens the store.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("CrossPromotionBanner");
        var rect = (RectTransform)root.Transform;
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, 90f);
        var banner = root.AddComponent<CrossPromotionBanner>();
        var player = root.AddComponent<CrossPromotion>();
        var visual = SceneObject.Create<RectTransform>("Visual", root.Transform);
        ((RectTransform)visual.Transform).Stretch();
        player.m_image = visual.AddComponent<RawImage>();
        visual.AddComponent<Button>().OnClick.AddListener(banner.PressedButton);
        player.m_visualContainer = visual;
        visual.SetActive(false); // nothing shows until an ad plays
        return root;
    }
}
