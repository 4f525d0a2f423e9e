/*
 * Forwards to XPromoCreativeExtensions, so predictions and creatives share one ad type vocabulary,
 * including the banner fallback.
 */
namespace TLServer.Requests;

public static class XPromoPredictExtensions
{
    public static XPromoCreativeExtensions.AdType GetAdType(this XPromoPredict predict) => XPromoCreativeExtensions.ParseAdType(predict?.adType);

    public static string GetAdType(XPromoCreativeExtensions.AdType adType) => XPromoCreativeExtensions.GetAdType(adType);
}
