using Engine;
using TLRating.Rating;

namespace TLRating.Interface;

/// <summary>The scene component that hands the ratings manager its pop-up template.</summary>
public sealed class RatingInterface : Component, RatingsManager.IDelegate
{
    public Template m_prefabRatingPopUp;

    public Template GetRatingPrefabObject() => m_prefabRatingPopUp;
}
