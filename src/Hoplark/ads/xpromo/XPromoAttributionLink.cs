using TLAttribution.Attribution;

namespace TLXPromo.XPromoAds;

/// <summary>
/// Where cross-promotion clicks and impressions reach attribution: the facade's attribution access (without
/// it a click answers (false, none) and an impression is not recorded); a host may plug in its own.
/// </summary>
public static class XPromoAttributionLink
{
    internal static Action<CrossPromoAttributionInfo, Action<bool, string>> s_click;
    internal static Action<CrossPromoAttributionInfo> s_impression;

    public static void AttributeCrossPromoClick(CrossPromoAttributionInfo info, Action<bool, string> callback)
    {
        if (s_click != null)
        {
            s_click(info, callback);
            return;
        }
        var attribution = TLCore.Zozidovi.Attribution;
        if (attribution != null) attribution.AttributeCrossPromoClick(info, callback);
        else callback?.Invoke(false, null);
    }

    public static void AttributeCrossPromoImpression(CrossPromoAttributionInfo info)
    {
        if (s_impression != null) s_impression(info);
        else TLCore.Zozidovi.Attribution?.AttributeCrossPromoImpression(info);
    }

    internal static void ResetStatics()
    {
        s_click = null;
        s_impression = null;
    }
}
