using System.Collections;
using Engine;
using Engine.Net;
using Engine.Storage;
using TLCore.Utils;

namespace TLCore.WebResources;

/// <summary>
/// A lasting file cache for the files the cross-promotion shows: relative addresses come from one content
/// server, absolute ones only over https. The index lives in a JSON list file beside the resources folder;
/// every resource file is named by the MD5 of its address.
/// </summary>
public sealed partial class WebResourcesManager
{
    public const long MIN_EXPIRE_TIME_SECONDS = 259200;
    public const string LIST_FILE_NAME = "WebResourcesCachedList";
    public const string RESOURCES_FOLDER_NAME = "WebResourcesCachedData";
    public const int LIST_FILE_VERSION = 1;

    /// <summary>Sets the content server's base URL (scheme, host, port, path ending in "/"); unset, nothing downloads.</summary>
    public const string CONTENT_URL_VARIABLE = "HOPLARK_CONTENT_URL";

    /// <summary>No content server is configured for this build; the variable above names one.</summary>
    public const string DEFAULT_CONTENT_URL = "";

    static string s_listPath;
    static string s_resourcesPath;
    static string s_contentUrl;

    Dictionary<string, CacheData> m_cachedResources = new();
    readonly List<string> m_downloadingResources = new();
    long m_expireTimeSeconds = MIN_EXPIRE_TIME_SECONDS;

    public WebResourcesManager() => BaseAddress = ContentServerUrl;

    /// <summary>The list file; taken from the data folder once, when first used.</summary>
    public static string CACHED_DATA_LIST_PATH => s_listPath ??= Path.Combine(DataFolder.Current.PersistentDataPath, LIST_FILE_NAME);

    /// <summary>The resources folder; taken from the data folder once, when first used.</summary>
    public static string CACHED_RESOURCES_PATH => s_resourcesPath ??= Path.Combine(DataFolder.Current.PersistentDataPath, RESOURCES_FOLDER_NAME);

    /// <summary>The content server of this build: the environment's URL when valid, else the default.</summary>
    public static string ContentServerUrl
    {
        get => s_contentUrl ??= NormaliseBase(Environment.GetEnvironmentVariable(CONTENT_URL_VARIABLE)) ?? DEFAULT_CONTENT_URL;
        internal set => s_contentUrl = value;
    }

    /// <summary>The base every relative address is appended to.</summary>
    public string BaseAddress { get; internal set; }

    public IReadOnlyDictionary<string, CacheData> CachedResources => m_cachedResources;
    public IReadOnlyList<string> DownloadingResources => m_downloadingResources;
    public long ExpireTimeSeconds => m_expireTimeSeconds;

    // ----- the index on disk -----

    public void Initialise() => LoadListFromDisk();

