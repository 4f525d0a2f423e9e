using System.Collections;
using Engine;
using TLCore;
using TLCore.SaveData;
using TLCore.UI;
using TLCore.Utils;
using TLRating.UI;
using Vendors.StoreReview;

namespace TLRating.Rating;

/// <summary>
/// The once-per-installation store-rating prompt: the store's own review flow or the five-star pop-up,
/// offered after enough plays on an installation that has never been updated.
/// </summary>
public partial class RatingsManager
{
    public IDelegate m_delegate;

    public void Initialise(IDelegate del) => m_delegate = del;

    public void TryShowRatingsPopUp()
    {
        var core = Zozidovi.Core;
        if (core == null || core.GetBool(BucketRating.RATING_SHOWN, false)) return;
        var ratings = Zozidovi.GameSettings?.GetGameSettings()?.ratingsSettings;
        if (ratings == null || !ratings.enabled) return;
        var stats = core.GetUseStats();
        if (stats == null || stats.GetHasBeenUpdated()) return;
        if (stats.GetTotalNumberOfPlays() < ratings.showAfterXGames) return;

        if (ratings.native)
        {
            CoroutineHelper.Instance?.Run(ShowAndroidReviewPopUp());
        }
        else
        {
            var template = SafeTemplate();
            if (template != null) PopUpBase.ShowPopup<RatePopUp>(template);
        }
        core.SetBool(BucketRating.RATING_SHOWN, true);
    }

    /// <summary>Asks the store for a review flow and launches it; the store decides what shows, errors end it silently.</summary>
    public static IEnumerator ShowAndroidReviewPopUp()
    {
        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError) yield break;
        var launch = manager.LaunchReviewFlow(request.Result);
        yield return launch;
    }

    Template SafeTemplate()
    {
        try
        {
            var template = m_delegate?.GetRatingPrefabObject();
            var loop = EngineLoop.Current;
            return template != null && loop != null && loop.Templates.Contains(template.Path) ? template : null;
        }
        catch (Exception e) { Log.Exception(e, "[Rating] pop-up template"); return null; }
    }
}
