/*
 * Keeps a small picture of the app's state (ad on screen, paused or not) and pushes it, with
 * session ids, level and stage, to the crash reporter as custom keys. The entry points join the
 * game, ad and cross-promotion events on first use, whose handlers then turn each event into a
 * breadcrumb, a key refresh or both. State set before Init is remembered and goes out when Init
 * calls SetKeysAndValues, while messages and exceptions from that time are lost. All state is
 * static, so Reset is needed to start afresh.
 */
using System.Globalization;
using TLAnalytics.Analytics;
using TLCore.Utils;
using TLGameCore.Events;
using Vendors.CrashReporter;

namespace TLCore.Firebase;

/// <summary>
/// The bridge to the crash reporter: custom keys describing the app's state, breadcrumbs for ad and
/// level events, and non-fatal exceptions. Everything is dropped until <see cref="Init"/> has run.
/// </summary>
public static class FirebaseManager
{
    public const string CURRENT_AD_TYPE = "current_ad_type";
    public const string TIME_SINCE_STARTUP = "time_since_start_up";
    public const string APP_IN_BACKGROUND = "app_in_background";
    public const string WATERFALL_STATUS = "waterfall_status";
    public const string APP_SESSION_ID = "app_session_id";
    public const string GAME_SESSION_ID = "game_session_id";
    public const string DEVICE_ID = "device_id";
    public const string LEVEL = "level";
    public const string STAGE = "stage";

    /// <summary>
    /// Kept even before Init, so the first key push already names an ad that started earlier;
    /// "None" means no ad is showing.
    /// </summary>
    static string s_currentAdType = "None";
    static bool s_isApplicationPaused;
    static bool s_isInitialised;
    static bool s_subscribed;

    static CrashReporter Reporter => CrashReporter.Default;

    public static bool IsInitialised => s_isInitialised;

    /// <summary>The first use of the bridge joins the events it follows.</summary>
    static void EnsureSubscribed()
    {
        // Called at the top of the reporting methods, so it must be cheap and repeatable. Without
        // this check a second call would add the handlers again and each event would be logged
        // twice.
        if (s_subscribed) return;
        s_subscribed = true;
        GameCoreEvents.LevelCompleted += OnLevelCompleted;
        // The started events go through stored delegates because Reset has to remove the same
        // ones.
        TLAds.Ads.AdsProviderBase.OnInterstitialAdStartedEvent += s_interstitialStarted;
        TLAds.Ads.AdsProviderBase.OnInterstitialAdFinishedEvent += OnInterstitialAdFinished;
        TLAds.Ads.AdsProviderBase.OnRewardedVideoAdStartedEvent += s_rewardedStarted;
        TLAds.Ads.AdsProviderBase.OnRewardedVideoAdRewardedEvent += OnRewardedAdFinished;
        // The cross-promotion handlers take no argument, so the event's own data is dropped here.
        TLXPromo.Events.XPromoEvents.OnInterstitialAdStartedEvent += _ => OnXPromoInterstitialAdStarted();
        TLXPromo.Events.XPromoEvents.OnInterstitialAdFinishedEvent += _ => OnXPromoInterstitialAdFinished();
        TLXPromo.Events.XPromoEvents.OnRewardAdStartedEvent += _ => OnXPromoRewardedVideoAdStarted();
        TLXPromo.Events.XPromoEvents.OnRewardAdRewardedEvent += _ => OnXPromoRewardedAdFinished();
    }

    /// <summary>
    /// The event passes impression data that the handler does not take. Holding the adapter in a
    /// field gives += and -= one shared delegate; a new lambda written at the -= would not match
    /// it.
    /// </summary>
    static readonly Action<TLAds.Ads.CoreAdImpressionData> s_interstitialStarted = _ => OnInterstitialAdStarted();
    static readonly Action<TLAds.Ads.CoreAdImpressionData> s_rewardedStarted = _ => OnRewardedVideoAdStarted();

    public static void Init(string playerId)
    {
        EnsureSubscribed();
        Reporter.SetCollectionEnabled(true);
        Reporter.SetUserId(playerId);
        // Must come before SetKeysAndValues, which returns at its guard while this is false.
        s_isInitialised = true;
        SetKeysAndValues();
    }

