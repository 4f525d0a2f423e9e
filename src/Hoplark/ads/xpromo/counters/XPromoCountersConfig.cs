using Engine;
using TLCore.Utils;
using TLServer.Server;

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
        config.LiveBaseUrl = ServiceBaseUrls.Override(environment(LIVE_URL_VARIABLE), ServiceBaseUrls.FromHost(table, "liveHost", "Counters"), LIVE_URL_VARIABLE);
        config.TestBaseUrl = ServiceBaseUrls.Override(environment(TEST_URL_VARIABLE), ServiceBaseUrls.FromHost(table, "testHost", "Counters"), TEST_URL_VARIABLE);
        return config;
    }

    public static XPromoCountersConfig Of(string liveBaseUrl, string testBaseUrl) => new()
    {
        LiveBaseUrl = ServiceBaseUrls.Normalise(liveBaseUrl) ?? "",
        TestBaseUrl = ServiceBaseUrls.Normalise(testBaseUrl) ?? "",
    };
}
