using System.Collections;
using System.Net.Http.Headers;
using Engine;
using Engine.Storage;
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>
/// What the backend client takes from the engine and the foundation, in one place: preferences, the data
/// folder, reachability, real time, the shared routine runner and the web request.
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

    public static void RestrictToOwner(string path, bool isFolder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = isFolder ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((File.GetUnixFileMode(path) & ~mode) != 0) File.SetUnixFileMode(path, mode);
        }
        catch (Exception e)
        {
            Log.Warning("Could not narrow '" + path + "' to its owner: " + e.Message);
        }
    }

    /// <summary>A new file readable and writable by its owner only.</summary>
    public static FileStream CreateOwnerOnlyFile(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        RestrictToOwner(path, false);
        return stream;
    }

    // ----- the platform -----

    /// <summary>False when the platform reports no network.</summary>
    public static Func<bool> Reachable = () => Environment.GetEnvironmentVariable("HOPLARK_OFFLINE") != "1";
    public static bool IsNetworkReachable => Reachable();

    public static double RealTime => EngineLoop.Current?.Time.RealSinceStartup ?? 0;

    public static string ApplicationVersion => Application.GetApplicationVersion();

    public static string VendorId => VendorID.get;

    /// <summary>The device's two-letter language code.</summary>
    public static Func<string> DeviceLanguageCode = () =>
        TLCore.Zozidovi.Core?.DeviceGetLanguageCode() ?? System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>Hosts of the configured analytics endpoints, to which restored requests may go.</summary>
    public static Func<IEnumerable<string>> AnalyticsHosts = () => HostOf(TLCore.Zozidovi.GameSettings?.GetGameSettings()?.firehoseSettings?.apiEndPoint);

    static IEnumerable<string> HostOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? new[] { uri.Host } : Array.Empty<string>();

    /// <summary>Opens an absolute https address in the player's browser.</summary>
    public static Action<string> OpenUrl = url => Log.Info("Open URL: " + url);

    /// <summary>Shows the force-upgrade pop-up from its template.</summary>
    public static Action<Template> ShowForceUpgradePopup = template => TLCore.UI.PopUpBase.ShowPopup<PopupForceUpgrade>(template);

    // ----- routines -----

    public static object StartRoutine(IEnumerator routine)
    {
        CoroutineHelper.Instance.Run(routine);
        return routine;
    }

    public static void StopRoutine(object handle)
    {
        if (handle is IEnumerator e) CoroutineHelper.Instance.Stop(e);
    }

    // ----- web requests -----

    static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>One web request: started on the main thread, done when an answer, a transport error or an abort arrived.</summary>
    public sealed class WebCall
    {
        readonly string m_method;
        readonly string m_url;
        readonly byte[] m_body;
        readonly List<KeyValuePair<string, string>> m_headers;
        volatile bool m_done;

        public WebCall(string method, string url, byte[] body, List<KeyValuePair<string, string>> headers)
        {
            m_method = method;
            m_url = url;
            m_body = body;
            m_headers = headers;
        }

        public bool IsDone => m_done;
        public int Status { get; private set; }
        public string Text { get; private set; } = "";
        public string Error { get; private set; }

        public void Start() => _ = Run();

        async Task Run()
        {
            try
            {
                using var message = new HttpRequestMessage(new HttpMethod(m_method), m_url);
                if (m_body != null)
                {
                    message.Content = new ByteArrayContent(m_body);
                    foreach (var h in m_headers)
                        if (h.Key == "content-type") message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(h.Value);
                }
                foreach (var h in m_headers)
                    if (h.Key != "content-type") message.Headers.TryAddWithoutValidation(h.Key, h.Value);
                using var response = await s_client.SendAsync(message).ConfigureAwait(false);
                var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                Text = System.Text.Encoding.UTF8.GetString(bytes);
                Status = (int)response.StatusCode;
            }
            catch (Exception e)
            {
                Status = 0;
                Text = "";
                Error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
            }
            finally
            {
                m_done = true;
            }
        }
    }
}
