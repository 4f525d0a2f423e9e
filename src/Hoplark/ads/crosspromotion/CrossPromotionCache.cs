/*
 * Keeps downloaded promotion videos on disk along with a list of records saying which address each
 * file came from, in what format and when it was last requested. CacheVideo starts a coroutine
 * that downloads the file, adds the record and saves the list; GetCachedVideo turns an address
 * into a local path or null. Lookups check the file as well as the record, so the two are brought
 * back into step as addresses are asked for. Init should load the list before lookups, and
 * CleanOutDates removes videos whose records have grown too old.
 */
using System.Collections;
using Engine;
using Engine.Storage;
using TLCore;
using TLCore.Utils;
using TLCore.WebResources;

namespace TLCrossPromotion;

/// <summary>
/// The older cross-promotion's videos on disk, fetched ahead of use. A video file is named only by the MD5 of
/// its address (and a plain extension), written whole or not at all; the list of what is cached is our own
/// JSON file, and a list that cannot be read starts the cache empty without touching the videos.
/// </summary>
public class CrossPromotionCache
{
    /// <summary>
    /// Three days: 3 * 24 * 3600 = 259200 seconds.
    /// </summary>
    public const long MIN_EXPIRE_TIME_SECONDS = 259200;
    public const string LIST_PATH = "/crossPromoCachedList";
    public const string VIDEO_PATH = "/crossPromoCachedVideo";
    public const int LIST_FILE_VERSION = 1;

    List<CPCacheData> m_knowUrls = new();
    /// <summary>
    /// Addresses being fetched right now; DownloadVideo consults it so that one address is not
    /// downloaded twice at the same time.
    /// </summary>
    readonly List<string> m_downloadingVideos = new();
    long m_expireTimeSeconds = MIN_EXPIRE_TIME_SECONDS;

    public IReadOnlyList<CPCacheData> KnownUrls => m_knowUrls;
    public IReadOnlyList<string> DownloadingVideos => m_downloadingVideos;
    public long ExpireTimeSeconds => m_expireTimeSeconds;

    static string Folder => DataFolder.Current.PersistentDataPath;
    public static string ListFilePath => Folder + LIST_PATH;

    // ----- the list file -----

    public void Init() => LoadListFromDisk();

