/*
 * Tests the video cache against a local content server and a temporary game host. CacheVideo
 * starts a download that advances as the host's loop is stepped, so PumpUntil steps frames until
 * the file can be looked up, and Downloaded wraps this into a ready cache holding one video. The
 * tests then change the record, the file or the saved list and check what lookup, cleaning and
 * loading make of it. A new cache knows the saved videos only after Init has read the list.
 */
using Engine;
using Engine.Storage;
using Hoplark.Tests.WebResources;
using TLCore.Utils;
using TLCrossPromotion;

namespace Hoplark.Tests.CrossPromotionTests;

/// <summary>
/// xUnit creates a new instance for each test, so the host and the server below are fresh every
/// time and are disposed after it.
/// </summary>
public class CrossPromotionCacheTests : IDisposable
{
    readonly CrossPromotionHost m_host = CrossPromotionHost.Start();
    readonly FakeContentServer m_server = new();

    /// <summary>
    /// The fake server speaks plain http, which the cache accepts only from the content server.
    /// Without this line its downloads would be refused.
    /// </summary>
    public CrossPromotionCacheTests() => TLCore.WebResources.WebResourcesManager.ContentServerUrl = m_server.BaseUrl;

    public void Dispose()
    {
        m_server.Dispose();
        m_host.Dispose();
    }

    string Url(string path) => m_server.BaseUrl + path;

