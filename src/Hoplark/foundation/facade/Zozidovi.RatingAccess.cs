using TLRating.Rating;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins, as for the core group.</summary>
    public static void InitialiseRatingZozidovi(RatingsManager ratingsManager) => Instance.m_ratingAccess ??= new RatingAccess(ratingsManager);

    /// <summary>The store-rating prompt; nothing shows without the ratings manager.</summary>
    public sealed class RatingAccess
    {
        readonly RatingsManager m_ratingsManager;

        public RatingAccess(RatingsManager ratingsManager = null) => m_ratingsManager = ratingsManager;

        public void TryShowRatingPopUp() => m_ratingsManager?.TryShowRatingsPopUp();
    }
}
