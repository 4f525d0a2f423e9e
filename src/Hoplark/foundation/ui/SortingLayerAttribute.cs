/// <summary>Marks a text field that names a sorting layer; holds the SDK's layers in drawing order.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SortingLayerAttribute : Attribute
{
    public sealed class SortingLayerOrder
    {
        public string name;
        public int index;
        public int uniqueId;
    }

    public static readonly string[] s_layers =
    {
        "RateUsPopUp", "PopUpForceConnection", "ForceUpgradePopup", "BannerAdBlocker", "CrossPromotionBanner",
        "SpecialOffer", "RewardAdBlocker", "PopUpClearInterstitial", "PopUpInfo", "PopUpGDPR", "FakeSplashScreen",
        "CrossPromoInterstitial", "LoadingScreen", "IDFAPopUp",
    };

    public string m_layerName;

    public SortingLayerAttribute(string layerName = null) => m_layerName = layerName;

    /// <summary>The layers with their order; a later layer draws over an earlier one.</summary>
    public static IReadOnlyList<SortingLayerOrder> GetLayers() =>
        s_layers.Select((n, i) => new SortingLayerOrder { name = n, index = i, uniqueId = Engine.Animation.Animator.StringToHash(n) }).ToList();
}
