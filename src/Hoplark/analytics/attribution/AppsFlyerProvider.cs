/*
 * Ties the attribution SDK to consent, player and cross-promotion events. Initialise passes the
 * age gate, sends the user id, subscribes to the listener, initialises the SDK and then lets the
 * consent check start it or record a refusal. Two flags, the refusal and the SDK's start callback,
 * arrive in either order, and the SDK is stopped once both are set. The cross-promotion manager
 * exists from the start call on and the events manager from the start callback on, so calls made
 * earlier are dropped or answered with false.
 */
using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Utils;
using TLServer.Server;
using Vendors.Attribution;

namespace TLAttribution.Attribution;

/// <summary>
/// The install-attribution provider: decides once per launch whether the SDK may run, gives it the
/// customer user id, starts it unless the player refused consent, stops it on a later refusal, and
/// routes cross-promotion clicks and impressions to it.
/// </summary>
public sealed class AppsFlyerProvider : ProviderBase
{
    public const int DISABLE_AFTER_HOURS_DEFAULT = 2500;
    /// <summary>
    /// A long, so that the limit is computed in 64 bits: 2500 hours give 9,000,000,000 ms, which an
    /// int cannot hold.
    /// </summary>
    public const long HOURS_TO_MILLIS_COEFF = 3600000;

    // Build configuration of the desktop edition; handed to the SDK only, never logged.
    const string DEVELOPER_KEY = "hoplarkDesktopStandIn1";

    const string VENDOR_ID_KEY = "vendorID";
    const string INSTALL_ID_KEY = "app_install_id";

    readonly AttributionSdk m_sdk;
    // No component of this game creates the calculator, so the pause forwarding reaches nothing.
#pragma warning disable CS0649
    AppsFlyerConversionValueManager m_appsFlyerConversionValueManager;
#pragma warning restore CS0649
    /// <summary>
    /// Null until the SDK reports its start; level events sent before that are dropped.
    /// </summary>
    AppsFlyerEventsManager m_appsFlyerEventsManager;
    /// <summary>
    /// Null until StartAppsFlyer has run, so it stays null while a refusal keeps the SDK from
    /// starting.
    /// </summary>
    AppsFlyerCrossPromoManager m_appsFlyerCrossPromoManager;
    bool m_userDeclined;
    /// <summary>
    /// Set once StartSdk has returned; m_appsFlyerStartCallbackCalled follows only when the SDK's
    /// own start event arrives.
    /// </summary>
    bool m_appsFlyerStarted;
    bool m_appsFlyerStartCallbackCalled;
    string m_appID;

    public AppsFlyerProvider(PrototypeConfig prototypeConfig) : this(prototypeConfig, AttributionSdk.Current) { }

    public AppsFlyerProvider(PrototypeConfig prototypeConfig, AttributionSdk sdk)
    {
        // Current is read once, here; replacing it later does not change the SDK this provider
        // uses.
        m_sdk = sdk ?? AttributionSdk.Current;
        m_appID = "";
        SetAppID(prototypeConfig);
    }

    public AttributionSdk Sdk => m_sdk;
    public AppsFlyerEventsManager EventsManager => m_appsFlyerEventsManager;
    public AppsFlyerCrossPromoManager CrossPromoManager => m_appsFlyerCrossPromoManager;
    public AppsFlyerConversionValueManager ConversionValueManager => m_appsFlyerConversionValueManager;
    public bool UserDeclined => m_userDeclined;
    public bool AppsFlyerStarted => m_appsFlyerStarted;
    public bool AppsFlyerStartCallbackCalled => m_appsFlyerStartCallbackCalled;

    // This platform has no store app id to give.
    public void SetAppID(PrototypeConfig prototypeConfig) => m_appID = "";

    /// <summary>
    /// Subscribes without a guard, so a second call on the same provider would run each handler
    /// twice per event. When the gate refuses, nothing is subscribed and the SDK is never touched.
    /// </summary>
    public override void Initialise()
    {
        if (!ShouldInitialise()) return;
        SetCustomerUserID();
        AppsFlyerEventsListener.OnAppsFlyerStartedEvent += OnAppsFlyerStarted;
        AppsFlyerEventsListener.OnConversionDataSuccessEvent += OnConversionDataSuccess;
        AppsFlyerEventsListener.OnConversionDataFailEvent += OnConversionDataFail;
        AppsFlyerEventsListener.OnAppOpenAttributionSuccessEvent += OnAppOpenAttributionSuccess;
        AppsFlyerEventsListener.OnAppOpenAttributionFailEvent += OnAppOpenAttributionFail;
        AppsFlyerEventsListener.Initialise();
        m_sdk.InitSdk(DEVELOPER_KEY, m_appID, AppsFlyerEventsListener.Instance);
        AnalyticsDeviceInfo.s_attributionDeviceId = m_sdk.GetAttributionId;
        // The argument has no effect, because CheckGDPRState reads the stored consent itself. This
        // direct call covers the consent known at launch; the subscription below covers later
        // changes.
        CheckGDPRState(false);
        TLGDPR.GDPR.GDPREvents.GDPRCanTrackEvent += CheckGDPRState;
        ServerEvents.NewPlayer += OnPlayer;
        ServerEvents.GotPlayer += OnPlayer;
    }

    /// <summary>
    /// Sends the id again for a new or fetched player, since the install id is read from the server
    /// object at the time of the call.
    /// </summary>
    void OnPlayer(TLServer.Requests.Player player) => SetCustomerUserID();

