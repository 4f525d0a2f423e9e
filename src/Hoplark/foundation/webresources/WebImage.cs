using System.Collections;
using Engine;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;

namespace TLCore.Utils;

/// <summary>
/// Turns an image address into a texture: a memory cache of weakly held textures, a disk cache in the
/// temporary cache folder that stays valid for a while, one download shared by every request for an
/// address, a progress report each frame, an optional time-out and cancellation by key.
/// </summary>
public static class WebImage
{
    public const double DEFAULT_CACHE_TIMEOUT = 4320.0;
    public const string DEFAULT_URL_CANCEL_KEY = "default_url";
    public const string DEFAULT_DISK_CANCEL_KEY = "default_disk";
    public const int MAX_IO_OPERATIONS_PER_FRAME = 5;
    public const int MAX_SIZE_BYTES = 1048576;
    public const string TIMEOUT_ERROR = "timeout";
    public const string NOT_AN_IMAGE_ERROR = "not an image";
    public const string REFUSED_ERROR = "address refused";
    const string CACHE_FILE_PREFIX = "/CACHE";

    static Dictionary<ulong, CacheImage> s_cachedImages = new();
    static Dictionary<string, Dictionary<ulong, WebRequest>> s_onGoingRequests = new();
    static Dictionary<string, List<Action<ServerImage>>> s_callbacks = new();
    static int s_IO_OperationsCounter;
    static string m_prefixURL;

    // ----- views for the tests and tools -----
    internal static int IOOperations => s_IO_OperationsCounter;
    internal static bool IsRegistered(string cancelKey, ulong key) =>
        cancelKey != null && s_onGoingRequests.TryGetValue(cancelKey, out var inner) && inner.ContainsKey(key);
    internal static bool HasWaitingList(string listKey) => s_callbacks.ContainsKey(listKey);

    // ----- requests -----

    public static void Request(string url, Action<ServerImage> successCallback, Action<string> failedCallback = null,
        Action<ProgressResponse> progressCallback = null, string cancelKey = DEFAULT_URL_CANCEL_KEY, float requestTimeout = -1.0f)
    {
        url ??= "";
        if (m_prefixURL != null && !url.Contains("http")) url = m_prefixURL + url;
        ulong key = GetHashCodeInt64(url);
        if (string.IsNullOrEmpty(cancelKey)) return;

        if (s_cachedImages.TryGetValue(key, out var entry) && entry.Texture is Texture cached)
        {
            Call(progressCallback, new ProgressResponse(1f, true));
            Call(successCallback, new ServerImage(cached, true));
            return;
        }

        var path = CacheFilePath(key);
        if (File.Exists(path))
        {
            double age = (TimeUtils.NowUtc() - File.GetLastWriteTimeUtc(path)).TotalSeconds;
            if (age < CacheLimitSeconds())
            {
                bool made = !s_callbacks.TryGetValue(path, out var list);
                if (made) s_callbacks[path] = list = new List<Action<ServerImage>>();
                list.Add(successCallback);
                if (made)
                {
                    // A cache file that no longer decodes is replaced by a download of the address.
                    Action<List<Action<ServerImage>>> onUnreadable = waiting =>
                        Run(GetImage(url, key, successCallback, progressCallback, failedCallback, cancelKey, requestTimeout, waiting));
                    Run(LoadFromDisk(path, key, successCallback, cancelKey, onUnreadable, path));
                }
                return;
            }
        }
        Run(GetImage(url, key, successCallback, progressCallback, failedCallback, cancelKey, requestTimeout));
    }

    /// <summary>Loads an image file of the data folder; no memory-cache lookup and no waiting list of its own.</summary>
    public static void LoadImageFromDisk(string filePath, Action<ServerImage> successCallback, Action<string> failedCallback = null,
        Action<ProgressResponse> progressCallback = null, string cancelKey = DEFAULT_DISK_CANCEL_KEY)
    {
        if (filePath == null) return;
        ulong key = GetHashCodeInt64(filePath);
        var path = filePath.Replace("file://", "");
        if (!InsideDataFolder(path))
        {
            Log.Warning("[WebImage] an image outside the data folder was not read.");
            return;
        }
        Run(LoadFromDisk(path, key, successCallback, cancelKey, null, null));
    }

    public static void CancelRequest(string key)
    {
        if (key != null) s_onGoingRequests.Remove(key);
    }

    public static void ClearCache() => s_cachedImages.Clear();

    public static void SetPrefixURL(string prefix) => m_prefixURL = prefix;

