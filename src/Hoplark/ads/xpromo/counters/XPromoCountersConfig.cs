using Engine;
using TLCore.Utils;

namespace TLXPromo.LowLatency;

/// <summary>
/// Where the counter service is: live and test base URLs ("https://" + host + ":743/") from
/// "Configs/counters", over which HOPLARK_COUNTERS_LIVE_URL and HOPLARK_COUNTERS_TEST_URL set whole base
/// URLs. With no host configured a base URL is empty and nothing is sent.
/// </summary>
public sealed class XPromoCountersConfig
{
    public const string RESOURCE = "Configs/counters";
    public const string LIVE_URL_VARIABLE = "HOPLARK_COUNTERS_LIVE_URL";
    public const string TEST_URL_VARIABLE = "HOPLARK_COUNTERS_TEST_URL";

    public string LiveBaseUrl { get; private set; } = "";
    public string TestBaseUrl { get; private set; } = "";

    /// <summary>The configuration in use; loaded at first need, tests may replace it.</summary>
    public static XPromoCountersConfig Current { get; set; }

    public static XPromoCountersConfig Load(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new XPromoCountersConfig();
        var table = JsonSerializer.JsonDecode(Resources.LoadText(RESOURCE) ?? "") as Dictionary<string, object>;
        if (table == null) Log.Warning("Counters configuration \"" + RESOURCE + "\" missing or not JSON: nothing is sent to the counter service.");
        config.LiveBaseUrl = Override(environment(LIVE_URL_VARIABLE), FromHost(table, "liveHost"), LIVE_URL_VARIABLE);
        config.TestBaseUrl = Override(environment(TEST_URL_VARIABLE), FromHost(table, "testHost"), TEST_URL_VARIABLE);
        return config;
    }

    public static XPromoCountersConfig Of(string liveBaseUrl, string testBaseUrl) => new()
    {
        LiveBaseUrl = Normalise(liveBaseUrl) ?? "",
        TestBaseUrl = Normalise(testBaseUrl) ?? "",
    };

    static string FromHost(Dictionary<string, object> table, string key)
    {
        var host = table?.GetValueOrDefault(key) as string;
        if (string.IsNullOrWhiteSpace(host)) return "";
        host = host.Trim();
        // A host name only: anything that could change the scheme, port or path is refused.
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            Log.Warning("Counters configuration: \"" + key + "\" is not a host name; ignored.");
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
