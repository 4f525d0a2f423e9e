using Engine;
using TLAttribution.Attribution;
using TLCore;

namespace TLXPromo.XPromoAds;

/// <summary>
/// Where cross-promotion clicks and impressions reach attribution: the facade's attribution access. Without
/// it a click answers (false, none) and an impression is not recorded. A test may answer clicks itself.
/// </summary>
public static class XPromoAttributionLink
{
    internal static Action<CrossPromoAttributionInfo, Action<bool, string>> s_click;

    public static void AttributeCrossPromoClick(CrossPromoAttributionInfo info, Action<bool, string> callback)
    {
        try
        {
            if (s_click != null) s_click(info, callback);
            else if (Zozidovi.Attribution != null) Zozidovi.Attribution.AttributeCrossPromoClick(info, callback);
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

    internal static void ResetStatics() => s_click = null;
}