    /// <summary>
    /// Sends the whole set of keys each time, so a caller only has to update its own field first.
    /// Values such as the level and session ids are read afresh on each call.
    /// </summary>
    public static void SetKeysAndValues()
    {
        EnsureSubscribed();
        if (!s_isInitialised) return;
        var r = Reporter;
        var loop = Engine.EngineLoop.Current;
        // Without a running engine loop the time is reported as 0.
        float sinceStart = loop == null ? 0f : (float)loop.Time.RealSinceStartup;
        // The invariant culture keeps the decimal point the same on every device: 12.5 is sent as
        // "12.5", not "12,5".
        r.SetCustomKey(TIME_SINCE_STARTUP, sinceStart.ToString(CultureInfo.InvariantCulture));
        r.SetCustomKey(CURRENT_AD_TYPE, s_currentAdType);
        r.SetCustomKey(APP_IN_BACKGROUND, s_isApplicationPaused ? "True" : "False");
        r.SetCustomKey(DEVICE_ID, VendorID.get);
        r.SetCustomKey(APP_SESSION_ID, SessionIds.EngineSessionId ?? "");
        r.SetCustomKey(GAME_SESSION_ID, SessionIds.SessionId ?? "");
        r.SetCustomKey(LEVEL, CurrentLevel().ToString(CultureInfo.InvariantCulture));
        r.SetCustomKey(STAGE, CurrentStage().ToString(CultureInfo.InvariantCulture));
        // The facade's waterfall status is an empty table, with or without an ads manager.
        var waterfall = JsonSerializer.JsonEncode(Zozidovi.Ads?.GetWaterfallStatus() ?? new Dictionary<string, object>());
        // When the encoder yields nothing, the key is not touched and keeps the value it had.
        if (!string.IsNullOrEmpty(waterfall)) r.SetCustomKey(WATERFALL_STATUS, waterfall);
    }

    /// <summary>
    /// Falls back to 0 when the game core access or its progress manager is not there yet.
    /// </summary>
    static int CurrentLevel() => Zozidovi.GameCore?.ProgressManager?.GetCurrentLevel() ?? 0;
    static int CurrentStage() => Zozidovi.GameCore?.ProgressManager?.GetCurrentStage() ?? 0;

    public static void LogMessage(string message)
    {
        EnsureSubscribed();
        if (!s_isInitialised) return;
        Reporter.Log(message);
    }

    public static void LogException(Exception exception)
    {
        EnsureSubscribed();
        if (!s_isInitialised) return;
        // Refreshes the keys before recording, so they describe the app at the time of the
        // exception and not at the last event.
        SetKeysAndValues();
        Reporter.RecordException(exception);
    }

    public static void SetApplicationPaused(bool paused)
    {
        EnsureSubscribed();
        // Stored before the guard in SetKeysAndValues, so a pause reported before Init still shows
        // up in Init's first push.
        s_isApplicationPaused = paused;
        SetKeysAndValues();
    }

    public static void SetAdStatus(string adStatus)
    {
        EnsureSubscribed();
        s_currentAdType = adStatus;
        SetKeysAndValues();
    }

    // ----- ad and level handlers; the ad events join them when the ad systems exist -----

    public static void OnInterstitialAdStarted() => AdBreadcrumb("Interstitial", "Interstitial Ad started.");
    public static void OnRewardedVideoAdStarted() => AdBreadcrumb("Reward", "Rewarded video ad started.");
    public static void OnInterstitialAdFinished(string adUnit) => AdBreadcrumb("None", "Interstitial ad finished for Ad unit " + adUnit);
    public static void OnRewardedAdFinished() => AdBreadcrumb("None", "Rewarded video ad finished");
    public static void OnXPromoInterstitialAdStarted() => AdBreadcrumb("XPromo Interstitial", "XPromo Interstitial Ad started.");
    public static void OnXPromoInterstitialAdFinished() => AdBreadcrumb("None", "XPromo Interstitial ad finished");
    public static void OnXPromoRewardedVideoAdStarted() => AdBreadcrumb("XPromo Reward", "XPromo Rewarded video ad started.");
    public static void OnXPromoRewardedAdFinished() => AdBreadcrumb("None", "XPromo Rewarded video ad finished");

    /// <summary>
    /// Status first, message second: the keys already show the new ad state when the breadcrumb is
    /// written. Finished events pass "None" to clear the status that the started event set.
    /// </summary>
    static void AdBreadcrumb(string status, string message)
    {
        SetAdStatus(status);
        LogMessage(message);
    }

    public static void OnLevelCompleted()
    {
        // Names the level before the current one, as progress is taken to have moved on by now: a
        // current level of 8 logs "User completed level 7".
        LogMessage("User completed level " + (CurrentLevel() - 1).ToString(CultureInfo.InvariantCulture));
        SetKeysAndValues();
    }

    /// <summary>
    /// Puts the state back to its first values. Init has to run again before anything is reported,
    /// and the next call that reaches EnsureSubscribed joins the events again.
    /// </summary>
    internal static void Reset()
    {
        if (s_subscribed)
        {
            GameCoreEvents.LevelCompleted -= OnLevelCompleted;
            TLAds.Ads.AdsProviderBase.OnInterstitialAdStartedEvent -= s_interstitialStarted;
            TLAds.Ads.AdsProviderBase.OnInterstitialAdFinishedEvent -= OnInterstitialAdFinished;
            TLAds.Ads.AdsProviderBase.OnRewardedVideoAdStartedEvent -= s_rewardedStarted;
            TLAds.Ads.AdsProviderBase.OnRewardedVideoAdRewardedEvent -= OnRewardedAdFinished;
        }
        s_subscribed = false;
        s_currentAdType = "None";
        s_isApplicationPaused = false;
        s_isInitialised = false;
    }
}
