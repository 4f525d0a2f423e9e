/*
 * Works out whether the player may be tracked and tells the rest of the app. Three inputs feed the
 * decision: the device region, the advertising id and the saved answer to the consent pop-up.
 * Initialise starts all three; later changes come in through the settings, advertising-id,
 * splash-screen and pause callbacks. UpdateConsent is where the result leaves the class, as an
 * event now, a second one after a delay, and the engine's analytics switches. Answers live in the
 * save data under a consent id, one for the device and one per text version, and UpdateRecord
 * compares both with the backend's record.
 */
using System.Collections;
using Engine;
using TLCore;
using TLCore.Events;
using TLCore.SaveData;
using TLCore.UI;
using TLCore.Utils;
using TLGameSettings.GameSettings;
using TLGDPR.UI;
using TLServer.Requests;

namespace TLGDPR.GDPR;

/// <summary>
/// Consent: whether the rules apply (by region), whether the player may be tracked, when the consent
/// pop-up shows, the answers per consent-text version and their sync with the backend's record.
/// </summary>
public partial class GDPRManager
{
    /// <summary>
    /// Used as the id of the saved device answer and sent to the server, so changing even its
    /// spelling would leave existing answers unfound.
    /// </summary>
    public const string DEVICE_CONSENT = "device_constent";
    public const string CONSENTED = "consented";
    public const string REFUSED = "refused";
    public const string ADMIN_REVOKED = "admin_revoked";
    public const float DELAYED_EVENT_SECONDS = 2f;

    IDelegate m_delegate;
    GDPRData m_data;
    GDPRServer m_server;
    /// <summary>
    /// The backend's record, held here if it comes before the game settings.
    /// </summary>
    GDPRConsentRecord m_record;
    /// <summary>
    /// Set once a pop-up has opened and not cleared again, so one manager asks at most once.
    /// </summary>
    bool m_popupShown;
    bool m_trackingEnabled;
    bool m_consentGiven;
    bool m_euCountry;
    bool m_hasGameSettings;
    string m_anonymous_idfa = "";
    bool m_splashScreenFinished;
    DeviceSettingsManager m_deviceSettingsManager;

    /// <summary>
    /// The order matters: the server object must exist before the settings handler can use it, and
    /// the region must be known before the advertising-id lookup leads to UpdateConsent. Without a
    /// delegate there are no texts and no pop-up, so where the rules apply tracking stays off.
    /// </summary>
    public void Initialise(IDelegate myDelegate, DeviceSettingsManager deviceSettingManager)
    {
        m_delegate = myDelegate;
        m_deviceSettingsManager = deviceSettingManager;
        m_server = new GDPRServer();
        GameSettingsEvents.GameSettingsUpdated += HandleGameSettingsUpdated;
        DeviceSettings.IDFAReceived += HandleIDFAReceived;
        CheckEUCountry();
        RunAdvertisingIdLookup();
        if (m_delegate != null)
        {
            SetGDPRData(SafeDelegateData());
            CoreEvents.OnSplashScreenCompleted += OnSplashScreenFinished;
        }
    }

    // ----- answers -----

    public bool HasGivenConsent()
    {
        // Missing or disabled settings give false; enabled settings without texts give true;
        // otherwise the saved answer decides, and no answer reads as false.
        if (!(Settings?.gdpr?.enabled ?? false)) return false;
        if (m_data == null) return true;
        return GetAgreed(m_data.version);
    }

    /// <summary>
    /// A refusal counts as an answer too, which keeps the pop-up from asking again.
    /// </summary>
    public bool HasAnsweredGDPR() => m_data != null && IsAnswered(m_data.version);

    public bool DoesGDPRApply() => m_euCountry;

    public string GetAnonIDFA() => m_anonymous_idfa;

    /// <summary>
    /// Outside the listed countries tracking is allowed whatever the id says. Inside them both
    /// parts are needed: a player who agreed but whose advertising id is all zeros is not tracked.
    /// </summary>
    internal bool CanTrack => !m_euCountry || (m_trackingEnabled && m_consentGiven);
    internal bool TrackingEnabled => m_trackingEnabled;
    internal bool PopupShown => m_popupShown;

    /// <summary>
    /// The record and the game settings can arrive in either order; whichever comes second starts
    /// UpdateRecord. If settings are not in yet, HandleGameSettingsUpdated picks the record up.
    /// </summary>
    public void SetConsentRecord(GDPRConsentRecord record)
    {
        m_record = record;
        if (m_hasGameSettings) UpdateRecord();
    }

    public void DoOnApplicationPause(bool pause)
    {
        // Acts only on return to the app: the player may have changed the system's tracking choice
        // meanwhile, and a pop-up that could not show earlier gets another try.
        if (m_delegate == null || pause) return;
        RunAdvertisingIdLookup();
        CheckGdpr();
    }

    public void OnSplashScreenFinished(bool comingFromSplash)
    {
        m_splashScreenFinished = true;
        HandleLoadScreenClosedEvent();
    }

