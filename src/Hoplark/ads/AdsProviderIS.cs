using System.Collections;
using Engine;
using TLAnalytics.Analytics;
using Vendors.Mediation;

namespace TLAds.Ads;

/// <summary>
/// The mediation provider: the bridge between the provider interface and the ad-mediation SDK. Inside,
/// one small format provider per claimed format loads, retries, shows and turns SDK callbacks into the
/// provider notices; every load, show and paid impression feeds the impression-level analytics.
/// </summary>
public sealed class AdsProviderIS : AdsProviderBase
{
    public const string PROVIDER_NAME = "IronSource";
    public const string CURRENCY = "USD";

    readonly MediationSdk m_sdk;
    bool m_initialised;
    ISInterstitialsProvider m_interstitialsProvider;
    ISRewardVideosProvider m_rewardVideosProvider;
    ISBannersProvider m_bannersProvider;

    public AdsProviderIS() : this(MediationSdk.Current) { }

    public AdsProviderIS(MediationSdk sdk) => m_sdk = sdk ?? MediationSdk.Current;

    public MediationSdk Sdk => m_sdk;
    public bool IsInitialised => m_initialised;
    public ISInterstitialsProvider InterstitialsProvider => m_interstitialsProvider;
    public ISRewardVideosProvider RewardVideosProvider => m_rewardVideosProvider;
    public ISBannersProvider BannersProvider => m_bannersProvider;

    public ISImpressionDataWrapper PendingIntImpressionData => m_interstitialsProvider?.PendingImpressionData;
    public ISImpressionDataWrapper PendingRVImpressionData => m_rewardVideosProvider?.PendingImpressionData;

    /// <summary>The provider checker's question: this provider can always be used.</summary>
    public static void CanUseProvider(Action<bool> callback) => callback?.Invoke(true);

    public override void Init(SceneObject parentObject)
    {
        m_sdk.InitializationCompleted += OnSDKInitialised;
        m_sdk.SetNetworkStateTracking(true);
        m_sdk.SetManualRewardedLoading(true);
        SetConsent(false);
        m_sdk.Initialize(GetAppKey(), MediationAdUnits.REWARDED_VIDEO, MediationAdUnits.INTERSTITIAL, MediationAdUnits.BANNER);
    }

    /// <summary>The app key comes from the backend's settings; none without them. It is never logged.</summary>
    static string GetAppKey() => AdsSettings.Current()?.adSettingsIronSource?.appKeyAndroid;

    void OnSDKInitialised()
    {
        m_sdk.InitializationCompleted -= OnSDKInitialised;
        m_initialised = true;
        if (m_providingInt) m_interstitialsProvider = new ISInterstitialsProvider(this);
        if (m_providingRV) m_rewardVideosProvider = new ISRewardVideosProvider(this);
        if (m_providingBanner) m_bannersProvider = new ISBannersProvider(this);
    }

    public override string GetProviderName() => PROVIDER_NAME;

    public override int GetWaterfallIndex() => 0;

    /// <summary>The argument is not used: the SDK is told the consent only once the player has answered.</summary>
    public override void SetConsent(bool consented)
    {
        if (!AdsConsent.HasConsentService || !AdsConsent.HasAnsweredGDPR()) return;
        m_sdk.SetConsent(AdsConsent.HasGivenConsent());
    }

    public override bool IsInterstitialReady() => m_initialised && m_interstitialsProvider != null && m_interstitialsProvider.IsAdReady();

    public override void ShowInterstitial(string location, Action adShowCalledCallback)
    {
        if (!IsInterstitialReady()) return;
        m_interstitialsProvider.ShowAd(location);
        adShowCalledCallback?.Invoke();
    }

    /// <summary>A fresh impression record and a new load; nothing while its ad is on screen, whose close does that.</summary>
    public override void ClearInterstitial()
    {
        // A loaded ad keeps its impression record: a fresh one would send its show without the early
        // impression and its unique id.
        if (m_interstitialsProvider == null || m_interstitialsProvider.IsShowing || m_interstitialsProvider.IsAdReady()) return;
        m_interstitialsProvider.AdAttemptCompleted();
    }

    public override bool IsRewardedVideoAvailable(string location) =>
        m_initialised && m_rewardVideosProvider != null && m_sdk.IsRewardedVideoAvailable();

