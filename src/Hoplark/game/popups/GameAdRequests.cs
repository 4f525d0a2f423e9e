using TLCore;

/// <summary>
/// The results' and the chest's ad requests. Without an ads manager a rewarded video answers <c>Failed</c>
/// at once (shown as "PopupNoConnection.NoAdToShow") and an interstitial counts as refused, which calls its
/// finished callback at once, so no flow waits for an ad that cannot come.
/// </summary>
public static class GameAdRequests
{
    /// <summary>Whether a full-screen ad shows now.</summary>
    public static bool IsAdShowing()
    {
        try { return Zozidovi.Ads?.IsAdShowing() ?? false; }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameAdRequests: ad showing");
            return false;
        }
    }

    public static void ShowRewardAd(string location, Action<Tovrel.RewardResult> onResult)
    {
        Action<string, Action<Tovrel.RewardResult>> ads = null;
        try { ads = Tovrel.s_rewardAds(); }
        catch (Exception e) { Engine.Log.Exception(e, "GameAdRequests: rewarded ads"); }
        bool answered = false;
        void Answer(Tovrel.RewardResult result)
        {
            // The ads layer answers at most once; a second answer would pay twice.
            if (answered) return;
            answered = true;
            try { onResult?.Invoke(result); }
            catch (Exception e) { Engine.Log.Exception(e, "GameAdRequests: rewarded result of " + location); }
        }
        if (ads == null)
        {
            Answer(Tovrel.RewardResult.Failed);
            return;
        }
        try { ads(location, Answer); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameAdRequests: rewarded request " + location);
            Answer(Tovrel.RewardResult.Failed);
        }
    }

    public static void ShowInterstitial(string location, Action onFinish = null)
    {
        var ads = Zozidovi.Ads;
        if (ads == null || !ads.HasAdsManager)
        {
            Safe(onFinish, location);
            return;
        }
        bool finished = false;
        try
        {
            ads.ShowInterstitialAd(location, () =>
            {
                if (finished) return;
                finished = true;
                Safe(onFinish, location);
            });
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "GameAdRequests: interstitial " + location);
            if (!finished)
            {
                finished = true;
                Safe(onFinish, location);
            }
        }
    }

    static void Safe(Action action, string location)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Engine.Log.Exception(e, "GameAdRequests: interstitial finished " + location); }
    }
}
