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
    /// <summary>Seconds a send waits for its answer before it is cancelled and counts as unanswered.</summary>
    public double SendStallLimitSeconds { get; private set; } = HTTP.Request.DEFAULT_STALL_LIMIT_SECONDS;

    /// <summary>The configuration in use; tests and start-up may replace it.</summary>
    public static BackendConfig Current { get; set; }

    public static BackendConfig Load(Func<string, string> environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var config = new BackendConfig();
        var table = JsonSerializer.JsonDecode(Resources.LoadText(RESOURCE) ?? "") as Dictionary<string, object>;
        if (table == null) Log.Warning("Backend configuration \"" + RESOURCE + "\" missing or not JSON: the backend is unreachable.");
        config.LiveBaseUrl = ServiceBaseUrls.FromHost(table, "liveHost", "Backend");
        config.TestBaseUrl = ServiceBaseUrls.FromHost(table, "testHost", "Backend");
        config.GameId = table?.GetValueOrDefault("gameId") as string ?? "";
        var stall = table?.GetValueOrDefault("sendStallLimitSeconds");
        if (stall != null)
        {
            double seconds = stall switch { int i => i, long l => l, double d => d, float f => f, _ => 0 };
            if (seconds > 0 && double.IsFinite(seconds)) config.SendStallLimitSeconds = seconds;
            else Log.Warning("Backend configuration: \"sendStallLimitSeconds\" is not a positive number; " + config.SendStallLimitSeconds + " s is used.");
        }
        config.LiveBaseUrl = ServiceBaseUrls.Override(environment(LIVE_URL_VARIABLE), config.LiveBaseUrl, LIVE_URL_VARIABLE);
        config.TestBaseUrl = ServiceBaseUrls.Override(environment(TEST_URL_VARIABLE), config.TestBaseUrl, TEST_URL_VARIABLE);
        return config;
    }

    public static BackendConfig Of(string liveBaseUrl, string testBaseUrl, string gameId,
        double sendStallLimitSeconds = HTTP.Request.DEFAULT_STALL_LIMIT_SECONDS) => new()
    {
        LiveBaseUrl = ServiceBaseUrls.Normalise(liveBaseUrl) ?? "",
        TestBaseUrl = ServiceBaseUrls.Normalise(testBaseUrl) ?? "",
        GameId = gameId ?? "",
        SendStallLimitSeconds = sendStallLimitSeconds,
    };
}
