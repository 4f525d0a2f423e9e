using Engine;
using TLAds.Ads;
using TLAds.Interface;
using TLAds.UI;
using TLCore;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Ads;

/// <summary>The ads step of start-up for a test host: the ads interface with the ad pop-up templates, then the ads manager in the facade.</summary>
public static class AdsStep
{
    /// <summary>The ads interface on <paramref name="on"/>, holding the reward-blocker and clear-interstitial pop-ups as start-up's does.</summary>
    public static AdsInterface Interface(EngineLoop loop, SceneObject on)
    {
        loop.Templates.Register(RewardAdBlocker.TEMPLATE_PATH, RewardAdBlocker.BuildTemplate);
        loop.Templates.Register(ClearInterstitialPopUp.TEMPLATE_PATH, ClearInterstitialPopUp.BuildTemplate);
        var ads = on.AddComponent<AdsInterface>();
        ads.m_prefabRewardAdBlocker = new Template(RewardAdBlocker.TEMPLATE_PATH);
        ads.m_prefabInterstitialClear = new Template(ClearInterstitialPopUp.TEMPLATE_PATH);
        return ads;
    }

    /// <summary>The ads manager over the interface, handed to the facade and told that the core has started.</summary>
    public static AdsManager Manager(AdsInterface ads)
    {
        var manager = new SceneObject("AdsManager").AddComponent<AdsManager>();
        manager.Initialise(ads, ads, ads);
        Zozidovi.InitialiseAdsZozidovi(manager);
        manager.CoreInitialisationCompleted();
        return manager;
    }

    /// <summary>Start delays and cool-downs of the settings at 0, so that every interstitial the game asks for may show.</summary>
    public static void WithoutWaits(GameSettings settings)
    {
        var ad = settings.adSettings;
        ad.firstTimeInterstitialStartDelay = 0;
        ad.interstitialStartDelay = 0;
        ad.interstitialGlobalCoolDown = 0;
        ad.rewardAdInterstitialCooldown = 0;
        foreach (var location in ad.interstitialLocationSettings ?? Array.Empty<InterstitialLocation>())
            if (location != null) location.cooldown = 0;
    }

    /// <summary>The causes of the refusal events of a format among <paramref name="events"/>, in order.</summary>
    public static List<string> Rejections(IEnumerable<TLAnalytics.Analytics.BaseSchema> events, string format) => events
        .Where(e => e?.EventName == AdSystemBase.AD_SHOW_REJECTED_EVENT && Value(e, "generic_string_0") == format)
        .Select(e => Value(e, "generic_string_1")).ToList();

    public static string Value(TLAnalytics.Analytics.BaseSchema schema, string key) =>
        schema.GetDataDictionary().TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>Steps until the SDK has started and (unless <paramref name="loaded"/> is false) the interstitial and rewarded video are loaded.</summary>
    public static void StepUntilLoaded(EngineLoop loop, AdsManager manager, bool loaded = true)
    {
        Assert.True(loop.StepUntil(() => manager.GetFirstProvider() is AdsProviderIS adapter && adapter.IsInitialised &&
                                         (!loaded || ((adapter.InterstitialsProvider?.IsAdReady() ?? true) &&
                                                      (adapter.RewardVideosProvider?.IsAdReady ?? true))), 600));
    }
}
