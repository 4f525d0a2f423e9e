using Engine;

namespace TLRating.Rating;

public partial class RatingsManager
{
    /// <summary>The scene's side of the rating prompt: the pop-up's template.</summary>
    public interface IDelegate
    {
        Template GetRatingPrefabObject();
    }
}
