/*
 * Puts save data, core UI and the device-level services behind one object whose methods hand each
 * request to the manager responsible. The constructor is the one place that sets the managers, so
 * a service left out there stays out for the life of the object. Most calls use a null-conditional
 * and a default; device settings and input also count as missing once IsDestroyed is true. Typed
 * save calls reorder their arguments, and web-resource calls turn exceptions into a logged
 * warning.
 */
using Engine.UI;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;
using TLCore.WebResources;
using Engine;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>
    /// Save data, usage statistics and core UI. The device, notification, input, network, advertising-id
    /// and web-resource services answer their missing defaults until they are built.
    /// </summary>
    public sealed class CoreAccess
    {
        SaveDataManager m_saveDataManager;
        UseStatsManager m_useStatsManager;
        CoreUI m_coreUI;
        DeviceSettingsManager m_deviceSettingsManager;
        TLInputController m_inputController;
        NetworkSettingsManager m_networkSettingsManager;
        TLIDFAManager m_idfaManager;
        WebResourcesManager m_webResourcesManager;
        LocalPushNotificationManager m_localPushNotificationManager;

        /// <summary>
        /// The optional managers may be null; their methods then do nothing or answer a default.
        /// Save data and usage statistics must be passed explicitly, but null is tolerated there
        /// too.
        /// </summary>
        public CoreAccess(SaveDataManager saveDataManager, UseStatsManager useStatsManager, CoreUI coreUI = null,
            DeviceSettingsManager deviceSettingsManager = null, NetworkSettingsManager networkSettingsManager = null,
            TLInputController inputController = null, TLIDFAManager idfaManager = null,
            LocalPushNotificationManager localPushNotificationManager = null, WebResourcesManager webResourcesManager = null)
        {
            // The fields start out null, so here ??= simply stores the argument.
            m_localPushNotificationManager ??= localPushNotificationManager;
            m_saveDataManager ??= saveDataManager;
            m_useStatsManager ??= useStatsManager;
            m_coreUI ??= coreUI;
            // Stores the manager even if it is already destroyed. That does no harm, since
            // DeviceMissing is tested again on each use.
            if (DeviceMissing) m_deviceSettingsManager = deviceSettingsManager;
            m_networkSettingsManager ??= networkSettingsManager;
            if (InputMissing) m_inputController = inputController;
            m_idfaManager ??= idfaManager;
            m_webResourcesManager ??= webResourcesManager;
        }

        /// <summary>
        /// Evaluated on each call, so a manager destroyed after construction is noticed from then
        /// on. The null test must stay first, because IsDestroyed is read on the object itself.
        /// </summary>
        bool DeviceMissing => m_deviceSettingsManager == null || m_deviceSettingsManager.IsDestroyed;
        bool InputMissing => m_inputController == null || m_inputController.IsDestroyed;
        /// <summary>
        /// Null has two sources, a missing manager or a manager whose Settings is null. The callers
        /// below use a null-conditional on this property and so cover both.
        /// </summary>
        DeviceSettings Device => DeviceMissing ? null : m_deviceSettingsManager.Settings;

        // ----- typed save values: the sub-key moves to second place -----
        public int GetInt(string bucketKey, int defaultValue, string subKey = null) => m_saveDataManager?.GetInt(bucketKey, subKey, defaultValue) ?? defaultValue;
        /// <summary>
        /// The default comes second here but third in the manager: GetLong("a", 5, "b") becomes
        /// GetLong("a", "b", 5). Leaving out the sub-key passes null on.
        /// </summary>
        public long GetLong(string bucketKey, long defaultValue, string subKey = null) => m_saveDataManager?.GetLong(bucketKey, subKey, defaultValue) ?? defaultValue;
        public float GetFloat(string bucketKey, float defaultValue, string subKey = null) => m_saveDataManager?.GetFloat(bucketKey, subKey, defaultValue) ?? defaultValue;
        public bool GetBool(string bucketKey, bool defaultValue, string subKey = null) => m_saveDataManager?.GetBool(bucketKey, subKey, defaultValue) ?? defaultValue;
        /// <summary>
        /// Falls back to the default only when the manager is missing, so a null string from the
        /// manager reaches the caller. The arguments are all strings, so the compiler would not
        /// catch the sub-key and default being swapped.
        /// </summary>
        public string GetString(string bucketKey, string defaultValue, string subKey = null) => m_saveDataManager != null ? m_saveDataManager.GetString(bucketKey, subKey, defaultValue) : defaultValue;

        public void SetInt(string bucketKey, int value, string subKey = null) => m_saveDataManager?.SetInt(bucketKey, subKey, value);
        public void SetLong(string bucketKey, long value, string subKey = null) => m_saveDataManager?.SetLong(bucketKey, subKey, value);
        public void SetFloat(string bucketKey, float value, string subKey = null) => m_saveDataManager?.SetFloat(bucketKey, subKey, value);
        public void SetBool(string bucketKey, bool value, string subKey = null) => m_saveDataManager?.SetBool(bucketKey, subKey, value);
        /// <summary>
        /// Value and sub-key are both strings and change places: SetString("a", "v", "b") becomes
        /// SetString("a", "b", "v"). Mixing them up would still compile.
        /// </summary>
        public void SetString(string bucketKey, string value, string subKey = null) => m_saveDataManager?.SetString(bucketKey, subKey, value);

        /// <summary>
        /// A null result from the manager also becomes an empty list. That list is new and not tied
        /// to storage, so additions to it have to go back through SetList.
        /// </summary>
        public List<T> GetList<T>(string bucketKey, string subKey = null) => m_saveDataManager?.GetList<T>(bucketKey, subKey) ?? new List<T>();
        public void SetList<T>(string bucketKey, List<T> list, string subKey = null) => m_saveDataManager?.SetList(bucketKey, subKey, list);
        /// <summary>
        /// Works like GetList: the fallback dictionary is new on each call and must be handed to
        /// SetDictionary for its entries to reach the manager.
        /// </summary>
        public Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string subKey = null) => m_saveDataManager?.GetDictionary<K, V>(bucketKey, subKey) ?? new Dictionary<K, V>();
        public void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> dict, string subKey = null) => m_saveDataManager?.SetDictionary(bucketKey, subKey, dict);

        public void DeleteKey(string bucketKey, string subKey = null) => m_saveDataManager?.DeleteKey(bucketKey, subKey);
        public void SaveBucketData() => m_saveDataManager?.Save();
        public void WriteBucketDataToStore() => m_saveDataManager?.WriteChangedBuckets();

        /// <summary>
        /// Returns the field as it is, so callers must allow for null.
        /// </summary>
        public UseStatsManager GetUseStats() => m_useStatsManager;

        // ----- device settings: none until that service exists -----
        public string DeviceGetLanguageCode() => Device?.GetLanguageCode();
        public string DeviceGetRegion() => Device?.GetRegion();
        /// <summary>
        /// False covers three cases: no usable manager, no Settings, or a real negative answer.
        /// </summary>
        public bool IsIDFAHardPopUpAvailable() => Device?.IsHardIDFAAvailable() ?? false;
        public bool IsIDFASoftPopUpAvailable() => Device?.IsSoftIDFAAvailable() ?? false;
        /// <summary>
        /// Hides a destroyed manager behind null, so callers need no IsDestroyed test at the moment
        /// they fetch it. A reference they keep is not covered by that check later.
        /// </summary>
        public DeviceSettingsManager GetDeviceSettingsManager() => DeviceMissing ? null : m_deviceSettingsManager;

        // ----- local notifications -----
        public void CreateLocalPushNotification(long inMilisecons, string title, string messageBody, string cancelKey = "") =>
            m_localPushNotificationManager?.Settings?.SendLocalPushNotification(inMilisecons, title, messageBody, cancelKey);

        // ----- core UI -----
        public void ShowPopUpInfo(Action closedCallback, string overrideBodyText = null) => m_coreUI?.ShowInfoPopUp(closedCallback, overrideBodyText);
        /// <summary>
        /// Null without a core UI, and SetCanvas is then ignored, so a canvas set in that state
        /// cannot be read back.
        /// </summary>
        public Canvas GetCanvas() => m_coreUI?.GetCanvas();
        public void SetCanvas(Canvas canvas) => m_coreUI?.SetCanvas(canvas);
        public void SetCanvasDontDestroy() => m_coreUI?.SetCanvasDontDestroy();

        // ----- advertising-id consent -----
        public void TryShowIDFAPopUp(Action callback) => m_idfaManager?.TryShowIDFAPopUp(callback);
        /// <summary>
        /// The callback is handed to the manager and not invoked here. With no manager it does not
        /// run at all, so it cannot be the only way a caller's flow continues.
        /// </summary>
        public void TryShowIDFASoftPopUp(Action callback) => m_idfaManager?.TryShowSoftIDFAPopUp(callback);
        public void TryShowIDFAHardPopUp(Action callback) => m_idfaManager?.TryShowHardIDFAPopUp(callback);
        public void TryShowIDFAUsingTimeBomb(Action callback) => m_idfaManager?.TryShowUsingTimeDelay(callback);
        public bool IsIDFAAnswered() => m_idfaManager?.IsIDFAAnswered() ?? false;
        /// <summary>
        /// False does not amount to consent: it is also the answer without a manager, when
        /// IsIDFAAnswered is false too.
        /// </summary>
        public bool IsIDFARejected() => m_idfaManager?.IsIDFARejected() ?? false;

        // ----- network: play is allowed and the device is online until that service exists -----
        public bool CheckForConnectionToPlay(Action closedCallback = null) => m_networkSettingsManager?.CheckCanPlay(closedCallback) ?? true;
        /// <summary>
        /// Being online is the default here, which agrees with CheckForConnectionToPlay answering
        /// true without the manager.
        /// </summary>
        public bool IsAirplaneMode() => m_networkSettingsManager?.IsInAirplaneMode() ?? false;

        // ----- input: false without an input controller -----
        public bool GetMouseButtonDown(int fingerIndex) => !InputMissing && m_inputController.GetMouseButtonDown(fingerIndex);
        /// <summary>
        /// The missing test runs first and &amp;&amp; stops there, so a null or destroyed
        /// controller is not called.
        /// </summary>
        public bool GetMouseButtonUp(int fingerIndex) => !InputMissing && m_inputController.GetMouseButtonUp(fingerIndex);
        public bool GetMouseButton(int fingerIndex) => !InputMissing && m_inputController.GetMouseButton(fingerIndex);

        // ----- web resources: a failure is logged and answers the default -----
        public void CacheResource(string url, string resourceId, WebResourcesManager.IDelegate del = null)
        {
            // Catches only what is thrown before the call returns; an exception from work that
            // goes on afterwards would not arrive here. On a caught failure del is not notified
            // from this method.
            try { m_webResourcesManager?.CacheResource(url, resourceId, del); }
            catch (Exception e) { Log.Warning("[CoreAccess] CacheResource failed: " + e.Message); }
        }

        public string GetCachedResource(string url)
        {
            // Null can mean no service, a null answer from the manager or a caught exception. Only
            // the last one leaves a warning in the log.
            try { return m_webResourcesManager?.GetCachedResource(url); }
            catch (Exception e) { Log.Warning("[CoreAccess] GetCachedResource failed: " + e.Message); return null; }
        }

        public bool IsResourceCached(string url)
        {
            // The null-conditional yields a nullable bool, so a missing service answers false
            // without a log entry, while a thrown exception answers false with one.
            try { return m_webResourcesManager?.IsResourceCached(url, false) ?? false; }
            catch (Exception e) { Log.Warning("[CoreAccess] IsResourceCached failed: " + e.Message); return false; }
        }

        /// <summary>
        /// Gives out the manager itself, so calls made on it bypass the exception handling of the
        /// three methods above. It may be null.
        /// </summary>
        public WebResourcesManager GetWebResourcesManager() => m_webResourcesManager;
    }
}
