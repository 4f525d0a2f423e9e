using Engine;
using TLCore.Events;

namespace TLAds.Ads;

/// <summary>
/// A mediation provider as the ad systems see it: base behaviour for every operation, the format claims,
/// and the provider notices through which a provider reports loads, shows, clicks, rewards and failures.
/// The notices are process-wide and carry no provider identity; handlers run in the order added.
/// </summary>
public abstract class AdsProviderBase
{
    protected bool m_providingInt;
    protected bool m_providingRV;
    protected bool m_providingBanner;

    static Action s_onInterstitialAdReadyEvent;
    static Action s_onInterstitialAdLoadEvent;
    static Action<string> s_onInterstitialAdLoadFailedEvent;
    static Action s_onInterstitialAdShowSucceededEvent;
    static Action<string> s_onInterstitialAdShowFailedEvent;
    static Action<string> s_onInterstitialAdClickedEvent;
    static Action<CoreAdImpressionData> s_onInterstitialAdStartedEvent;
    static Action<string> s_onInterstitialAdFinishedEvent;
    static Action s_onBannerAdLoadedEvent;
    static Action<string> s_onBannerAdLoadFailedEvent;
    static Action s_onBannerAdClickedEvent;
    static Action s_onBannerAdScreenPresentedEvent;
    static Action s_onBannerAdScreenDismissedEvent;
    static Action s_onBannerAdLeftApplicationEvent;
    static Action s_onRewardedAdLoadEvent;
    static Action s_onRewardedVideoAdLoadedEvent;
    static Action<CoreAdImpressionData> s_onRewardedVideoAdStartedEvent;
    static Action s_onRewardedVideoAdRewardedEvent;
    static Action<int, string> s_onRewardedVideoAdShowFailedEvent;
    static Action<string> s_onRewardedVideoAdClickedEvent;
    static Action s_onRewardedVideoAdSkippedEvent;

