using TLCore.Events;

namespace TLAds.Ads;

/// <summary>
/// The ad notices the rest of the game follows (audio muting, input gating, show rules, usage statistics).
/// Raisers call the handlers in the order added; a handler's exception is not caught here.
/// </summary>
public static class AdEvents
{
    static Action<string> s_rewardAdShown;
    static Action<string> s_rewardAdSkipped;
    static Action<string> s_interstitialAdShown;
    static Action<string> s_crossPromotionAdShown;
    static Action<string> s_adShown;
    static Action s_adStartedShow;
    static Action s_adFailedShow;
    static Action s_onFullscreenAdStartedEvent;
    static Action s_onFullscreenAdFinishedEvent;

    public static event Action<string> RewardAdShown { add => EventField.Add(ref s_rewardAdShown, value); remove => EventField.Remove(ref s_rewardAdShown, value); }
    public static event Action<string> RewardAdSkipped { add => EventField.Add(ref s_rewardAdSkipped, value); remove => EventField.Remove(ref s_rewardAdSkipped, value); }
    public static event Action<string> InterstitialAdShown { add => EventField.Add(ref s_interstitialAdShown, value); remove => EventField.Remove(ref s_interstitialAdShown, value); }
    public static event Action<string> CrossPromotionAdShown { add => EventField.Add(ref s_crossPromotionAdShown, value); remove => EventField.Remove(ref s_crossPromotionAdShown, value); }
    public static event Action<string> AdShown { add => EventField.Add(ref s_adShown, value); remove => EventField.Remove(ref s_adShown, value); }
    public static event Action AdStartedShow { add => EventField.Add(ref s_adStartedShow, value); remove => EventField.Remove(ref s_adStartedShow, value); }
    public static event Action AdFailedShow { add => EventField.Add(ref s_adFailedShow, value); remove => EventField.Remove(ref s_adFailedShow, value); }
    public static event Action OnFullscreenAdStartedEvent { add => EventField.Add(ref s_onFullscreenAdStartedEvent, value); remove => EventField.Remove(ref s_onFullscreenAdStartedEvent, value); }
    public static event Action OnFullscreenAdFinishedEvent { add => EventField.Add(ref s_onFullscreenAdFinishedEvent, value); remove => EventField.Remove(ref s_onFullscreenAdFinishedEvent, value); }

    public static void SendRewardAdShownEvent(string location) => Volatile.Read(ref s_rewardAdShown)?.Invoke(location);
    public static void SendRewardAdSkipped(string location) => Volatile.Read(ref s_rewardAdSkipped)?.Invoke(location);
    public static void SendInterstitialAdShownEvent(string location) => Volatile.Read(ref s_interstitialAdShown)?.Invoke(location);
    public static void SendCrossPromotionAdShownEvent(string location) => Volatile.Read(ref s_crossPromotionAdShown)?.Invoke(location);
    public static void SendAdShownEvent(string location) => Volatile.Read(ref s_adShown)?.Invoke(location);
    public static void SendAdStartedShowEvent() => Volatile.Read(ref s_adStartedShow)?.Invoke();
    public static void SendAdFailedShowEvent() => Volatile.Read(ref s_adFailedShow)?.Invoke();
    public static void SendFullscreenAdStartedEvent() => Volatile.Read(ref s_onFullscreenAdStartedEvent)?.Invoke();
    public static void SendFullscreenAdFinishedEvent() => Volatile.Read(ref s_onFullscreenAdFinishedEvent)?.Invoke();

    internal static void Reset()
    {
        s_rewardAdShown = null;
        s_rewardAdSkipped = null;
        s_interstitialAdShown = null;
        s_crossPromotionAdShown = null;
        s_adShown = null;
        s_adStartedShow = null;
        s_adFailedShow = null;
        s_onFullscreenAdStartedEvent = null;
        s_onFullscreenAdFinishedEvent = null;
    }
}
