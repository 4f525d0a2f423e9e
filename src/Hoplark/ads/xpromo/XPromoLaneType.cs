/*
 * Names the lanes by which XPromoLanesGroup keeps its items apart.
 */
namespace TLXPromo.XPromoAds;

public enum XPromoLaneType
{
    TESTING = 0,
    ML = 1,
    UNKNOWN = 2,
}