    public void LoadListFromDisk()
    {
        var path = ListFilePath;
        // With no file yet the list in memory is left as it is, which at start-up means empty.
        if (!File.Exists(path)) return;
        try
        {
            var file = PlainJson.FromJson<CrossPromotionCacheListFile>(DownloadRules.ReadListFile(path, "CrossPromotionCache"));
            if (file?.videos == null)
            {
                Log.Warning("[CrossPromotionCache] the cached-video list is damaged; the cache starts empty.");
                m_knowUrls = new List<CPCacheData>();
                return;
            }
            // Records that are null or have no address are dropped here, because the lookups read
            // record.URL without checking the record for null.
            m_knowUrls = file.videos.Where(r => r != null && !string.IsNullOrEmpty(r.URL)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[CrossPromotionCache] the cached-video list could not be read: " + e.Message + "; the cache starts empty.");
            m_knowUrls = new List<CPCacheData>();
        }
    }

    /// <summary>Writes the whole list; a failure is thrown to the caller.</summary>
    public void SaveListToDisk()
    {
        var text = PlainJson.ToJson(new CrossPromotionCacheListFile { videos = m_knowUrls });
        DownloadRules.WriteAtomically(ListFilePath, System.Text.Encoding.UTF8.GetBytes(text));
    }

    // ----- downloading -----

    public void CacheVideo(string url)
    {
        // Passing true renews the time stamp of a video already on disk, so a video that keeps
        // being requested is not evicted.
        if (string.IsNullOrEmpty(url) || IsVideoCachedSafe(url, true)) return;
        var format = DownloadRules.SafeExtension(DownloadRules.FormatOf(url));
        var host = CoroutineHelper.Instance;
        if (host == null || host.IsDestroyed) return;
        host.Run(DownloadVideo(url, format));
    }

    IEnumerator DownloadVideo(string url, string format)
    {
        // Nothing yields between this check and the Add below, so two coroutines for the same
        // address cannot both get past it.
        if (m_downloadingVideos.Contains(url)) yield break;
        var requestUrl = DownloadRules.Resolve(url, WebResourcesManager.ContentServerUrl);
        if (requestUrl == null)
        {
            Log.Warning("[CrossPromotionCache] a video address that is neither https nor on the content server is not downloaded.");
            yield break;
        }
        m_downloadingVideos.Add(url);
        // The request and KeepDownload are given the same composed path; both depend on the url
        // and format staying unchanged across the yield.
        var request = DownloadRules.GetToFile(requestUrl, ComposeVideoPath(url, format)).Send();
        yield return request;
        if (DownloadRules.Succeeded(request))
        {
            try
            {
                // The order matters: the file is kept first, so a failure there leaves no record
                // pointing at a missing video. If only the list save fails, the record still
                // serves this session from memory.
                DownloadRules.KeepDownload(request, ComposeVideoPath(url, format));
                m_knowUrls.Add(new CPCacheData { URL = url, timeStamp = TimeUtils.GetEpochTimeSeconds(), format = format });
                SaveListToDisk();
            }
            catch (Exception e)
            {
                Log.Warning("[CrossPromotionCache] a downloaded video could not be stored: " + e.Message);
            }
        }
        else
        {
            DownloadRules.LogFailure("CrossPromotionCache", request);
        }
        // Reached after success, a failed request and a storage error alike, since the catch above
        // swallows exceptions; without it the address could not be tried again in this session.
        m_downloadingVideos.Remove(url);
    }

    // ----- lookups -----

    /// <summary>Whether the video is on disk; a record whose file is gone is dropped on the way.</summary>
    public bool IsVideoCached(string url, bool updateTimeStamp)
    {
        if (url == null) return false;
        foreach (var record in m_knowUrls.ToArray())
        {
            if (record.URL != url) continue;
            var path = GetVideoPath(url);
            if (path != null && File.Exists(path))
            {
                if (updateTimeStamp)
                {
                    record.timeStamp = TimeUtils.GetEpochTimeSeconds();
                    SaveListToDisk();
                }
                return true;
            }
            // Removes all records with this address, then saves the list, so even a lookup that
            // asks for no time stamp update can write to disk and throw.
            RemoveUrlFromCachedList(url);
            return false;
        }
        return false;
    }

    // A list that cannot be written changes nothing about which files are there.
    bool IsVideoCachedSafe(string url, bool updateTimeStamp)
    {
        try { return IsVideoCached(url, updateTimeStamp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[CrossPromotionCache] the cached-video list could not be written: " + e.Message);
            // After a failed time stamp save the record is still in memory and the file check
            // decides. After a failed removal the record is already gone, so the path is null and
            // the answer is false.
            var path = GetVideoPath(url);
            return path != null && File.Exists(path);
        }
    }

    public string GetCachedVideo(string url)
    {
        // Reading a video does not renew its time stamp; that happens through CacheVideo.
        if (!IsVideoCachedSafe(url, false)) return null;
        var path = GetVideoPath(url);
        return path != null && File.Exists(path) ? path : null;
    }

    public string GetVideoPath(string url)
    {
        var record = m_knowUrls.FirstOrDefault(r => r.URL == url);
        // The extension comes from the stored record rather than from the address, so the path
        // matches the one the file was saved under.
        return record == null ? null : ComposeVideoPath(url, record.format);
    }

    // Named by the URL's UTF-8 bytes: two addresses that differ only outside ASCII must not share a file.
    public string ComposeVideoPath(string url, string format) =>
        Folder + VIDEO_PATH + Encryption.CalculateMD5HashOfUtf8(url) + "." + DownloadRules.SafeExtension(format);

    public void RemoveUrlFromCachedList(string url)
    {
        m_knowUrls.RemoveAll(r => r.URL == url);
        SaveListToDisk();
    }

    public void DeleteFromDisk(string url)
    {
        if (!IsVideoCachedSafe(url, false)) return;
        var path = GetVideoPath(url);
        // The record stays in the list; the next IsVideoCached for this address finds the file
        // missing and drops it.
        if (path != null && File.Exists(path)) File.Delete(path);
    }

    // ----- eviction -----

    /// <summary>The settings' video life, but never less than three days.</summary>
    public void CalculateExpireDate()
    {
        // The setting is in milliseconds, and a missing one counts as 0. For example, 604800000
        // gives 604800 seconds (seven days), while 100000000 is below 259200000 and so gives the
        // minimum of 259200.
        long e = Zozidovi.GameSettings?.GetGameSettings()?.crossPromotionSettings?.videoCacheExpireTime ?? 0;
        m_expireTimeSeconds = e < MIN_EXPIRE_TIME_SECONDS * 1000 ? MIN_EXPIRE_TIME_SECONDS : e / 1000;
    }

    public void CleanOutDates()
    {
        CalculateExpireDate();
        long now = TimeUtils.GetEpochTimeSeconds();
        bool removed = false;
        // Walks backwards so that RemoveAt does not shift records that are still to be visited.
        for (int i = m_knowUrls.Count - 1; i >= 0; i--)
        {
            var record = m_knowUrls[i];
            // A record exactly as old as the limit is kept; it goes once it is a second older.
            if (now - record.timeStamp <= m_expireTimeSeconds) continue;
            var path = ComposeVideoPath(record.URL, record.format);
            if (File.Exists(path)) File.Delete(path);
            m_knowUrls.RemoveAt(i);
            removed = true;
        }
        // One write after the loop covers all removals, and none happens when nothing expired.
        if (removed) SaveListToDisk();
    }
}
