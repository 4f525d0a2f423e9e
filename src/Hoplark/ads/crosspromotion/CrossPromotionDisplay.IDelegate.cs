using Engine;

namespace TLCrossPromotion;

public partial class CrossPromotionDisplay
{
    /// <summary>The editor's templates and location names; any may be missing, and an empty name keeps the default.</summary>
    public interface IDelegate
    {
        Template GetPrefabCrossPromotionAmbient();
        Template GetPrefabCrossPromotionInterstitial();
        Template GetPrefabCrossPromotionBanner();
        string GetCrossPromotionInterstitialLocation();
        string GetCrossPromotionBootInterstitialLocation();
        string GetCrossPromotionBannerLocation();
    }
}
