/*
 * Relays ad notices through static events: a Send method runs the current handlers on the caller's
 * thread and returns when they have finished. Nothing is queued, so a notice raised with no
 * handler is lost. Raising one event raises no other, so the caller pairs a fullscreen start with
 * its finish.
 */
using TLCore.Events;

namespace TLAds.Ads;

/// <summary>
/// The ad notices the rest of the game follows (audio muting, input gating, show rules, usage statistics).
/// Raisers call the handlers in the order added; a handler's exception is not caught here.
/// </summary>
public static class AdEvents
{
    /// <summary>
    /// A static event keeps its handlers' objects alive until they unsubscribe or Reset runs.
    /// </summary>
    public static event Action<string> RewardAdShown;
    public static event Action<string> RewardAdSkipped;
    public static event Action<string> InterstitialAdShown;
    public static event Action<string> CrossPromotionAdShown;
    public static event Action<string> AdShown;
    public static event Action AdStartedShow;
    public static event Action AdFailedShow;
    public static event Action OnFullscreenAdStartedEvent;
    public static event Action OnFullscreenAdFinishedEvent;

    /// <summary>
    /// The handler list is read once and is immutable, so a handler removed during the call may
    /// still run this time.
    /// </summary>
    public static void SendRewardAdShownEvent(string location) => Volatile.Read(ref RewardAdShown)?.Invoke(location);
    public static void SendRewardAdSkipped(string location) => Volatile.Read(ref RewardAdSkipped)?.Invoke(location);
    public static void SendInterstitialAdShownEvent(string location) => Volatile.Read(ref InterstitialAdShown)?.Invoke(location);
    public static void SendCrossPromotionAdShownEvent(string location) => Volatile.Read(ref CrossPromotionAdShown)?.Invoke(location);
    public static void SendAdShownEvent(string location) => Volatile.Read(ref AdShown)?.Invoke(location);
    public static void SendAdStartedShowEvent() => Volatile.Read(ref AdStartedShow)?.Invoke();
    public static void SendAdFailedShowEvent() => Volatile.Read(ref AdFailedShow)?.Invoke();
    public static void SendFullscreenAdStartedEvent() => Volatile.Read(ref OnFullscreenAdStartedEvent)?.Invoke();
    public static void SendFullscreenAdFinishedEvent() => Volatile.Read(ref OnFullscreenAdFinishedEvent)?.Invoke();

    /// <summary>
    /// Only this class can assign its events; one left out here would carry old handlers past a
    /// reset.
    /// </summary>
    internal static void Reset()
    {
        RewardAdShown = null;
        RewardAdSkipped = null;
        InterstitialAdShown = null;
        CrossPromotionAdShown = null;
        AdShown = null;
        AdStartedShow = null;
        AdFailedShow = null;
        OnFullscreenAdStartedEvent = null;
        OnFullscreenAdFinishedEvent = null;
    }
}
