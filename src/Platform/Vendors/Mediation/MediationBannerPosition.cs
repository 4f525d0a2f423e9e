/*
 * Tells top from bottom for a banner; a default value, 0, names neither.
 */
namespace Vendors.Mediation;

public enum MediationBannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}
