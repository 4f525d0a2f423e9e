using Engine;
using TLCore.Utils;

namespace TLServer.Server;

/// <summary>
/// Where the backend is: the live and test base URLs ("https://" + host + ":743/") and the game id from
/// "Configs/backend", over which HOPLARK_BACKEND_LIVE_URL and HOPLARK_BACKEND_TEST_URL set whole base URLs.
/// With no host configured a base URL is empty and the backend counts as unreachable.
/// </summary>
public sealed class BackendConfig
{
    public const string RESOURCE = "Configs/backend";
    public const string LIVE_URL_VARIABLE = "HOPLARK_BACKEND_LIVE_URL";
    public const string TEST_URL_VARIABLE = "HOPLARK_BACKEND_TEST_URL";

    public string LiveBaseUrl { get; private set; } = "";
    public string TestBaseUrl { get; private set; } = "";
    public string GameId { get; private set; } = "";

    /// <summary>The configuration in use; tests and start-up may replace it.</summary>
    public static BackendConfig Current { get; set; }

    public static BackendConfig Load(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new BackendConfig();
        var table = JsonSerializer.JsonDecode(Resources.LoadText(RESOURCE) ?? "") as Dictionary<string, object>;
        if (table == null) Log.Warning("Backend configuration \"" + RESOURCE + "\" missing or not JSON: the backend is unreachable.");
        config.LiveBaseUrl = FromHost(table, "liveHost");
        config.TestBaseUrl = FromHost(table, "testHost");
        config.GameId = table?.GetValueOrDefault("gameId") as string ?? "";
        config.LiveBaseUrl = Override(environment(LIVE_URL_VARIABLE), config.LiveBaseUrl, LIVE_URL_VARIABLE);
        config.TestBaseUrl = Override(environment(TEST_URL_VARIABLE), config.TestBaseUrl, TEST_URL_VARIABLE);
        return config;
    }

    public static BackendConfig Of(string liveBaseUrl, string testBaseUrl, string gameId) => new()
    {
        LiveBaseUrl = Normalise(liveBaseUrl) ?? "",
        TestBaseUrl = Normalise(testBaseUrl) ?? "",
        GameId = gameId ?? "",
    };

    static string FromHost(Dictionary<string, object> table, string key)
    {
        var host = table?.GetValueOrDefault(key) as string;
        if (string.IsNullOrWhiteSpace(host)) return "";
        host = host.Trim();
        // A host name only: anything that could change the scheme, port or path is refused.
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            Log.Warning("Backend configuration: \"" + key + "\" is not a host name; ignored.");
            return "";
        }
        return "https://" + host + ":743/";
    }

    static string Override(string value, string fallback, string name)
    {
        if (string.IsNullOrWhiteSpace(value)) return fallback;
        var url = Normalise(value.Trim());
        if (url == null)
        {
            Log.Warning(name + " is not an absolute http or https URL; ignored.");
            return fallback;
        }
        return url;
    }

    /// <summary>An absolute http(s) URL ending in "/", or null.</summary>
    static string Normalise(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        var text = uri.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text : text + "/";
    }
}
