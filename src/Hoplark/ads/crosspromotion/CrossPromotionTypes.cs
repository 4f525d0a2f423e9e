namespace TLCrossPromotion;

/// <summary>The location names of the older cross-promotion, as the backend's locations are named.</summary>
public static class CrossPromotionTypes
{
    public static readonly string AMBIENT = "Ambient";
    public static readonly string INTERSTITIAL = "Interstitial";
    public static readonly string BANNER = "Banner";
    public static readonly string BOOT_INTERS = "Boot";
    public static readonly string FEATURED = "Feature";
    public static readonly string SETTINGS = "Settings Popup";
}