    public static event Action OnInterstitialAdReadyEvent { add => EventField.Add(ref s_onInterstitialAdReadyEvent, value); remove => EventField.Remove(ref s_onInterstitialAdReadyEvent, value); }
    public static event Action OnInterstitialAdLoadEvent { add => EventField.Add(ref s_onInterstitialAdLoadEvent, value); remove => EventField.Remove(ref s_onInterstitialAdLoadEvent, value); }
    public static event Action<string> OnInterstitialAdLoadFailedEvent { add => EventField.Add(ref s_onInterstitialAdLoadFailedEvent, value); remove => EventField.Remove(ref s_onInterstitialAdLoadFailedEvent, value); }
    public static event Action OnInterstitialAdShowSucceededEvent { add => EventField.Add(ref s_onInterstitialAdShowSucceededEvent, value); remove => EventField.Remove(ref s_onInterstitialAdShowSucceededEvent, value); }
    public static event Action<string> OnInterstitialAdShowFailedEvent { add => EventField.Add(ref s_onInterstitialAdShowFailedEvent, value); remove => EventField.Remove(ref s_onInterstitialAdShowFailedEvent, value); }
    public static event Action<string> OnInterstitialAdClickedEvent { add => EventField.Add(ref s_onInterstitialAdClickedEvent, value); remove => EventField.Remove(ref s_onInterstitialAdClickedEvent, value); }
    public static event Action<CoreAdImpressionData> OnInterstitialAdStartedEvent { add => EventField.Add(ref s_onInterstitialAdStartedEvent, value); remove => EventField.Remove(ref s_onInterstitialAdStartedEvent, value); }
    public static event Action<string> OnInterstitialAdFinishedEvent { add => EventField.Add(ref s_onInterstitialAdFinishedEvent, value); remove => EventField.Remove(ref s_onInterstitialAdFinishedEvent, value); }
    public static event Action OnBannerAdLoadedEvent { add => EventField.Add(ref s_onBannerAdLoadedEvent, value); remove => EventField.Remove(ref s_onBannerAdLoadedEvent, value); }
    public static event Action<string> OnBannerAdLoadFailedEvent { add => EventField.Add(ref s_onBannerAdLoadFailedEvent, value); remove => EventField.Remove(ref s_onBannerAdLoadFailedEvent, value); }
    public static event Action OnBannerAdClickedEvent { add => EventField.Add(ref s_onBannerAdClickedEvent, value); remove => EventField.Remove(ref s_onBannerAdClickedEvent, value); }
    public static event Action OnBannerAdScreenPresentedEvent { add => EventField.Add(ref s_onBannerAdScreenPresentedEvent, value); remove => EventField.Remove(ref s_onBannerAdScreenPresentedEvent, value); }
    public static event Action OnBannerAdScreenDismissedEvent { add => EventField.Add(ref s_onBannerAdScreenDismissedEvent, value); remove => EventField.Remove(ref s_onBannerAdScreenDismissedEvent, value); }
    public static event Action OnBannerAdLeftApplicationEvent { add => EventField.Add(ref s_onBannerAdLeftApplicationEvent, value); remove => EventField.Remove(ref s_onBannerAdLeftApplicationEvent, value); }
    public static event Action OnRewardedAdLoadEvent { add => EventField.Add(ref s_onRewardedAdLoadEvent, value); remove => EventField.Remove(ref s_onRewardedAdLoadEvent, value); }
    public static event Action OnRewardedVideoAdLoadedEvent { add => EventField.Add(ref s_onRewardedVideoAdLoadedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdLoadedEvent, value); }
    public static event Action<CoreAdImpressionData> OnRewardedVideoAdStartedEvent { add => EventField.Add(ref s_onRewardedVideoAdStartedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdStartedEvent, value); }
    public static event Action OnRewardedVideoAdRewardedEvent { add => EventField.Add(ref s_onRewardedVideoAdRewardedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdRewardedEvent, value); }
    public static event Action<int, string> OnRewardedVideoAdShowFailedEvent { add => EventField.Add(ref s_onRewardedVideoAdShowFailedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdShowFailedEvent, value); }
    public static event Action<string> OnRewardedVideoAdClickedEvent { add => EventField.Add(ref s_onRewardedVideoAdClickedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdClickedEvent, value); }
    public static event Action OnRewardedVideoAdSkippedEvent { add => EventField.Add(ref s_onRewardedVideoAdSkippedEvent, value); remove => EventField.Remove(ref s_onRewardedVideoAdSkippedEvent, value); }

    // ----- operations, in slot order -----