    /// <summary>
    /// The address key: a stable 32-bit hash of the first half of the text in the upper bits and of the
    /// rest in the lower bits. Stable across runs, since the disk cache is found again after a restart.
    /// </summary>
    public static ulong GetHashCodeInt64(string input)
    {
        input ??= "";
        int half = (int)(input.Length * 0.5);
        uint h1 = StableHash(input.AsSpan(0, half));
        uint h2 = StableHash(input.AsSpan(half));
        return ((ulong)h1 << 32) | h2;
    }

    /// <summary>FNV-1a over the 16-bit text units.</summary>
    static uint StableHash(ReadOnlySpan<char> text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ (byte)c) * 16777619;
            h = (h ^ (byte)(c >> 8)) * 16777619;
        }
        return h;
    }

    /// <summary>Watches a web request that someone else started: progress every physics step, and too large a body aborted.</summary>
    public static IEnumerator UpdateImageProgress(WebRequest webRequest, Action<ProgressResponse> progressCallback, Action<string> failCallback, bool ignoreFileSize)
    {
        while (webRequest != null && !webRequest.IsDone)
        {
            yield return WaitFixedStep.Instance;
            if (!int.TryParse(webRequest.GetResponseHeader("Content-Length"), out int length)) length = 0;
            if (!ignoreFileSize && (length > MAX_SIZE_BYTES || webRequest.BytesDownloaded > MAX_SIZE_BYTES))
            {
                webRequest.Abort();
                yield break;
            }
            Call(progressCallback, new ProgressResponse(webRequest.DownloadProgress, webRequest.IsDone));
        }
    }

    // ----- the routines -----

    static IEnumerator LoadFromDisk(string path, ulong key, Action<ServerImage> successCallback, string cancelKey, Action<List<Action<ServerImage>>> onUnreadable, string listKey)
    {
        while (s_IO_OperationsCounter >= MAX_IO_OPERATIONS_PER_FRAME) yield return WaitEndOfFrame.Instance;
        AddRequest(cancelKey, key, null);
        s_IO_OperationsCounter++;
        Texture texture = null;
        try
        {
            // A cache file is at most what a download may bring; a larger one is no image of ours.
            var bytes = Engine.Storage.OwnerOnly.ReadBounded(path, TLCore.WebResources.DownloadRules.MAX_IMAGE_BYTES, out _);
            texture = bytes == null ? null : ImageDecoder.Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[WebImage] an image cache file could not be read: " + e.Message);
        }
        if (texture != null)
        {
            FinaliseTexture(listKey ?? path, key, texture, successCallback, cancelKey);
        }
        else
        {
            bool live = RemoveRequest(cancelKey, key);
            if (listKey != null)
            {
                // Only the image cache's own file is dropped; the waiting requests move to a fresh download.
                var waiting = s_callbacks.GetValueOrDefault(listKey);
                s_callbacks.Remove(listKey);
                TryDelete(path);
                if (live && onUnreadable != null && waiting != null) onUnreadable(waiting);
            }
        }
        yield return WaitEndOfFrame.Instance;
        s_IO_OperationsCounter--;
    }

    static IEnumerator GetImage(string url, ulong key, Action<ServerImage> successCallback, Action<ProgressResponse> progressCallback,
        Action<string> failedCallback, string cancelKey, float requestTimeout, List<Action<ServerImage>> waiting = null)
    {
        waiting ??= new List<Action<ServerImage>> { successCallback };
        if (s_callbacks.TryGetValue(url, out var existing))
        {
            existing.AddRange(waiting);
            yield break;
        }
        if (!TLCore.WebResources.DownloadRules.IsAllowed(url, TLCore.WebResources.WebResourcesManager.ContentServerUrl))
        {
            // Images come over https or from the content server; nothing else is fetched.
            Log.Warning("[WebImage] an image address that is neither https nor on the content server was not downloaded.");
            Call(failedCallback, REFUSED_ERROR);
            yield break;
        }
        s_callbacks[url] = waiting;
        var request = TLCore.WebResources.DownloadRules.Get(url, TLCore.WebResources.DownloadRules.MAX_IMAGE_BYTES).Send();
        AddRequest(cancelKey, key, null);
        float timer = 0f;
        yield return null;
        while (true)
        {
            timer += Time.Delta;
            if (IsRegistered(cancelKey, key)) Call(progressCallback, new ProgressResponse(request.DownloadProgress, request.IsDone));
            if (request.Error != null)
            {
                if (RemoveRequest(cancelKey, key)) Call(failedCallback, request.Error);
                s_callbacks.Remove(url);
                yield break;
            }
            if (request.IsDone)
            {
                var texture = ImageDecoder.Decode(request.Data);
                if (texture == null)
                {
                    // A body that is no image is neither delivered nor kept on disk.
                    if (RemoveRequest(cancelKey, key)) Call(failedCallback, NOT_AN_IMAGE_ERROR);
                    s_callbacks.Remove(url);
                    yield break;
                }
                FinaliseTexture(url, key, texture, successCallback, cancelKey);
                yield return SaveImage(request.Data, key);
                RemoveRequest(cancelKey, key);
                yield break;
            }
            if (requestTimeout != -1f && timer > requestTimeout)
            {
                if (RemoveRequest(cancelKey, key)) Call(failedCallback, TIMEOUT_ERROR);
                s_callbacks.Remove(url);
                yield break;
            }
            yield return null;
        }
    }

    static IEnumerator SaveImage(byte[] data, ulong key)
    {
        while (s_IO_OperationsCounter >= MAX_IO_OPERATIONS_PER_FRAME) yield return WaitEndOfFrame.Instance;
        s_IO_OperationsCounter++;
        var path = CacheFilePath(key);
        try
        {
            TLCore.WebResources.DownloadRules.WriteAtomically(path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[WebImage] an image could not be kept in the disk cache: " + e.Message);
        }
        yield return WaitEndOfFrame.Instance;
        s_IO_OperationsCounter--;
    }

    static void FinaliseTexture(string listKey, ulong key, Texture texture, Action<ServerImage> successCallback, string cancelKey)
    {
        var entry = new CacheImage(new WeakReference<Texture>(texture), false, TimeUtils.NowUtc());
        if (RemoveRequest(cancelKey, key))
        {
            if (s_callbacks.Remove(listKey, out var list))
            {
                // One throwing requester does not keep the image from the others that waited for it.
                foreach (var callback in list) Call(callback, new ServerImage(texture, false));
            }
            else
            {
                Call(successCallback, new ServerImage(texture, false));
            }
        }
        else
        {
            s_callbacks.Remove(listKey);
        }
        AddImageToCache(entry, key);
    }

    static void AddImageToCache(CacheImage entry, ulong key)
    {
        if (!s_cachedImages.TryGetValue(key, out var old) || old.Texture == null) s_cachedImages[key] = entry;
    }

    // ----- cancel keys -----

    static void AddRequest(string key, ulong code, WebRequest handle)
    {
        if (!s_onGoingRequests.TryGetValue(key, out var inner)) s_onGoingRequests[key] = inner = new Dictionary<ulong, WebRequest>();
        inner[code] = handle;
    }

    static bool RemoveRequest(string key, ulong code)
    {
        if (key == null || !s_onGoingRequests.TryGetValue(key, out var inner) || !inner.Remove(code)) return false;
        if (inner.Count == 0) s_onGoingRequests.Remove(key);
        return true;
    }

    // ----- helpers -----

    /// <summary>The disk-cache file of an address key: named by the key alone.</summary>
    internal static string CacheFilePath(ulong key) => DataFolder.Current.TemporaryCachePath + CACHE_FILE_PREFIX + key.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How long a disk-cache file serves: 4320 s, or the settings' time-out in whole seconds when longer.</summary>
    internal static double CacheLimitSeconds()
    {
        var settings = Zozidovi.GameSettings?.GetGameSettings()?.webImageSettings;
        if (settings == null) return DEFAULT_CACHE_TIMEOUT;
        return Math.Max(DEFAULT_CACHE_TIMEOUT, settings.imageCacheTimeout / 1000);
    }

    static bool InsideDataFolder(string path)
    {
        try
        {
            var root = Path.GetFullPath(DataFolder.Current.Root) + Path.DirectorySeparatorChar;
            return Path.GetFullPath(path).StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[WebImage] a damaged cache file could not be deleted: " + e.Message); }
    }

    static void Call<T>(Action<T> callback, T value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e, "[WebImage] an image callback"); }
    }

    static void Run(IEnumerator routine)
    {
        // Once the application quits no routine host is made again; the request is dropped.
        var host = CoroutineHelper.Instance;
        if (host == null || host.IsDestroyed) Log.Warning("[WebImage] no routine host; the image request is dropped.");
        else host.Run(routine);
    }

    /// <summary>Forgets every cache, registration and waiting list: a fresh process's state.</summary>
    internal static void Reset()
    {
        s_cachedImages = new Dictionary<ulong, CacheImage>();
        s_onGoingRequests = new Dictionary<string, Dictionary<ulong, WebRequest>>();
        s_callbacks = new Dictionary<string, List<Action<ServerImage>>>();
        s_IO_OperationsCounter = 0;
        m_prefixURL = null;
    }
}
