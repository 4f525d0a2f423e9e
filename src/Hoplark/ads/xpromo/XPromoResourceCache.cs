using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Net;
using Engine.Storage;

namespace TLXPromo.XPromoAds;

/// <summary>
/// The disk cache of cross-promotion stage files. A file is stored under the SHA-256 of its URL only, in
/// the data folder, so nothing a campaign sends can choose a path; it is written to a temporary name
/// and moved into place, so a half download is never taken for a file. Nothing downloaded is run.
/// </summary>
public static class XPromoResourceCache
{
    public interface IDelegate
    {
        void GetWebResourceCacheFinished(string resourceId, bool succeeded);
    }

    public const string FOLDER_NAME = "xpromo_cache";
    public const long MAX_FILE_BYTES = 64L * 1024 * 1024;
    public const int DOWNLOAD_TIMEOUT_SECONDS = 120;

    static readonly Dictionary<string, List<(string resourceId, IDelegate del)>> s_inFlight = new(StringComparer.Ordinal);

    /// <summary>The folder of the cache; a test may point it elsewhere.</summary>
    internal static string s_rootOverride;

    static string Root => s_rootOverride ?? Path.Combine(DataFolder.Current.PersistentDataPath, FOLDER_NAME);

    public static string FileNameFor(string url) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(url ?? ""))).ToLowerInvariant();

    public static string GetCachedResource(string url) => string.IsNullOrEmpty(url) ? null : Path.Combine(Root, FileNameFor(url));

    public static bool IsResourceCached(string url)
    {
        var path = GetCachedResource(url);
        return path != null && File.Exists(path);
    }

    /// <summary>Answers at once for an empty URL (false) or a cached file (true), else when the download ends.</summary>
    public static void CacheResource(string url, string resourceId, IDelegate del)
    {
        if (string.IsNullOrEmpty(url))
        {
            Answer(del, resourceId, false);
            return;
        }
        if (IsResourceCached(url))
        {
            Answer(del, resourceId, true);
            return;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("[XPromo] a stage file with an address that is not http or https is not downloaded.");
            Answer(del, resourceId, false);
            return;
        }
        if (s_inFlight.TryGetValue(url, out var waiting))
        {
            waiting.Add((resourceId, del));
            return;
        }
        s_inFlight[url] = new List<(string, IDelegate)> { (resourceId, del) };
        var request = WebRequest.Get(url);
        request.TimeoutSeconds = DOWNLOAD_TIMEOUT_SECONDS;
        request.Send(r => Finished(url, r));
    }

    static void Finished(string url, WebRequest request)
    {
        bool ok = request.Error == null && request.StatusCode >= 200 && request.StatusCode < 300 && request.Data.Length > 0 &&
                  request.Data.Length <= MAX_FILE_BYTES && Store(url, request.Data);
        if (!ok) Log.Warning("[XPromo] a stage file could not be downloaded (status " + request.StatusCode + ").");
        if (!s_inFlight.Remove(url, out var waiting)) return;
        foreach (var (id, del) in waiting) Answer(del, id, ok);
    }

    static bool Store(string url, byte[] data)
    {
        try
        {
            Directory.CreateDirectory(Root);
            var path = GetCachedResource(url);
            var temp = path + ".part";
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[XPromo] a stage file could not be stored: " + e.Message);
            return false;
        }
    }

    static void Answer(IDelegate del, string resourceId, bool succeeded)
    {
        try { del?.GetWebResourceCacheFinished(resourceId, succeeded); }
        catch (Exception e) { Log.Exception(e, "[XPromo] a cache listener"); }
    }

    internal static void ResetStatics()
    {
        s_inFlight.Clear();
        s_rootOverride = null;
    }
}
