namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The store-rating prompt; nothing shows until the ratings manager exists.</summary>
    public sealed class RatingAccess
    {
        public void TryShowRatingPopUp() { }
    }
}
