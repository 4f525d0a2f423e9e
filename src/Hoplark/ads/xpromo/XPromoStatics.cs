/*
 * Puts the cross-promotion classes' shared state and two WebView playback flags back to starting
 * values, through three classes' own resets and by direct assignment; a static added elsewhere
 * needs its own line here.
 */
using Engine.Device;
using TLAttribution.Attribution;
using TLXPromo.Events;

namespace TLXPromo.XPromoAds;

/// <summary>Clears every static of the cross-promotion code, as in a fresh process.</summary>
internal static class XPromoStatics
{
    public static void ResetAll()
    {
        XPromoEvents.ResetStatics();
        XPromoDisplayDriverEvents.ResetStatics();
        XPromoAttributionLink.ResetStatics();
        XPromoAd.s_campaignIndexResetTime = 0;
        TLXPromo.LowLatency.XPromoCountersConfig.Current = null;
        CrossPromoAttributionInfo.s_deviceId = () => DeviceInfo.UniqueId;
        Engine.Media.WebView.AllowAutoPlay = false;
        Engine.Media.WebView.AllowInlinePlay = false;
    }
}