    void HandleLoadScreenClosedEvent()
    {
        var idfa = Settings?.idfaSettings;
        // With the delay switched on the pop-up is not shown here; as the splash flag is already
        // set, a later resume can show it.
        if (idfa == null || !idfa.enabled || !idfa.delayGDPRshow) CheckGdpr();
        // Leaves the event after the first splash screen, so a later one does not come back here.
        CoreEvents.OnSplashScreenCompleted -= OnSplashScreenFinished;
    }

    // ----- region and pop-up -----

    void CheckEUCountry()
    {
        var region = Zozidovi.Core?.DeviceGetRegion();
        if (string.IsNullOrEmpty(region))
        {
            // An unknown region is treated as covered, so tracking waits for consent.
            m_euCountry = true;
            return;
        }
        // Before any settings the group's built-in list decides, as it does for every other reader.
        var countries = (Settings?.gdpr ?? new TLGameSettings.GameSettings.GDPR()).euCountries;
        // The comparison is exact, so list entries must be upper case: region "de" is looked up as
        // "DE". A null list means the rules do not apply.
        m_euCountry = countries != null && Array.IndexOf(countries, region.ToUpperInvariant()) >= 0;
    }

    void CheckGdpr()
    {
        if (!IsItTimeForGPDR() || m_delegate == null || m_data == null) return;
        var template = SafeDelegateTemplate();
        if (template == null) return;
        var popup = PopUpBase.ShowPopup<PopUpGDPR>(template, PopupClosed);
        if (popup == null) return;
        popup.Configure(m_data);
        // Set only after the pop-up really opened; the early returns above leave it false, so the
        // next CheckGdpr can try again.
        m_popupShown = true;
    }

    bool IsItTimeForGPDR() =>
        !m_popupShown && m_data != null && (Settings?.gdpr?.enabled ?? false) && m_euCountry && HasMetBootAndSessionRequirements() && !HasAnsweredGDPR();

    bool HasMetBootAndSessionRequirements()
    {
        var gdpr = Settings?.gdpr;
        var stats = Zozidovi.Core?.GetUseStats();
        if (gdpr == null || stats == null) return false;
        // All three conditions must hold: with 2 boots and 3 sessions required, a player at 2
        // boots and 2 sessions is not asked yet.
        return stats.GetNumberOfBoots() >= gdpr.bootsRequired && stats.GetNumberOfSessions() >= gdpr.sessionsRequired && m_splashScreenFinished;
    }

    void PopupClosed()
    {
        // Reads the answer back from the save data, so the pop-up must store it before its close
        // callback runs. Closing without a stored answer counts as no consent.
        m_consentGiven = m_data != null && GetAgreed(m_data.version);
        UpdateConsent();
    }

    // ----- advertising id -----

    void RunAdvertisingIdLookup()
    {
        if (m_deviceSettingsManager == null || m_deviceSettingsManager.IsDestroyed) return;
        m_deviceSettingsManager.Settings.RunAdvertisingIdPlugin(GotAdvertisingIdentifier);
    }

    void HandleIDFAReceived(bool trackingEnabled) => RunAdvertisingIdLookup();

    internal void GotAdvertisingIdentifier(string advertisingId, bool trackingEnabled)
    {
        var id = advertisingId ?? "";
        // The id alone decides and the trackingEnabled argument is not read. An empty id has no
        // other character either, so it also gives false.
        m_trackingEnabled = id.AsSpan().IndexOfAnyExcept('0', '-') >= 0;   // an all-zero id is no id
        // Without a usable id the current time is hashed instead, so the anonymous value changes
        // with each lookup.
        if (!m_trackingEnabled) id = TimeUtils.GetEpochTimeMills().ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_anonymous_idfa = Encryption.CalculateMD5Hash(id);

        var core = Zozidovi.Core;
        // Writes only a first answer or a changed one. The saved time thus marks the last change,
        // which UpdateConsentRecord needs when it compares ages with the server.
        if (core != null && (!IsAnswered(DEVICE_CONSENT) || GetAgreed(DEVICE_CONSENT) != m_trackingEnabled))
        {
            core.SetBool(BucketGDPR.AGREED_PREFIX, m_trackingEnabled, DEVICE_CONSENT);
            core.SetLong(BucketGDPR.TIME_AGREED_PREFIX, TimeUtils.GetEpochTimeMills(), DEVICE_CONSENT);
            core.SaveBucketData();
        }
        UpdateConsent();
    }

    // ----- consent state -----

    void SetGDPRData(GDPRData data)
    {
        m_data = data;
        if (m_data != null) m_consentGiven = GetAgreed(m_data.version);
        UpdateConsent();
    }

