/*
 * Tells how a review request or launch ended, NoError being the default.
 */
namespace Vendors.StoreReview;

public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}