    public void LoadListFromDisk()
    {
        var path = CACHED_DATA_LIST_PATH;
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = DownloadRules.ReadListFile(path, "WebResourcesManager");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not readable now is not proof of damage: the file stays for the next start.
            Log.Warning("[WebResourcesManager] the list file could not be read: " + e.Message + "; starting with an empty index.");
            m_cachedResources = new Dictionary<string, CacheData>();
            return;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            m_cachedResources = new Dictionary<string, CacheData>();
            return;
        }
        var file = PlainJson.FromJson<WebResourcesListFile>(text);
        if (file?.resources == null)
        {
            Log.Warning("[WebResourcesManager] the list file is damaged; it is deleted and the index starts empty.");
            m_cachedResources = new Dictionary<string, CacheData>();
            TryDelete(path);
            return;
        }
        var index = new Dictionary<string, CacheData>();
        int dropped = 0;
        foreach (var (key, entry) in file.resources)
        {
            if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(entry.url) || entry.format == null)
            {
                dropped++;
                continue;
            }
            index[key] = entry;
        }
        if (dropped > 0) Log.Warning($"[WebResourcesManager] {dropped} damaged entries of the list file were left out.");
        m_cachedResources = index;
    }

    /// <summary>Writes the whole index; a failure is thrown to the caller.</summary>
    public void SaveListToDisk()
    {
        var text = PlainJson.ToJson(new WebResourcesListFile { resources = m_cachedResources });
        if (text.Length == 0) throw new IOException("the index could not be written as JSON");
        DownloadRules.WriteAtomically(CACHED_DATA_LIST_PATH, System.Text.Encoding.UTF8.GetBytes(text));
    }

    // ----- caching -----

    public void CacheResource(string url, string resourceId, IDelegate del = null)
    {
        if (string.IsNullOrEmpty(url))
        {
            Report(del, resourceId, false);
            return;
        }
        bool cached;
        try
        {
            cached = IsResourceCached(url, true);
        }
        catch (Exception e)
        {
            // The refresh could not be saved; what counts is whether the file is there.
            Log.Warning("[WebResourcesManager] the list file could not be written: " + e.Message);
            cached = m_cachedResources.ContainsKey(url) && FileExists(GetResourcePath(url));
        }
        if (cached)
        {
            Report(del, resourceId, true);
            return;
        }
        var format = DownloadRules.FormatOf(url);
        var host = CoroutineHelper.Instance;
        if (host == null || host.IsDestroyed)
        {
            // Once the application quits no routine host is made again.
            Report(del, resourceId, false);
            return;
        }
        host.Run(DownloadResource(url, format, resourceId, del));
    }

    IEnumerator DownloadResource(string url, string format, string resourceId, IDelegate del)
    {
        // Relative addresses come from the content server; absolute ones only over https (or from that server).
        var requestUrl = DownloadRules.Resolve(url, BaseAddress);
        if (requestUrl == null)
        {
            Log.Warning(string.IsNullOrEmpty(BaseAddress) && !url.Contains("://", StringComparison.Ordinal)
                ? "[WebResourcesManager] no content server is configured; nothing is downloaded."
                : "[WebResourcesManager] an address that is neither https nor on the content server is not downloaded.");
            Report(del, resourceId, false);
            yield break;
        }
        if (m_downloadingResources.Contains(requestUrl))
        {
            while (m_downloadingResources.Contains(requestUrl)) yield return null;
            CacheResource(url, resourceId, del);
            yield break;
        }
        m_downloadingResources.Add(requestUrl);
        var path = ComposeResourcePath(url, format);
        WebRequest request;
        try
        {
            EnsureFolder(Path.GetDirectoryName(path));
            request = DownloadRules.GetToFile(requestUrl, path).Send();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[WebResourcesManager] the resources folder is not available: " + e.Message);
            m_downloadingResources.Remove(requestUrl);
            Report(del, resourceId, false);
            yield break;
        }
        yield return request;

        bool succeeded = false;
        if (DownloadRules.Succeeded(request))
        {
            try
            {
                DownloadRules.KeepDownload(request, path);
                // A stale entry for the address is replaced: the file just written is the one it names.
                m_cachedResources[url] = new CacheData(url, TimeUtils.GetEpochTimeSeconds(), format);
                SaveListToDisk();
                succeeded = true;
            }
            catch (Exception e)
            {
                Log.Warning("[WebResourcesManager] a downloaded resource could not be stored: " + e.Message);
            }
        }
        else
        {
            DownloadRules.LogFailure("WebResourcesManager", request);
        }
        m_downloadingResources.Remove(requestUrl);
        Report(del, resourceId, succeeded);
    }

    static void Report(IDelegate del, string resourceId, bool succeeded)
    {
        if (del == null) return;
        try
        {
            del.GetWebResourceCacheFinished(resourceId, succeeded);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[WebResourcesManager] a caching report");
        }
    }

    public bool IsResourceCached(string url, bool updateTimeStamp = false)
    {
        if (url == null || !m_cachedResources.TryGetValue(url, out var entry)) return false;
        if (!FileExists(GetResourcePath(url)))
        {
            RemoveUrlFromCachedList(url);
            return false;
        }
        if (updateTimeStamp)
        {
            entry.timeStamp = TimeUtils.GetEpochTimeSeconds();
            m_cachedResources[url] = entry;
            SaveListToDisk();
        }
        return true;
    }

    public string GetCachedResource(string url)
    {
        if (!IsResourceCached(url, false)) return null;
        var path = GetResourcePath(url);
        return FileExists(path) ? path : null;
    }

    public string GetResourcePath(string url)
    {
        if (url == null || !m_cachedResources.TryGetValue(url, out var entry)) return null;
        return ComposeResourcePath(entry.url, entry.format);
    }

    // Named by the URL's UTF-8 bytes: two addresses that differ only outside ASCII must not share a file.
    public string ComposeResourcePath(string url, string format)
    {
        return Path.Combine(CACHED_RESOURCES_PATH, Encryption.CalculateMD5HashOfUtf8(url) + "." + DownloadRules.SafeExtension(format));
    }

    public void RemoveUrlFromCachedList(string url)
    {
        if (url != null) m_cachedResources.Remove(url);
        SaveListToDisk();
    }

    public void RemoveExpiredResources()
    {
        long now = TimeUtils.GetEpochTimeSeconds();
        var kept = new Dictionary<string, CacheData>();
        foreach (var (key, entry) in m_cachedResources)
            if (now - entry.timeStamp <= m_expireTimeSeconds) kept[key] = entry;
        bool dropped = kept.Count != m_cachedResources.Count;
        m_cachedResources = kept;
        if (dropped) SaveListToDisk();
    }

    public void SetExpireDate(long timeInSeconds) => m_expireTimeSeconds = timeInSeconds;

    public void DeleteFromDisk(string url)
    {
        if (!IsResourceCached(url, false)) return;
        var path = GetResourcePath(url);
        if (FileExists(path)) File.Delete(path);
    }

    // ----- helpers -----

    static bool FileExists(string path) => path != null && File.Exists(path);

    static void EnsureFolder(string folder)
    {
        if (!Engine.Storage.OwnerOnly.EnsureFolder(folder)) throw new IOException("the resources folder could not be made");
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[WebResourcesManager] the damaged list file could not be deleted: " + e.Message);
        }
    }

    /// <summary>An absolute http(s) URL without query or fragment, ending in "/"; null for anything else.</summary>
    internal static string NormaliseBase(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[WebResourcesManager] " + CONTENT_URL_VARIABLE + " is not an absolute http or https URL; ignored.");
            return null;
        }
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        var text = uri.GetLeftPart(UriPartial.Path);
        return text.EndsWith('/') ? text : text + "/";
    }

    /// <summary>Forgets the paths and the content server taken from the data folder and the environment.</summary>
    internal static void ResetStatics()
    {
        s_listPath = null;
        s_resourcesPath = null;
        s_contentUrl = null;
    }
}
