/*
 * Gives the ad systems one type to talk to, whatever mediation SDK is behind it. Calls go down
 * through the virtual operations, which a provider overrides for the formats it serves, and
 * results come back up through static events. A system claims a format with one of the Deal
 * methods, and the provider consults that claim when it sets itself up. Code outside this class
 * reports a result by calling the matching On... method on a provider instance, which raises the
 * event for all listeners.
 */
using Engine;
using TLCore.Events;

namespace TLAds.Ads;

/// <summary>
/// A mediation provider as the ad systems see it: base behaviour for every operation, the format claims,
/// and the provider notices through which a provider reports loads, shows, clicks, rewards and failures.
/// The notices are process-wide and carry no provider identity; handlers run in the order added.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public abstract class AdsProviderBase
{
    /// <summary>
    /// Set by the Deal methods and not set back here. AdsProviderIS reads them once, when its SDK
    /// has started, and builds a format provider only for those that are true, so a claim made
    /// later has no effect there.
    /// </summary>
    protected bool m_providingInt;
    protected bool m_providingRV;
    protected bool m_providingBanner;

    /// <summary>
    /// C# lets only the declaring class raise an event, so subclasses and their format helpers have
    /// to go through the public raisers below. Being static, a listener stays attached until it
    /// removes itself or ResetEvents runs, whatever happens to the provider.
    /// </summary>
    public static event Action OnInterstitialAdReadyEvent;
    public static event Action OnInterstitialAdLoadEvent;
    public static event Action<string> OnInterstitialAdLoadFailedEvent;
    public static event Action OnInterstitialAdShowSucceededEvent;
    public static event Action<string> OnInterstitialAdShowFailedEvent;
    public static event Action<string> OnInterstitialAdClickedEvent;
    public static event Action<CoreAdImpressionData> OnInterstitialAdStartedEvent;
    /// <summary>
    /// Carries the ad unit, while the click notice carries the location. Both are plain strings, so
    /// the compiler won't catch a mix-up.
    /// </summary>
    public static event Action<string> OnInterstitialAdFinishedEvent;
    public static event Action OnBannerAdLoadedEvent;
    public static event Action<string> OnBannerAdLoadFailedEvent;
    public static event Action OnBannerAdClickedEvent;
    public static event Action OnBannerAdScreenPresentedEvent;
    public static event Action OnBannerAdScreenDismissedEvent;
    public static event Action OnBannerAdLeftApplicationEvent;
    public static event Action OnRewardedAdLoadEvent;
    public static event Action OnRewardedVideoAdLoadedEvent;
    public static event Action<CoreAdImpressionData> OnRewardedVideoAdStartedEvent;
    public static event Action OnRewardedVideoAdRewardedEvent;
    /// <summary>
    /// The one notice with two values: the error code first, then its description. The interstitial
    /// counterpart has only the text.
    /// </summary>
    public static event Action<int, string> OnRewardedVideoAdShowFailedEvent;
    public static event Action<string> OnRewardedVideoAdClickedEvent;
    public static event Action OnRewardedVideoAdSkippedEvent;

    // ----- operations, in slot order -----

    public virtual void Init(SceneObject parentObject) { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    /// <summary>
    /// Has no default because AdsManager puts this name in the log when a provider's call throws.
    /// </summary>
    public abstract string GetProviderName();
    /// <summary>
    /// Left to each provider, since what may be dropped depends on its state: AdsProviderIS does
    /// nothing while an ad is loaded or on screen, and otherwise starts a new attempt.
    /// </summary>
    public abstract void ClearInterstitial();
    /// <summary>
    /// The base value is -1, below any real array index; AdsProviderIS answers 0.
    /// </summary>
    public virtual int GetWaterfallIndex() => -1;
    /// <summary>
    /// The base answers ready although its ShowInterstitial does nothing, so a provider that serves
    /// interstitials should override the two together.
    /// </summary>
    public virtual bool IsInterstitialReady() => true;
    /// <summary>
    /// An override of a Deal method must call the base or set the flag itself, or the matching
    /// Providing method keeps answering false.
    /// </summary>
    public virtual void DealInterstial() => m_providingInt = true;
    public virtual void DealRewards() => m_providingRV = true;
    public virtual void DealBanners() => m_providingBanner = true;
    /// <summary>
    /// The base never invokes the callback. AdsProviderIS invokes it only when an ad is ready, and
    /// then after the show call.
    /// </summary>
    public virtual void ShowInterstitial(string location, Action adShowCalledCallback) { }
    public virtual bool IsInterstitialPlacementCapped(string location) => false;
    /// <summary>
    /// Like interstitial readiness, this is true by default while the base show does nothing;
    /// AdsProviderIS asks its SDK instead.
    /// </summary>
    public virtual bool IsRewardedVideoAvailable(string location) => true;
    /// <summary>
    /// Here AdsProviderIS invokes the callback before it shows the ad, the reverse of its
    /// interstitial order, so code in the callback can't count on the show having begun.
    /// </summary>
    public virtual void ShowRewardedVideo(string location, Action adShowCalledCallback) { }
    public virtual void OnApplicationPause(bool isPaused) { }
    /// <summary>
    /// AdsManager calls this from its own update with the unscaled delta, so the value doesn't
    /// shrink when the game slows down.
    /// </summary>
    public virtual void Update(float deltaTime) { }
    public virtual void LoadInterstitial() { }
    public virtual void LoadBanner() { }
    public virtual void SetBannerPosition(AdSystemBanners.BannerPosition position) { }
    public virtual void SetBannerSize(AdSystemBanners.BannerSize size) { }
    public virtual void SetBannerBackgroundColor(Color color) { }
    public virtual void DestroyBanner() { }
    /// <summary>
    /// The argument is the answer passed on by AdsManager, but an override may ask the consent
    /// service itself, as AdsProviderIS does.
    /// </summary>
    public virtual void SetConsent(bool consented) { }
    /// <summary>
    /// A new dictionary on each call, so a caller may add to the result without affecting anyone
    /// else.
    /// </summary>
    public virtual Dictionary<string, object> GetWaterfallStatusData() => new();

    public bool ProvidingInterstitial() => m_providingInt;
    public bool ProvidingRewardVideo() => m_providingRV;
    public bool ProvidingBanner() => m_providingBanner;

    // ----- raisers of the notices -----

    public void OnInterstitialAdReady() => Volatile.Read(ref OnInterstitialAdReadyEvent)?.Invoke();
    /// <summary>
    /// Each raiser reads the delegate once and then calls that copy; with no listeners it is null
    /// and nothing happens. Delegates don't change once made, so if A and B listen and A removes B
    /// while it runs, B still gets this notice and misses only the next.
    /// </summary>
    public void OnInterstitialAdLoad() => Volatile.Read(ref OnInterstitialAdLoadEvent)?.Invoke();
    public void OnInterstitialAdLoadFailed(string error) => Volatile.Read(ref OnInterstitialAdLoadFailedEvent)?.Invoke(error);
    public void OnInterstitialAdShowSucceeded() => Volatile.Read(ref OnInterstitialAdShowSucceededEvent)?.Invoke();
    public void OnInterstitialAdShowFailed(string error) => Volatile.Read(ref OnInterstitialAdShowFailedEvent)?.Invoke(error);
    public void OnInterstitialAdClicked(string location) => Volatile.Read(ref OnInterstitialAdClickedEvent)?.Invoke(location);
    /// <summary>
    /// The data object is passed on as it is, so all listeners receive the same instance.
    /// </summary>
    public void OnInterstitialAdStarted(CoreAdImpressionData data) => Volatile.Read(ref OnInterstitialAdStartedEvent)?.Invoke(data);
    public void OnInterstitialAdFinished(string adUnit) => Volatile.Read(ref OnInterstitialAdFinishedEvent)?.Invoke(adUnit);
    public void OnBannerAdLoaded() => Volatile.Read(ref OnBannerAdLoadedEvent)?.Invoke();
    public void OnBannerAdLoadFailed(string error) => Volatile.Read(ref OnBannerAdLoadFailedEvent)?.Invoke(error);
    public void OnBannerAdClicked() => Volatile.Read(ref OnBannerAdClickedEvent)?.Invoke();
    public void OnBannerAdScreenPresented() => Volatile.Read(ref OnBannerAdScreenPresentedEvent)?.Invoke();
    public void OnBannerAdScreenDismissed() => Volatile.Read(ref OnBannerAdScreenDismissedEvent)?.Invoke();
    public void OnBannerAdLeftApplication() => Volatile.Read(ref OnBannerAdLeftApplicationEvent)?.Invoke();
    public void OnRewardedAdLoad() => Volatile.Read(ref OnRewardedAdLoadEvent)?.Invoke();
    public void OnRewardedVideoAdLoaded() => Volatile.Read(ref OnRewardedVideoAdLoadedEvent)?.Invoke();
    public void OnRewardedVideoAdStarted(CoreAdImpressionData data) => Volatile.Read(ref OnRewardedVideoAdStartedEvent)?.Invoke(data);
    public void OnRewardedVideoAdRewarded() => Volatile.Read(ref OnRewardedVideoAdRewardedEvent)?.Invoke();
    /// <summary>
    /// Code and description are passed through unchanged; nothing here checks or translates them.
    /// </summary>
    public void OnRewardedVideoAdShowFailed(int errorCode, string errorDescription) => Volatile.Read(ref OnRewardedVideoAdShowFailedEvent)?.Invoke(errorCode, errorDescription);
    public void OnRewardedVideoAdClicked(string location) => Volatile.Read(ref OnRewardedVideoAdClickedEvent)?.Invoke(location);
    public void OnRewardedVideoAdSkipped() => Volatile.Read(ref OnRewardedVideoAdSkippedEvent)?.Invoke();

    /// <summary>
    /// Drops the listeners of all notices at once, for every provider, so whoever still needs them
    /// must subscribe again afterwards. An event added to this class needs its own line here, or
    /// its listeners survive the reset.
    /// </summary>
    internal static void ResetEvents()
    {
        OnInterstitialAdReadyEvent = null;
        OnInterstitialAdLoadEvent = null;
        OnInterstitialAdLoadFailedEvent = null;
        OnInterstitialAdShowSucceededEvent = null;
        OnInterstitialAdShowFailedEvent = null;
        OnInterstitialAdClickedEvent = null;
        OnInterstitialAdStartedEvent = null;
        OnInterstitialAdFinishedEvent = null;
        OnBannerAdLoadedEvent = null;
        OnBannerAdLoadFailedEvent = null;
        OnBannerAdClickedEvent = null;
        OnBannerAdScreenPresentedEvent = null;
        OnBannerAdScreenDismissedEvent = null;
        OnBannerAdLeftApplicationEvent = null;
        OnRewardedAdLoadEvent = null;
        OnRewardedVideoAdLoadedEvent = null;
        OnRewardedVideoAdStartedEvent = null;
        OnRewardedVideoAdRewardedEvent = null;
        OnRewardedVideoAdShowFailedEvent = null;
        OnRewardedVideoAdClickedEvent = null;
        OnRewardedVideoAdSkippedEvent = null;
    }
}