    public override void ShowRewardedVideo(string location, Action adShowCalledCallback)
    {
        if (!IsRewardedVideoAvailable(location)) return;
        adShowCalledCallback?.Invoke();
        m_rewardVideosProvider.ShowAd(location);
    }

    public override void LoadBanner()
    {
        if (m_initialised && m_bannersProvider != null) m_bannersProvider.ShowAds();
    }

    public override void DestroyBanner()
    {
        if (m_initialised && m_bannersProvider != null) m_bannersProvider.StopAds();
    }

    public override void SetBannerPosition(AdSystemBanners.BannerPosition position) => m_bannersProvider?.SetBannerPosition(position);

    public override void SetBannerBackgroundColor(Color color) { }

    public override void OnApplicationPause(bool isPaused)
    {
        m_sdk.OnPause(isPaused);
        m_interstitialsProvider?.OnApplicationPause(isPaused);
        m_rewardVideosProvider?.OnApplicationPause(isPaused);
    }

    // ----- impression-level analytics -----

    /// <summary>The standard format name of an SDK ad unit; an unknown one passes unchanged.</summary>
    public static string GetAdUnitFormat(string adUnit) => adUnit switch
    {
        MediationAdUnits.INTERSTITIAL => "interstitial",
        MediationAdUnits.REWARDED_VIDEO => "reward",
        MediationAdUnits.BANNER => "banner",
        _ => adUnit,
    };

    public void SendCustomImpressionData<T>(ISImpressionDataWrapper impressionData, bool sendInstantly) where T : AdImpressionSchema
    {
        var info = impressionData?.GetImpressionData();
        if (info == null) return;
        var values = new object[]
        {
            PROVIDER_NAME, null, null, null, GetAdUnitFormat(info.AdUnit), info.AuctionId, CURRENCY, (double?)impressionData.GetRevenue(),
            "", "", "", null, info.Country, info.Precision, info.AdNetwork, "", impressionData.GetJsonRepresentation(),
            impressionData.GetAdUniqueID(), null, (long?)impressionData.GetLoadDuration(),
        };
        T schema = Build<T>(values);
        if (schema == null) return;
        AdAnalytics.AddInstantEvent(schema);
        if (sendInstantly) AdAnalytics.FlushSession();
    }

    static T Build<T>(object[] v) where T : AdImpressionSchema
    {
        AdImpressionSchema s;
        var t = typeof(T);
        string a(int i) => (string)v[i];
        if (t == typeof(AdImpressionLoadedSchema))
            s = new AdImpressionLoadedSchema(a(0), a(1), a(2), a(3), a(4), a(5), a(6), (double?)v[7], a(8), a(9), a(10), (int?)v[11], a(12), a(13), a(14), a(15), a(16), a(17), a(18), (long?)v[19]);
        else if (t == typeof(AdImpressionEarlySchema))
            s = new AdImpressionEarlySchema(a(0), a(1), a(2), a(3), a(4), a(5), a(6), (double?)v[7], a(8), a(9), a(10), (int?)v[11], a(12), a(13), a(14), a(15), a(16), a(17), a(18), (long?)v[19]);
        else if (t == typeof(AdImpressionStandardSchema))
            s = new AdImpressionStandardSchema(a(0), a(1), a(2), a(3), a(4), a(5), a(6), (double?)v[7], a(8), a(9), a(10), (int?)v[11], a(12), a(13), a(14), a(15), a(16), a(17), a(18), (long?)v[19]);
        else if (t == typeof(AdImpressionErrorSchema))
            s = new AdImpressionErrorSchema(a(0), a(1), a(2), a(3), a(4), a(5), a(6), (double?)v[7], a(8), a(9), a(10), (int?)v[11], a(12), a(13), a(14), a(15), a(16), a(17), a(18), (long?)v[19]);
        else
            return null;
        return (T)s;
    }

    /// <summary>The load retry wait in seconds after the given number of failures in a row: 2, 4, ... 64.</summary>
    public static float RetryWaitSeconds(int attempts) => (float)Math.Pow(2, Math.Min(6, attempts));

    /// <summary>Waits real seconds, then acts: the waits must run while a pop-up holds the time scale at 0.</summary>
    public static IEnumerator WaitAndDo(float time, Action action)
    {
        yield return new WaitRealSeconds(time);
        action?.Invoke();
    }
}
