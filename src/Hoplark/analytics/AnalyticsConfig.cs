using Engine;
using TLCore.Utils;

namespace TLAnalytics.Analytics;

/// <summary>
/// The built-in test collection endpoint, "https://" + host + ":743/", its host read from
/// "Configs/analytics". With no host configured there is none, and a batch for it is not sent.
/// </summary>
public static class AnalyticsConfig
{
    public const string RESOURCE = "Configs/analytics";
    public const int TEST_COLLECTION_PORT = 743;

    static string s_testCollectionEndpoint;

    public static string TestCollectionEndpoint
    {
        get => s_testCollectionEndpoint ??= Load();
        internal set => s_testCollectionEndpoint = value;
    }

    static string Load()
    {
        var table = JsonSerializer.JsonDecode(Resources.LoadText(RESOURCE) ?? "") as Dictionary<string, object>;
        var host = (table?.GetValueOrDefault("testCollectionHost") as string)?.Trim();
        if (string.IsNullOrEmpty(host)) return "";
        // A host name only: anything that could change the scheme, port or path is refused.
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            Log.Warning("Analytics configuration: \"testCollectionHost\" is not a host name; ignored.");
            return "";
        }
        return "https://" + host + ":" + TEST_COLLECTION_PORT + "/";
    }

    internal static void Reset() => s_testCollectionEndpoint = null;
}
