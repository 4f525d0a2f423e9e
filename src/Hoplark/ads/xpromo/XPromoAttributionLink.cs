using Engine;
using TLAttribution.Attribution;
using TLCore;

namespace TLXPromo.XPromoAds;

/// <summary>
/// Where cross-promotion clicks and impressions reach attribution: the facade's attribution access. Without
/// it a click answers (false, none) and an impression is not recorded.
/// </summary>
public static class XPromoAttributionLink
{
    public static void AttributeCrossPromoClick(CrossPromoAttributionInfo info, Action<bool, string> callback)
    {
        try
        {
            if (Zozidovi.Attribution != null) Zozidovi.Attribution.AttributeCrossPromoClick(info, callback);
            else callback?.Invoke(false, null);
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] attributing a click"); }
    }

    public static void AttributeCrossPromoImpression(CrossPromoAttributionInfo info)
    {
        try
        {
            Zozidovi.Attribution?.AttributeCrossPromoImpression(info);
        }
        catch (Exception e) { Log.Exception(e, "[XPromo] attributing an impression"); }
    }
}
