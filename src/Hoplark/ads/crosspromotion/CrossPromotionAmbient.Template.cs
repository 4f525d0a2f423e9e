/*
 * Builds the ambient slot's object tree in code and wires the references by hand. The root carries
 * both the CrossPromotion player and the CrossPromotionAmbient that drives it. The player receives
 * the picture, label, visual container and spinner it works on, while a tap on the card goes to
 * the ambient's PressedButton, which passes it to the player.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TLCore.UI;

namespace TLCrossPromotion;

public partial class CrossPromotionAmbient
{
    public const string TEMPLATE_PATH = "Prefabs/CrossPromotion/CrossPromotionAmbient";

    /// <summary>Fills its container: a rounded card with the ad's picture, a "play" tag and a spinner; a tap opens the store.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = SceneObject.Create<RectTransform>("CrossPromotionAmbient");
        ((RectTransform)root.Transform).Stretch();
        var player = root.AddComponent<CrossPromotion>();
        var ambient = root.AddComponent<CrossPromotionAmbient>();
        ambient.m_crossPromotion = player;

        var visual = SceneObject.Create<RectTransform>("Visual", root.Transform);
        ((RectTransform)visual.Transform).Stretch();
        visual.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.95f);
        var picture = SceneObject.Create<RectTransform>("Picture", visual.Transform);
        ((RectTransform)picture.Transform).Stretch(new Vector2(6f, 6f), new Vector2(-6f, -6f));
        player.m_image = picture.AddComponent<RawImage>();
        // The picture covers the card that holds the Button, so it must not take the touches
        // itself. The play tag is switched off as a touch target for the same reason.
        player.m_image.RaycastTarget = false;
        var button = visual.AddComponent<Button>();
        button.OnClick.AddListener(ambient.PressedButton);
        player.m_label = PopUpTemplateParts.Label("Label", visual.Transform, "", 14f, new Vector2(110f, 20f), new Vector2(0f, -40f));
        var tag = GameUI.RoundedPanel("PlayTag", visual.Transform, new Vector2(64f, 24f), new Vector2(0f, -62f), GameUI.Orange);
        tag.SceneObject.GetComponent<Image>().RaycastTarget = false;
        PopUpTemplateParts.Label("Text", tag, "PLAY", 16f, new Vector2(64f, 24f), Vector2.Zero).Color = Color.White;
        player.m_visualContainer = visual;
        visual.SetActive(false); // nothing shows until an ad plays

        // The spinner hangs from the root, not from Visual, so it can show while Visual is still
        // inactive.
        var spinner = SceneObject.Create<RectTransform>("Spinner", root.Transform);
        ((RectTransform)spinner.Transform).Stretch();
        spinner.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.25f);
        player.m_loadingSpinner = spinner.AddComponent<LoadingSpinnerWidget>();
        return root;
    }
}
