/*
 * Tells a clicked ad's source, mediator or cross-promotion, from its kind.
 */
namespace TLXPromo.LowLatency;

public enum CurrentAdHasBeenClicked
{
    MediatorInterstitial = 0,
    MediatorRewarded = 1,
    XPromoInterstitial = 2,
    XPromoRewarded = 3,
}
