using System.Collections;
using Engine;
using Engine.Storage;
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>
/// What the backend client takes from the engine and the foundation, in one place: preferences, the data
/// folder, reachability, real time, the shared routine runner and the pop-up host.
/// </summary>
public static class BackendPlatform
{
    // ----- preferences -----

    public static string GetString(string key, string defaultValue = "") => PreferenceStore.Current.GetString(key, defaultValue);
    public static void SetString(string key, string value) => PreferenceStore.Current.SetString(key, value);
    public static int GetInt(string key, int defaultValue) => PreferenceStore.Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => PreferenceStore.Current.SetInt(key, value);
    public static bool HasKey(string key) => PreferenceStore.Current.HasKey(key);
    public static void DeleteAllPreferences() => PreferenceStore.Current.DeleteAll();
    public static void SavePreferences() => PreferenceStore.Current.Save();

    // ----- files -----

    public static string PersistentDataPath => DataFolder.Current.PersistentDataPath;

    /// <summary>
    /// A new file readable and writable by its owner only, in the data folder: a leftover under the name (or a
    /// link planted there) is removed first and never written through.
    /// </summary>
    public static FileStream CreateOwnerOnlyFile(string path) => OwnerOnly.CreateNew(path);

    // ----- the platform -----

    /// <summary>False when the platform reports no network.</summary>
    public static bool IsNetworkReachable => Engine.Net.Network.Reachability != Engine.Net.Reachability.NotReachable;

    public static double RealTime => EngineLoop.Current?.Time.RealSinceStartup ?? 0;

    public static string ApplicationVersion => Application.GetApplicationVersion();

    public static string VendorId => VendorID.get;

    /// <summary>The device's two-letter language code.</summary>
    public static string DeviceLanguageCode =>
        TLCore.Zozidovi.Core?.DeviceGetLanguageCode() ?? System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>Hosts of the configured analytics endpoints, to which restored requests may go.</summary>
    public static IEnumerable<string> AnalyticsHosts =>
        HostOf(TLCore.Zozidovi.GameSettings?.GetGameSettings()?.firehoseSettings?.apiEndPoint)
            .Concat(HostOf(TLAnalytics.Analytics.AnalyticsConfig.TestCollectionEndpoint));

    static IEnumerable<string> HostOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? new[] { uri.Host } : Array.Empty<string>();

    /// <summary>Shows the force-upgrade pop-up from its template.</summary>
    public static void ShowForceUpgradePopup(Template template) => TLCore.UI.PopUpBase.ShowPopup<PopupForceUpgrade>(template);

    // ----- routines -----

    /// <summary>Runs the routine on the shared runner; nothing once the application is quitting (there is no runner).</summary>
    public static object StartRoutine(IEnumerator routine)
    {
        var runner = CoroutineHelper.Instance;
        if (runner == null) return null;
        runner.Run(routine);
        return routine;
    }

    public static void StopRoutine(object handle)
    {
        if (handle is IEnumerator e) CoroutineHelper.Instance?.Stop(e);
    }
}
