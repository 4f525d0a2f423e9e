/*
 * Supplies CrossPromotionDisplay with the templates for the ambient slot, the interstitial and the
 * banner. UseDefaults fills the template fields by path, and RegisterTemplates puts the matching
 * BuildTemplate functions into the engine loop's catalogue under those same paths.
 */
using Engine;

namespace TLCrossPromotion;

/// <summary>The start-up object's component that hands the display its three host templates; the location names stay the defaults.</summary>
public class CrossPromotionInterface : Component, CrossPromotionDisplay.IDelegate
{
    public Template m_prefabCrossPromotionAmbient;
    public Template m_prefabCrossPromotionInterstitial;
    public Template m_prefabCrossPromotionBanner;

    public Template GetPrefabCrossPromotionAmbient() => m_prefabCrossPromotionAmbient;
    public Template GetPrefabCrossPromotionInterstitial() => m_prefabCrossPromotionInterstitial;
    public Template GetPrefabCrossPromotionBanner() => m_prefabCrossPromotionBanner;
    /// <summary>
    /// Null here makes the display's Pick fall back to the name in CrossPromotionTypes, as it does
    /// for the other two locations.
    /// </summary>
    public string GetCrossPromotionInterstitialLocation() => null;
    public string GetCrossPromotionBootInterstitialLocation() => null;
    public string GetCrossPromotionBannerLocation() => null;

    /// <summary>The three templates of this game.</summary>
    public CrossPromotionInterface UseDefaults()
    {
        // These path constants are also the keys used in RegisterTemplates; a template added here
        // needs a registration there under the same path.
        m_prefabCrossPromotionAmbient = new Template(CrossPromotionAmbient.TEMPLATE_PATH);
        m_prefabCrossPromotionInterstitial = new Template(CrossPromotionInterstitialPopup.TEMPLATE_PATH);
        m_prefabCrossPromotionBanner = new Template(CrossPromotionBanner.TEMPLATE_PATH);
        return this;
    }

    /// <summary>Adds the templates to the loop's catalogue.</summary>
    public static void RegisterTemplates(EngineLoop loop)
    {
        // The builders are passed as methods, not called here.
        loop.Templates.Register(CrossPromotionAmbient.TEMPLATE_PATH, CrossPromotionAmbient.BuildTemplate);
        loop.Templates.Register(CrossPromotionInterstitialPopup.TEMPLATE_PATH, CrossPromotionInterstitialPopup.BuildTemplate);
        loop.Templates.Register(CrossPromotionBanner.TEMPLATE_PATH, CrossPromotionBanner.BuildTemplate);
    }
}