    /// <summary>Steps frames, sleeping a little between them, until the condition holds (at most 10 s of wall time).</summary>
    bool PumpUntil(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            m_host.Loop.Step();
        }
        // Asked once more after the loop, so a condition that came true in the last step still
        // counts.
        return condition();
    }

    CrossPromotionCache Downloaded(string path, byte[] body = null)
    {
        m_server.Serve(path, body ?? new byte[] { 1, 2, 3 });
        var cache = new CrossPromotionCache();
        cache.CacheVideo(Url(path));
        // A lookup gives null until the video is stored, so a result here means the file and its
        // record are both ready.
        Assert.True(PumpUntil(() => cache.GetCachedVideo(Url(path)) != null));
        return cache;
    }

    [Fact]
    public void A_video_is_stored_under_the_md5_of_its_address_and_two_asks_in_a_frame_download_it_once()
    {
        m_server.Serve("videos/clip.final.mp4", new byte[] { 7, 7 });
        var cache = new CrossPromotionCache();
        var url = Url("videos/clip.final.mp4");
        cache.CacheVideo(url);
        cache.CacheVideo(url);
        Assert.True(PumpUntil(() => cache.GetCachedVideo(url) != null));
        // Five more frames, so that a wrongly started second download would have a chance to show
        // up in the hit count.
        m_host.Loop.Step(5);

        var expected = DataFolder.Current.PersistentDataPath + "/crossPromoCachedVideo" + Encryption.CalculateMD5Hash(url) + ".mp4";
        Assert.Equal(expected, cache.GetCachedVideo(url));
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(expected));
        Assert.Equal(1, m_server.Hits("videos/clip.final.mp4"));
        Assert.Single(cache.KnownUrls);

        // The list is our own JSON, read again by a new cache.
        var again = new CrossPromotionCache();
        again.Init();
        Assert.Equal(expected, again.GetCachedVideo(url));
        Assert.StartsWith("{", File.ReadAllText(CrossPromotionCache.ListFilePath).TrimStart());
    }

    /// <summary>
    /// Each pair differs in one character outside ASCII. An ASCII encoding would turn both into
    /// "?", and the two videos would share one file.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/v/caf\u00e9.mp4", "https://cdn.example/v/caf\u00e8.mp4")]
    [InlineData("https://cdn.example/v/\u5f71\u7247.mp4", "https://cdn.example/v/\u5f71\u50cf.mp4")]
    public void Two_addresses_that_differ_only_outside_ascii_name_two_files_and_ascii_names_stay_as_they_were(string a, string b)
    {
        var cache = new CrossPromotionCache();
        Assert.NotEqual(cache.ComposeVideoPath(a, "mp4"), cache.ComposeVideoPath(b, "mp4"));
        var utf8 = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(a)));
        Assert.EndsWith("/crossPromoCachedVideo" + utf8 + ".mp4", cache.ComposeVideoPath(a, "mp4"));

        const string ascii = "https://cdn.example/v/clip.mp4";
        Assert.EndsWith("/crossPromoCachedVideo93BB42918789BAB6F02959D054CA1167.mp4", cache.ComposeVideoPath(ascii, "mp4"));   // as before
    }

    [Fact]
    public void Asking_for_a_video_refreshes_its_time_stamp_and_looking_it_up_does_not()
    {
        var cache = Downloaded("v.mp4");
        var record = cache.KnownUrls[0];
        // A value far in the past, so any refresh of the stamp is easy to see.
        record.timeStamp = 5;
        Assert.NotNull(cache.GetCachedVideo(Url("v.mp4")));
        Assert.Equal(5, record.timeStamp);
        // The video is already stored, so asking again only sets the stamp to now. The hit count
        // stays at 1.
        cache.CacheVideo(Url("v.mp4"));
        Assert.Equal(TimeUtils.GetEpochTimeSeconds(), record.timeStamp);
        Assert.Equal(1, m_server.Hits("v.mp4"));
    }

    [Fact]
    public void A_video_deleted_by_hand_drops_its_record_and_is_fetched_again()
    {
        var cache = Downloaded("gone.mp4");
        File.Delete(cache.GetVideoPath(Url("gone.mp4")));
        // The lookup checks the disk as well as the list, and removes the record when the file is
        // gone. That is what lets CacheVideo download it again.
        Assert.Null(cache.GetCachedVideo(Url("gone.mp4")));
        Assert.Empty(cache.KnownUrls);
        cache.CacheVideo(Url("gone.mp4"));
        Assert.True(PumpUntil(() => cache.GetCachedVideo(Url("gone.mp4")) != null));
        Assert.Equal(2, m_server.Hits("gone.mp4"));
    }

    /// <summary>
    /// The setting is in milliseconds and the result in seconds: 86,400,000 ms is 86,400 s, raised
    /// to 3 x 86,400 = 259,200, while 604,800,000 ms is above the floor and gives 604,800.
    /// </summary>
    [Theory]
    [InlineData(86_400_000L, 259_200L)]    // one day: the three-day floor
    [InlineData(604_800_000L, 604_800L)]   // seven days
    public void Videos_live_at_least_three_days(long settingMs, long keptSeconds)
    {
        m_host.Ads.Settings.crossPromotionSettings = new TLGameSettings.GameSettings.CrossPromotionSettings { videoCacheExpireTime = settingMs };
        var cache = Downloaded("old.mp4");
        var path = cache.GetVideoPath(Url("old.mp4"));
        long now = TimeUtils.GetEpochTimeSeconds();

        // A video exactly as old as the limit is kept. One second more, as set further down,
        // removes both record and file.
        cache.KnownUrls[0].timeStamp = now - keptSeconds;
        cache.CleanOutDates();
        Assert.Equal(keptSeconds, cache.ExpireTimeSeconds);
        Assert.Single(cache.KnownUrls);

        cache.KnownUrls[0].timeStamp = now - keptSeconds - 1;
        cache.CleanOutDates();
        Assert.Empty(cache.KnownUrls);
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"videos\": 12}")]
    public void A_list_that_cannot_be_read_starts_the_cache_empty_and_keeps_the_videos(string content)
    {
        var cache = Downloaded("keep.mp4");
        var video = cache.GetVideoPath(Url("keep.mp4"));
        // Written after the download, so it replaces a good list. The second row is valid JSON
        // with a wrong type in it, which must be handled like broken text.
        File.WriteAllText(CrossPromotionCache.ListFilePath, content);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        var again = new CrossPromotionCache();
        try { again.Init(); }
        finally { Log.RemoveSink(sink); }

        Assert.Empty(again.KnownUrls);
        // The list is lost but the video file must stay on disk.
        Assert.True(File.Exists(video));
        Assert.Contains(lines, l => l.Contains("cached-video list", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://video.example/a.mp4")] // plain http off the content server
    [InlineData("file:///etc/passwd")]
    public void Only_https_or_the_content_server_is_downloaded(string url)
    {
        var cache = new CrossPromotionCache();
        cache.CacheVideo(url);
        m_host.Loop.Step(5);
        // Both lists are checked: no download is under way and none was recorded.
        Assert.Empty(cache.DownloadingVideos);
        Assert.Empty(cache.KnownUrls);
    }

    [Fact]
    public void A_failed_download_leaves_no_file_and_no_record()
    {
        // The 404 comes with a body of one byte, which must not be stored as a video.
        m_server.Serve("missing.mp4", new byte[] { 1 }, status: 404);
        var cache = new CrossPromotionCache();
        cache.CacheVideo(Url("missing.mp4"));
        // The hit shows that the request reached the server, and the empty download list shows
        // that the client has finished with it. Either one alone could hold too early.
        Assert.True(PumpUntil(() => m_server.Hits("missing.mp4") == 1 && cache.DownloadingVideos.Count == 0));
        Assert.Empty(cache.KnownUrls);
        // The pattern matches any name with the cache's prefix, so a leftover with a different
        // ending would be found too.
        Assert.Empty(Directory.GetFiles(DataFolder.Current.PersistentDataPath, "crossPromoCachedVideo*"));
    }
}