    public virtual void Init(SceneObject parentObject) { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public abstract string GetProviderName();
    public abstract void ClearInterstitial();
    public virtual int GetWaterfallIndex() => -1;
    public virtual bool IsInterstitialReady() => true;
    public virtual void DealInterstial() => m_providingInt = true;
    public virtual void DealRewards() => m_providingRV = true;
    public virtual void DealBanners() => m_providingBanner = true;
    public virtual void ShowInterstitial(string location, Action adShowCalledCallback) { }
    public virtual bool IsInterstitialPlacementCapped(string location) => false;
    public virtual bool IsRewardedVideoAvailable(string location) => true;
    public virtual void ShowRewardedVideo(string location, Action adShowCalledCallback) { }
    public virtual void OnApplicationPause(bool isPaused) { }
    public virtual void Update(float deltaTime) { }
    public virtual void LoadInterstitial() { }
    public virtual void LoadBanner() { }
    public virtual void SetBannerPosition(AdSystemBanners.BannerPosition position) { }
    public virtual void SetBannerSize(AdSystemBanners.BannerSize size) { }
    public virtual void SetBannerBackgroundColor(Color color) { }
    public virtual void DestroyBanner() { }
    public virtual void SetConsent(bool consented) { }
    public virtual Dictionary<string, object> GetWaterfallStatusData() => new();

    public bool ProvidingInterstitial() => m_providingInt;
    public bool ProvidingRewardVideo() => m_providingRV;
    public bool ProvidingBanner() => m_providingBanner;

    // ----- raisers of the notices -----

    public void OnInterstitialAdReady() => Volatile.Read(ref s_onInterstitialAdReadyEvent)?.Invoke();
    public void OnInterstitialAdLoad() => Volatile.Read(ref s_onInterstitialAdLoadEvent)?.Invoke();
    public void OnInterstitialAdLoadFailed(string error) => Volatile.Read(ref s_onInterstitialAdLoadFailedEvent)?.Invoke(error);
    public void OnInterstitialAdShowSucceeded() => Volatile.Read(ref s_onInterstitialAdShowSucceededEvent)?.Invoke();
    public void OnInterstitialAdShowFailed(string error) => Volatile.Read(ref s_onInterstitialAdShowFailedEvent)?.Invoke(error);
    public void OnInterstitialAdClicked(string location) => Volatile.Read(ref s_onInterstitialAdClickedEvent)?.Invoke(location);
    public void OnInterstitialAdStarted(CoreAdImpressionData data) => Volatile.Read(ref s_onInterstitialAdStartedEvent)?.Invoke(data);
    public void OnInterstitialAdFinished(string adUnit) => Volatile.Read(ref s_onInterstitialAdFinishedEvent)?.Invoke(adUnit);
    public void OnBannerAdLoaded() => Volatile.Read(ref s_onBannerAdLoadedEvent)?.Invoke();
    public void OnBannerAdLoadFailed(string error) => Volatile.Read(ref s_onBannerAdLoadFailedEvent)?.Invoke(error);
    public void OnBannerAdClicked() => Volatile.Read(ref s_onBannerAdClickedEvent)?.Invoke();
    public void OnBannerAdScreenPresented() => Volatile.Read(ref s_onBannerAdScreenPresentedEvent)?.Invoke();
    public void OnBannerAdScreenDismissed() => Volatile.Read(ref s_onBannerAdScreenDismissedEvent)?.Invoke();
    public void OnBannerAdLeftApplication() => Volatile.Read(ref s_onBannerAdLeftApplicationEvent)?.Invoke();
    public void OnRewardedAdLoad() => Volatile.Read(ref s_onRewardedAdLoadEvent)?.Invoke();
    public void OnRewardedVideoAdLoaded() => Volatile.Read(ref s_onRewardedVideoAdLoadedEvent)?.Invoke();
    public void OnRewardedVideoAdStarted(CoreAdImpressionData data) => Volatile.Read(ref s_onRewardedVideoAdStartedEvent)?.Invoke(data);
    public void OnRewardedVideoAdRewarded() => Volatile.Read(ref s_onRewardedVideoAdRewardedEvent)?.Invoke();
    public void OnRewardedVideoAdShowFailed(int errorCode, string errorDescription) => Volatile.Read(ref s_onRewardedVideoAdShowFailedEvent)?.Invoke(errorCode, errorDescription);
    public void OnRewardedVideoAdClicked(string location) => Volatile.Read(ref s_onRewardedVideoAdClickedEvent)?.Invoke(location);
    public void OnRewardedVideoAdSkipped() => Volatile.Read(ref s_onRewardedVideoAdSkippedEvent)?.Invoke();

    internal static void ResetEvents()
    {
        s_onInterstitialAdReadyEvent = null;
        s_onInterstitialAdLoadEvent = null;
        s_onInterstitialAdLoadFailedEvent = null;
        s_onInterstitialAdShowSucceededEvent = null;
        s_onInterstitialAdShowFailedEvent = null;
        s_onInterstitialAdClickedEvent = null;
        s_onInterstitialAdStartedEvent = null;
        s_onInterstitialAdFinishedEvent = null;
        s_onBannerAdLoadedEvent = null;
        s_onBannerAdLoadFailedEvent = null;
        s_onBannerAdClickedEvent = null;
        s_onBannerAdScreenPresentedEvent = null;
        s_onBannerAdScreenDismissedEvent = null;
        s_onBannerAdLeftApplicationEvent = null;
        s_onRewardedAdLoadEvent = null;
        s_onRewardedVideoAdLoadedEvent = null;
        s_onRewardedVideoAdStartedEvent = null;
        s_onRewardedVideoAdRewardedEvent = null;
        s_onRewardedVideoAdShowFailedEvent = null;
        s_onRewardedVideoAdClickedEvent = null;
        s_onRewardedVideoAdSkippedEvent = null;
    }
}