    public override void DoOnApplicationPause(bool pause) => m_appsFlyerConversionValueManager?.DoOnApplicationPause(pause);

    public override void SendLevelAchievedEvent(int level, float? score = null) => m_appsFlyerEventsManager?.SendLevelAchievedEvent(level, score);

    public override void AttributeCrossPromoClick(CrossPromoAttributionInfo crossPromoInfo, Action<bool, string> clickAttributionCallback)
    {
        if (m_appsFlyerCrossPromoManager != null) m_appsFlyerCrossPromoManager.AttributeClick(crossPromoInfo, clickAttributionCallback);
        else clickAttributionCallback?.Invoke(false, null);
    }

    public override void AttributeCrossPromoImpression(CrossPromoAttributionInfo crossPromoInfo) =>
        m_appsFlyerCrossPromoManager?.AttributeImpression(crossPromoInfo);

    /// <summary>The start gate: an installation older than this attribution, or older than the limit, never runs the SDK.</summary>
    public bool ShouldInitialise()
    {
        var core = Zozidovi.Core;
        var stats = core?.GetUseStats();
        int boots = stats?.GetNumberOfBoots() ?? 0;
        bool migrated = core?.GetBool(BucketAttribution.MIGRATED_TO_APPSFLYER, false) ?? false;
        var group = Zozidovi.GameSettings?.GetGameSettings()?.appsFlyerAttributionSettings;
        long hours = group != null ? group.systemDisableAfterHours : DISABLE_AFTER_HOURS_DEFAULT;
        long limit = hours * HOURS_TO_MILLIS_COEFF;
        // More than one boot without the flag means the installation was in use before the flag
        // was first written. A first boot passes and sets the flag, which lets the second boot
        // through.
        if (boots > 1 && !migrated) return false;
        // Written before the age test, so an installation past the limit is marked as well.
        core?.SetBool(BucketAttribution.MIGRATED_TO_APPSFLYER, true);
        // Without stats the install time is 0, so the age becomes the whole time since the epoch
        // and the default limit of 9,000,000,000 ms refuses the start.
        long installTime = stats?.GetInstallTime() ?? 0;
        return TimeUtils.GetEpochTimeMills() - installTime < limit;
    }

    public void SetCustomerUserID()
    {
        var table = new Dictionary<string, object>
        {
            [VENDOR_ID_KEY] = VendorID.get,
            [INSTALL_ID_KEY] = Zozidovi.Server?.GetInstallID(),
        };
        m_sdk.SetCustomerUserId(JsonSerializer.JsonEncode(table, true));
    }

    /// <summary>
    /// Only a refusal that was actually given blocks the start: consent rules apply, the player has
    /// answered, and the answer was no. A player who has not answered yet, or to whom the rules do
    /// not apply, gets the SDK started.
    /// </summary>
    public void CheckGDPRState(bool canTrack)
    {
        var (applies, answered, given) = ReadConsent();
        if (!applies || !answered || given)
        {
            // A refusal taken back by a later consent must not stop the SDK that consent starts.
            m_userDeclined = false;
            StartAppsFlyer();
            return;
        }
        m_userDeclined = true;
        CheckUserDeclined();
    }

    static (bool, bool, bool) ReadConsent()
    {
        var gdpr = Zozidovi.GDPR;
        // With no consent service the rules count as not applying, which leads to a start.
        if (gdpr == null) return (false, false, false);
        return (gdpr.DoesGDPRApply(), gdpr.HasAnsweredGDPR(), gdpr.HasGivenConsent());
    }

    public void StartAppsFlyer()
    {
        // Consent events can repeat; this keeps the SDK start, the analytics event and the manager
        // to one each.
        if (m_appsFlyerStarted) return;
        m_sdk.StartSdk();
        m_appsFlyerStarted = true;
        SendStartCalledAnalytic();
        m_appsFlyerCrossPromoManager = new AppsFlyerCrossPromoManager(m_sdk);
    }

    /// <summary>
    /// Runs after a refusal and again after the start callback, so whichever comes second stops the
    /// SDK. A refusal during start-up therefore waits for the callback.
    /// </summary>
    public void CheckUserDeclined()
    {
        if (m_userDeclined && m_appsFlyerStartCallbackCalled) m_sdk.Stop(true);
    }

    public void SendStartCalledAnalytic() => Zozidovi.Analytics?.AddEvent(new AppsFlyerStartCalledSchema());

    public void OnAppsFlyerStarted(object sender, EventArgs e)
    {
        m_appsFlyerStartCallbackCalled = true;
        CheckUserDeclined();
        m_appsFlyerEventsManager = new AppsFlyerEventsManager(m_sdk, Vendors.Mediation.MediationSdk.Current);
    }

    public void OnConversionDataSuccess(string conversionData)
    {
        m_sdk.AFLog("onConversionDataSuccess", conversionData);
        m_sdk.CallbackStringToDictionary(conversionData);
    }

    public void OnConversionDataFail(string error) => m_sdk.AFLog("onConversionDataFail", error);

    public void OnAppOpenAttributionSuccess(string attributionData)
    {
        m_sdk.AFLog("onAppOpenAttribution", attributionData);
        m_sdk.CallbackStringToDictionary(attributionData);
    }

    public void OnAppOpenAttributionFail(string error) => m_sdk.AFLog("onAppOpenAttributionFailure", error);
}
