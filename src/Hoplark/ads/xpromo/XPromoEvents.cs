/*
 * Passes the steps of a cross-promotion show from XPromoManager to whoever subscribed. An event
 * can be raised only inside its own class, so each one is paired with a Send method that other
 * code calls. Handlers run on the sender's thread, in the order they subscribed, before Send
 * returns. The events are static, so a subscriber stays referenced until it unsubscribes or
 * ResetStatics runs.
 */
using TLCore.Events;
using TLXPromo.XPromoAds;

namespace TLXPromo.Events;

/// <summary>
/// The notices through which the ad systems, the counters and the crash-report keys follow cross-promotion ads.
/// A listener that throws stops the rest and reaches the caller.
/// </summary>
public static class XPromoEvents
{
    public static event Action<XPromoAdInfo> OnInterstitialAdStartedEvent;
    public static event Action<XPromoAdInfo> OnInterstitialAdFinishedEvent;
    public static event Action<XPromoAdInfo> OnInterstitialAdClickedEvent;
    /// <summary>
    /// Carries text instead of an ad info, because a show can be refused before any ad was picked.
    /// </summary>
    public static event Action<string> OnInterstitialAdShowFailedEvent;
    public static event Action<XPromoAdInfo> OnRewardAdStartedEvent;
    public static event Action<XPromoAdInfo> OnRewardAdRewardedEvent;
    /// <summary>
    /// XPromoManager sends code 2 when a no-fill show is not allowed, 1 when no ad is ready and 0
    /// when the display itself failed.
    /// </summary>
    public static event Action<int, string> OnRewardAdShowFailedEvent;
    public static event Action<XPromoAdInfo> OnRewardAdSkippedEvent;
    public static event Action<XPromoAdInfo> OnRewardAdClickedEvent;

    /// <summary>
    /// The delegate is read once, so a last handler removed on another thread cannot turn it null
    /// between the check and the call.
    /// </summary>
    public static void SendOnInterstitialAdStartedEvent(XPromoAdInfo info) => Volatile.Read(ref OnInterstitialAdStartedEvent)?.Invoke(info);
    public static void SendOnInterstitialAdFinishedEvent(XPromoAdInfo info) => Volatile.Read(ref OnInterstitialAdFinishedEvent)?.Invoke(info);
    public static void SendOnInterstitialAdClickedEvent(XPromoAdInfo info) => Volatile.Read(ref OnInterstitialAdClickedEvent)?.Invoke(info);
    public static void SendOnInterstitialAdShowFailedEvent(string message) => Volatile.Read(ref OnInterstitialAdShowFailedEvent)?.Invoke(message);
    public static void SendOnRewardAdStartedEvent(XPromoAdInfo info) => Volatile.Read(ref OnRewardAdStartedEvent)?.Invoke(info);
    public static void SendOnRewardAdRewardedEvent(XPromoAdInfo info) => Volatile.Read(ref OnRewardAdRewardedEvent)?.Invoke(info);
    public static void SendOnRewardAdShowFailedEvent(int code, string message) => Volatile.Read(ref OnRewardAdShowFailedEvent)?.Invoke(code, message);
    public static void SendOnRewardAdSkippedEvent(XPromoAdInfo info) => Volatile.Read(ref OnRewardAdSkippedEvent)?.Invoke(info);
    public static void SendOnRewardAdClickedEvent(XPromoAdInfo info) => Volatile.Read(ref OnRewardAdClickedEvent)?.Invoke(info);

    /// <summary>Forgets every handler; the test host calls it between tests.</summary>
    internal static void ResetStatics()
    {
        OnInterstitialAdStartedEvent = OnInterstitialAdFinishedEvent = OnInterstitialAdClickedEvent = null;
        OnInterstitialAdShowFailedEvent = null;
        OnRewardAdStartedEvent = OnRewardAdRewardedEvent = OnRewardAdSkippedEvent = OnRewardAdClickedEvent = null;
        OnRewardAdShowFailedEvent = null;
    }
}
