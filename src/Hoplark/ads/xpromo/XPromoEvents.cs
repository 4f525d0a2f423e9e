using TLCore.Events;
using TLXPromo.XPromoAds;

namespace TLXPromo.Events;

/// <summary>The notices through which the ad systems, the counters and the crash-report keys follow cross-promotion ads.</summary>
public static class XPromoEvents
{
    static Action<XPromoAdInfo> s_interstitialStarted;
    static Action<XPromoAdInfo> s_interstitialFinished;
    static Action<XPromoAdInfo> s_interstitialClicked;
    static Action<string> s_interstitialShowFailed;
    static Action<XPromoAdInfo> s_rewardStarted;
    static Action<XPromoAdInfo> s_rewardRewarded;
    static Action<int, string> s_rewardShowFailed;
    static Action<XPromoAdInfo> s_rewardSkipped;
    static Action<XPromoAdInfo> s_rewardClicked;

    public static event Action<XPromoAdInfo> OnInterstitialAdStartedEvent { add => EventField.Add(ref s_interstitialStarted, value); remove => EventField.Remove(ref s_interstitialStarted, value); }
    public static event Action<XPromoAdInfo> OnInterstitialAdFinishedEvent { add => EventField.Add(ref s_interstitialFinished, value); remove => EventField.Remove(ref s_interstitialFinished, value); }
    public static event Action<XPromoAdInfo> OnInterstitialAdClickedEvent { add => EventField.Add(ref s_interstitialClicked, value); remove => EventField.Remove(ref s_interstitialClicked, value); }
    public static event Action<string> OnInterstitialAdShowFailedEvent { add => EventField.Add(ref s_interstitialShowFailed, value); remove => EventField.Remove(ref s_interstitialShowFailed, value); }
    public static event Action<XPromoAdInfo> OnRewardAdStartedEvent { add => EventField.Add(ref s_rewardStarted, value); remove => EventField.Remove(ref s_rewardStarted, value); }
    public static event Action<XPromoAdInfo> OnRewardAdRewardedEvent { add => EventField.Add(ref s_rewardRewarded, value); remove => EventField.Remove(ref s_rewardRewarded, value); }
    public static event Action<int, string> OnRewardAdShowFailedEvent { add => EventField.Add(ref s_rewardShowFailed, value); remove => EventField.Remove(ref s_rewardShowFailed, value); }
    public static event Action<XPromoAdInfo> OnRewardAdSkippedEvent { add => EventField.Add(ref s_rewardSkipped, value); remove => EventField.Remove(ref s_rewardSkipped, value); }
    public static event Action<XPromoAdInfo> OnRewardAdClickedEvent { add => EventField.Add(ref s_rewardClicked, value); remove => EventField.Remove(ref s_rewardClicked, value); }

    public static void SendOnInterstitialAdStartedEvent(XPromoAdInfo info) => Volatile.Read(ref s_interstitialStarted)?.Invoke(info);
    public static void SendOnInterstitialAdFinishedEvent(XPromoAdInfo info) => Volatile.Read(ref s_interstitialFinished)?.Invoke(info);
    public static void SendOnInterstitialAdClickedEvent(XPromoAdInfo info) => Volatile.Read(ref s_interstitialClicked)?.Invoke(info);
    public static void SendOnInterstitialAdShowFailedEvent(string message) => Volatile.Read(ref s_interstitialShowFailed)?.Invoke(message);
    public static void SendOnRewardAdStartedEvent(XPromoAdInfo info) => Volatile.Read(ref s_rewardStarted)?.Invoke(info);
    public static void SendOnRewardAdRewardedEvent(XPromoAdInfo info) => Volatile.Read(ref s_rewardRewarded)?.Invoke(info);
    public static void SendOnRewardAdShowFailedEvent(int code, string message) => Volatile.Read(ref s_rewardShowFailed)?.Invoke(code, message);
    public static void SendOnRewardAdSkippedEvent(XPromoAdInfo info) => Volatile.Read(ref s_rewardSkipped)?.Invoke(info);
    public static void SendOnRewardAdClickedEvent(XPromoAdInfo info) => Volatile.Read(ref s_rewardClicked)?.Invoke(info);

    /// <summary>Forgets every handler; the test host calls it between tests.</summary>
    internal static void ResetStatics()
    {
        s_interstitialStarted = s_interstitialFinished = s_interstitialClicked = null;
        s_interstitialShowFailed = null;
        s_rewardStarted = s_rewardRewarded = s_rewardSkipped = s_rewardClicked = null;
        s_rewardShowFailed = null;
    }
}
