/*
 * Builds the splash pop-up in code: a root from PopUpTemplateParts, a round logo and the maker's
 * name. BuildTemplate also fills m_logo, m_logoText and m_curve, which LerpLogoColour reads to
 * fade both together. Curve times are shares of the splash length, so a splash of 2 seconds shows
 * the logo at full opacity from 0.5 to 1.5 seconds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using TLCore.UI;

namespace TLCore;

public partial class SplashScreenUI
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/SplashScreenUI";
    public const string MAKER_NAME = "TOVREL";

    static readonly Color Background = new(0.98f, 0.97f, 0.94f, 1f);

    /// <summary>A light screen with the maker's round logo and name, faded in, held and faded out.</summary>
    public static SceneObject BuildTemplate()
    {
        var root = PopUpTemplateParts.Root("SplashScreenUI");
        root.GetComponent<Image>().Color = Background;
        var splash = root.AddComponent<SplashScreenUI>();

        var logo = SceneObject.Create<RectTransform>("Logo", root.Transform);
        var rt = (RectTransform)logo.Transform;
        // Equal anchors make SizeDelta the logo's own size, 220 by 220, rather than an amount
        // added to the parent's size.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(220f, 220f);
        rt.AnchoredPosition = new Vector2(0f, 60f);
        var image = logo.AddComponent<Image>();
        image.Sprite = Sprite.Circle("SplashLogo", 128);
        // The fade replaces only the alpha of this colour.
        image.Color = GameUI.Orange;
        image.RaycastTarget = false;
        splash.m_logo = image;

        splash.m_logoText = PopUpTemplateParts.Label("MakerName", root.Transform, MAKER_NAME, 56f, new Vector2(480f, 90f), new Vector2(0f, -110f));
        splash.m_logoText.Bold = true;

        // Fade in over the first quarter, hold, fade out over the last quarter.
        splash.m_curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f));
        return root;
    }
}