    void UpdateConsent()
    {
        bool canTrack = CanTrack;
        GDPREvents.SendGDPRCanTrackEvent(canTrack);
        var host = CoroutineHelper.Instance;
        // The delayed event carries the value from this call, even if the decision changes within
        // the two seconds; the later call then sends its own.
        if (host != null) host.Run(SendDelayed(canTrack));
        // A failure in the engine's analytics switches is swallowed, so it cannot break the
        // consent flow of the caller.
        try
        {
            EngineAnalytics.Enabled = canTrack;
            EngineAnalytics.DeviceStatsEnabled = canTrack;
            EngineAnalytics.PerformanceReportingEnabled = canTrack;
            EngineAnalytics.LimitUserTracking = !canTrack;
        }
        catch (Exception) { }
    }

    static IEnumerator SendDelayed(bool canTrack)
    {
        yield return new WaitSeconds(DELAYED_EVENT_SECONDS);
        GDPREvents.SendDelayedGDPRCanTrackEvent(canTrack);
    }

    void HandleGameSettingsUpdated()
    {
        m_server.UpdateGDPRAgreed(DEVICE_CONSENT, m_trackingEnabled, GetTime(DEVICE_CONSENT));
        // New settings can bring another country list, so the region is checked again before the
        // record is handled.
        CheckEUCountry();
        m_hasGameSettings = true;
        if (m_record != null) UpdateRecord();
    }

    void UpdateRecord()
    {
        if (m_data == null) return;
        m_consentGiven = GetAgreed(m_data.version);
        long t1 = GetTime(m_data.version);
        long t2 = GetTime(DEVICE_CONSENT);
        UpdateConsentRecord(m_record, m_consentGiven, t1, m_data.version);
        UpdateConsentRecord(m_record, m_trackingEnabled, t2, DEVICE_CONSENT);
        // Read a second time because an admin revocation in the record may just have cleared the
        // saved answer.
        m_consentGiven = GetAgreed(m_data.version);
        UpdateConsent();
    }

    /// <summary>
    /// Sends the local answer only if it differs from the server's and is newer. Agreed locally at
    /// time 200 against "refused" at 100 is sent; against "refused" at 300 nothing is sent and the
    /// local answer stays.
    /// </summary>
    void UpdateConsentRecord(GDPRConsentRecord record, bool agreed, long timeStamp, string consentID)
    {
        if (record == null)
        {
            m_server.UpdateGDPRAgreed(consentID, agreed, timeStamp);
            return;
        }
        bool local = agreed;
        bool serverState = false;
        bool found = false;
        foreach (var element in record.consents ?? Array.Empty<GDPRConsentRecord.Element>())
        {
            if (element == null || element.consentID != consentID) continue;
            switch (element.status)
            {
                case CONSENTED: serverState = true; break;
                case REFUSED: serverState = false; break;
                // A revocation by the backend overrides the device: the saved answer becomes false
                // with time 0. Both sides then agree, so nothing is sent back.
                case ADMIN_REVOKED:
                    var core = Zozidovi.Core;
                    core?.SetBool(BucketGDPR.AGREED_PREFIX, false, consentID);
                    core?.SetLong(BucketGDPR.TIME_AGREED_PREFIX, 0, consentID);
                    core?.SaveBucketData();
                    serverState = false;
                    local = false;
                    break;
            }
            if (local != serverState && element.deviceTime < timeStamp) m_server.UpdateGDPRAgreed(consentID, local, timeStamp);
            found = true;
        }
        // The record has no entry for this id, so the server gets the local answer whatever its
        // age.
        if (!found) m_server.UpdateGDPRAgreed(consentID, local, timeStamp);
    }

    // ----- saved values -----

    static GameSettings Settings => Zozidovi.GameSettings?.GetGameSettings();

    static bool GetAgreed(string consentId) => Zozidovi.Core?.GetBool(BucketGDPR.AGREED_PREFIX, false, consentId ?? "") ?? false;

    // A stored bool is 0 or 1, so a default of -1 tells "never answered" apart from either answer.
    static bool IsAnswered(string consentId) => (Zozidovi.Core?.GetInt(BucketGDPR.AGREED_PREFIX, -1, consentId ?? "") ?? -1) != -1;

    /// <summary>
    /// Gives 0 when nothing was stored.
    /// </summary>
    static long GetTime(string consentId) => Zozidovi.Core?.GetLong(BucketGDPR.TIME_AGREED_PREFIX, 0, consentId ?? "") ?? 0;

    GDPRData SafeDelegateData()
    {
        try { return m_delegate?.GetGDPRData(); }
        catch (Exception e) { Log.Exception(e, "[GDPR] consent data"); return null; }
    }

    Template SafeDelegateTemplate()
    {
        try
        {
            var template = m_delegate?.GetGDPRPopUpPrefab();
            var loop = EngineLoop.Current;
            // Only a template registered with the running engine loop is returned; otherwise
            // CheckGdpr gives up without an error.
            return template != null && loop != null && loop.Templates.Contains(template.Path) ? template : null;
        }
        catch (Exception e) { Log.Exception(e, "[GDPR] pop-up template"); return null; }
    }
}
