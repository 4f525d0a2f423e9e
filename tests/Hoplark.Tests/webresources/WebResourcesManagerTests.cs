/*
 * Checks WebResourcesManager, which keeps downloaded content as files and an index of them in a
 * list file. A test gets a manager from WebHost.NewManager, which also loads the list, calls
 * CacheResource with an address, an id and a Reports listener, and steps frames until the listener
 * has heard the outcome. A second manager made over the same data folder shows what was really
 * saved, as it knows only the list file. The content server address is static and shared by all
 * managers, so it has to be set before resources are requested. DownloadRules, which picks the
 * address to fetch, is also tested directly, without a server.
 */
using Engine;
using TLCore;
using TLCore.Utils;
using TLCore.WebResources;

namespace Hoplark.Tests.WebResources;

public class WebResourcesManagerTests : IDisposable
{
    /// <summary>
    /// Its constructor points the static ContentServerUrl at this test's own server, so that has
    /// happened before a test body makes its first manager.
    /// </summary>
    readonly WebHost m_web = new();

    public void Dispose() => m_web.Dispose();

    [Fact]
    public void A_download_is_kept_under_the_hash_of_its_address_and_found_again_after_a_restart()
    {
        m_web.Server.Serve("ads/page.html", "<html>hi</html>"u8.ToArray());
        var manager = m_web.NewManager();
        var reports = new Reports();

        manager.CacheResource("ads/page.html", "creative", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 1));

        Assert.Equal(("creative", true), reports.Heard[0]);
        var path = manager.GetCachedResource("ads/page.html");
        // The name is the hash of the address exactly as the caller gave it, relative here, and
        // not of the full address it was fetched from.
        Assert.Equal(Path.Combine(WebResourcesManager.CACHED_RESOURCES_PATH, Encryption.CalculateMD5Hash("ads/page.html") + ".html"), path);
        Assert.Equal("<html>hi</html>", File.ReadAllText(path));
        Assert.Equal("html", manager.CachedResources["ads/page.html"].format);

        m_web.Host.Restart();
        // WebHost sets the address only in its constructor, so the test sets it again after the
        // restart.
        WebResourcesManager.ContentServerUrl = m_web.Server.BaseUrl;
        var again = m_web.NewManager();
        Assert.Equal(path, again.GetCachedResource("ads/page.html"));
        var second = new Reports();
        again.CacheResource("ads/page.html", "creative", second);
        // Heard without stepping a frame: a resource that is already cached is reported inside the
        // call.
        Assert.Equal(new[] { ("creative", true) }, second.Heard);
        Assert.Equal(1, m_web.Server.Hits("ads/page.html"));
    }

    [Fact]
    public void A_second_request_waits_for_the_running_download_and_a_failed_one_makes_it_try_its_own()
    {
        m_web.Server.Serve("v.mp4", new byte[] { 1, 2, 3 });
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource("v.mp4", "a", reports);
        manager.CacheResource("v.mp4", "b", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 2));
        // One download answers both requests, each with its own id and in the order they were
        // made.
        Assert.Equal(new[] { ("a", true), ("b", true) }, reports.Heard);
        Assert.Equal(1, m_web.Server.Hits("v.mp4"));

        m_web.Server.Serve("gone.png", new byte[] { 9 }, status: 404);
        m_web.Server.Hold();
        var failing = new Reports();
        manager.CacheResource("gone.png", "first", failing);
        manager.CacheResource("gone.png", "second", failing);
        // The held server has seen the first request but not answered it, so the second one is
        // still waiting on that download when the failure comes.
        Assert.True(m_web.PumpUntil(() => m_web.Server.Hits("gone.png") == 1));
        m_web.Server.Release();
        Assert.True(m_web.PumpUntil(() => failing.Heard.Count == 2));
        Assert.Equal(new[] { ("first", false), ("second", false) }, failing.Heard);
        // Two hits: the waiting request does not take over the first one's failure but downloads
        // for itself, and reports failure only when that fails too.
        Assert.Equal(2, m_web.Server.Hits("gone.png"));
        Assert.False(manager.IsResourceCached("gone.png"));
    }

    [Fact]
    public void A_file_deleted_behind_the_cache_drops_its_entry_and_is_downloaded_again()
    {
        m_web.Server.Serve("img.png", new byte[] { 1 });
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource("img.png", "x", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 1));

        File.Delete(manager.GetResourcePath("img.png"));
        // This call does the clean-up as well: it finds the file gone and drops the entry. The two
        // checks below rely on it having run first.
        Assert.False(manager.IsResourceCached("img.png"));
        Assert.False(manager.CachedResources.ContainsKey("img.png"));
        // A new manager reads the list from disk, so the removal was saved and not only made in
        // memory.
        Assert.False(m_web.NewManager().CachedResources.ContainsKey("img.png"));

        manager.CacheResource("img.png", "x", reports);
        // The same listener is used throughout, so the count includes the report of the first
        // download.
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 2));
        Assert.True(reports.Heard[1].ok);
        Assert.Equal(2, m_web.Server.Hits("img.png"));
    }

    /// <summary>
    /// The format is the text after the last ".", so "a.b/../../../escape" gives "/escape". It
    /// becomes the file extension only when it is plain; a slash or a space in it leads to ".bin",
    /// while the index keeps the format as found.
    /// </summary>
    [Theory]
    [InlineData("banner.png", "png", ".png")]
    [InlineData("banner", "banner", ".banner")]       // no ".": the whole address is the format
    [InlineData("a.b/../../../escape", "/escape", ".bin")] // not a plain extension: none of the address in the name
    [InlineData("x.p n g", "p n g", ".bin")]
    public void Resource_file_names_come_from_the_hash_and_stay_in_the_resources_folder(string url, string format, string extension)
    {
        // Answers whatever path arrives, since an address with ".." or spaces may reach the server
        // in another form than it is written here.
        m_web.Server.AnyPathBody = new byte[] { 7 };
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource(url, "id", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 1));

        var path = manager.GetCachedResource(url);
        Assert.NotNull(path);
        Assert.Equal(format, manager.CachedResources[url].format);
        // The parent folder must be the resources folder itself, which would not hold if a slash
        // from the address got into the file name.
        Assert.Equal(WebResourcesManager.CACHED_RESOURCES_PATH, Path.GetDirectoryName(path));
        Assert.Equal(Encryption.CalculateMD5Hash(url) + extension, Path.GetFileName(path));
    }

    [Fact]
    public void Two_addresses_that_differ_only_outside_ascii_are_kept_in_two_files()
    {
        // Both addresses get the same body, so only the file paths can tell them apart.
        m_web.Server.AnyPathBody = new byte[] { 7 };
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource("stage/caf\u00e9.html", "a", reports);
        manager.CacheResource("stage/caf\u00e8.html", "b", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 2));
        // If the hash were taken over ASCII bytes, both accented letters would turn into "?" and
        // the second download would overwrite the first.
        Assert.NotEqual(manager.GetCachedResource("stage/caf\u00e9.html"), manager.GetCachedResource("stage/caf\u00e8.html"));
    }

    [Theory]
    [InlineData("", true)]                 // empty counts as an empty index and stays
    [InlineData("{", false)]               // truncated
    [InlineData("not json at all", false)]
    [InlineData("[1, 2, 3]", false)]       // not an index
    [InlineData("{\"version\":1,\"resources\":{\"a.png\":{\"url\":\"a.png\",\"timeSt", false)]
    public void A_damaged_list_file_gives_an_empty_index_and_touches_nothing_else(string content, bool kept)
    {
        var resources = Directory.CreateDirectory(WebResourcesManager.CACHED_RESOURCES_PATH).FullName;
        // Named as the cache would name "a.png", the resource that the cut-off list in the last
        // row mentions, to show that dropping the list leaves resource files alone.
        var other = Path.Combine(resources, Encryption.CalculateMD5Hash("a.png") + ".png");
        File.WriteAllBytes(other, new byte[] { 1, 2 });
        m_web.Host.Store.SetString("unrelated", "value");
        // Written before the manager is made, because NewManager loads the list at once.
        File.WriteAllText(WebResourcesManager.CACHED_DATA_LIST_PATH, content);

        var manager = m_web.NewManager();

        Assert.Empty(manager.CachedResources);
        // A list that cannot be read is deleted, while an empty one is left in place.
        Assert.Equal(kept, File.Exists(WebResourcesManager.CACHED_DATA_LIST_PATH));
        Assert.True(File.Exists(other));
        Assert.Equal("value", m_web.Host.Store.GetString("unrelated", ""));
    }

    [Fact]
    public void Damaged_entries_are_left_out_and_the_rest_of_the_index_is_kept()
    {
        // The entry "bad" has a time stamp but no url or format. It alone is dropped, and the list
        // as a whole still counts as readable.
        File.WriteAllText(WebResourcesManager.CACHED_DATA_LIST_PATH,
            "{\"version\":1,\"resources\":{\"good.png\":{\"url\":\"good.png\",\"timeStamp\":5,\"format\":\"png\"},\"bad\":{\"timeStamp\":1}}}");
        var manager = m_web.NewManager();
        // No file for "good.png" was ever written, so loading keeps an entry without looking for
        // its file; that is checked when the resource is asked for.
        Assert.Equal(new[] { "good.png" }, manager.CachedResources.Keys);
        Assert.Equal(5, manager.CachedResources["good.png"].timeStamp);
    }

    [Fact]
    public void Cached_resources_refresh_their_time_stamp_and_expire_after_their_age_limit()
    {
        // The clock runs in milliseconds and time stamps are in seconds, so a download made now is
        // stamped 1,000,000.
        m_web.Host.Now = 1_000_000_000L;
        m_web.Server.Serve("old.png", new byte[] { 1 });
        m_web.Server.Serve("new.png", new byte[] { 2 });
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource("old.png", "o", reports);
        manager.CacheResource("new.png", "n", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 2));

        // Moves the clock on by 100 s. The resource cached again gets stamp 1,000,100, and the
        // other is left 100 s old.
        m_web.Host.Now = 1_000_000_000L + 100_000;
        manager.CacheResource("new.png", "n", reports); // already cached: its time stamp moves to now
        Assert.Equal(1_000_100L, manager.CachedResources["new.png"].timeStamp);
        Assert.Equal(1_000_000L, manager.CachedResources["old.png"].timeStamp);

        manager.SetExpireDate(100);   // exactly 100 s old is still kept
        manager.RemoveExpiredResources();
        // The two downloads finish in either order; what counts is that both are kept.
        Assert.Equal(new[] { "new.png", "old.png" }, manager.CachedResources.Keys.Order(StringComparer.Ordinal));
        // With a limit of 99 s, "old.png" at 100 s is over it and goes, while "new.png" has age 0
        // and stays.
        manager.SetExpireDate(99);
        manager.RemoveExpiredResources();
        Assert.Equal(new[] { "new.png" }, manager.CachedResources.Keys);
        // Read through a new manager: expiry also updates the list file.
        Assert.Equal(new[] { "new.png" }, m_web.NewManager().CachedResources.Keys);
    }

    [Fact]
    public void An_empty_address_or_no_content_server_reports_failure_without_a_request()
    {
        var reports = new Reports();
        var manager = m_web.NewManager();
        manager.CacheResource("", "empty", reports);
        manager.CacheResource(null, "none", reports);
        // Both failures are reported inside the call, with no frame stepped. Null is handled like
        // an empty address.
        Assert.Equal(new[] { ("empty", false), ("none", false) }, reports.Heard);

        WebResourcesManager.ContentServerUrl = "";
        var offline = new WebResourcesManager();
        // The address points at the running test server on purpose: a request sent by mistake
        // would show up in Hits.
        offline.CacheResource("http://127.0.0.1:" + m_web.Server.Port + "/x.png", "abs", reports);
        Assert.Equal(("abs", false), reports.Heard[2]);
        Assert.Equal(0, m_web.Server.Hits("x.png"));
    }

    [Fact]
    public void Start_up_makes_the_cache_and_the_facade_forwards_to_it()
    {
        m_web.Server.Serve("f.png", new byte[] { 3 });
        var obj = new SceneObject("Bootstrap");
        obj.SetActive(false);
        obj.AddComponent<Bootstrap>();
        obj.SetActive(true);

        // Fetched only after the object is switched on, since the start-up of Bootstrap is what
        // provides the manager.
        var resources = Zozidovi.Core.GetWebResourcesManager();
        var reports = new Reports();
        Zozidovi.Core.CacheResource("f.png", "f", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 1));
        Assert.True(Zozidovi.Core.IsResourceCached("f.png"));
        Assert.Equal(resources.GetResourcePath("f.png"), Zozidovi.Core.GetCachedResource("f.png"));
        // Asking for an address that was never cached gives null.
        Assert.Null(Zozidovi.Core.GetCachedResource("other.png"));
    }

    /// <summary>
    /// Null means the address is refused. A relative address is appended to the base, but one with
    /// a leading slash, such as "/etc/passwd", is refused and not looked up under the content
    /// server. Plain http passes only below the base address, including its path "/c/".
    /// </summary>
    [Theory]
    [InlineData("ads/page.html", "http://127.0.0.1:9/c/ads/page.html")]           // relative: under the content server
    [InlineData("https://cdn.example/a.html", "https://cdn.example/a.html")]       // absolute https: as it stands
    [InlineData("http://127.0.0.1:9/c/b.png", "http://127.0.0.1:9/c/b.png")]       // http on the content server
    [InlineData("http://cdn.example/a.html", null)]                                // http elsewhere
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("ftp://cdn.example/a.html", null)]
    public void Addresses_are_fetched_only_from_the_content_server_or_over_https(string url, string fetched) =>
        Assert.Equal(fetched, DownloadRules.Resolve(url, "http://127.0.0.1:9/c/"));

    [Fact]
    public void An_absolute_address_on_the_content_server_is_kept_under_its_whole_address_and_an_empty_body_is_no_file()
    {
        var url = m_web.Server.BaseUrl + "abs/v.mp4";
        m_web.Server.Serve("abs/v.mp4", new byte[] { 1, 2 });
        // Answered like a normal file but with no content; the manager has to report that as a
        // failure.
        m_web.Server.Serve("empty.html", Array.Empty<byte>());
        var manager = m_web.NewManager();
        var reports = new Reports();
        manager.CacheResource(url, "abs", reports);
        manager.CacheResource("empty.html", "empty", reports);
        Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 2));

        // The two downloads may finish in either order, so the reports are looked up and not
        // compared by position.
        Assert.Contains(("abs", true), reports.Heard);
        Assert.Contains(("empty", false), reports.Heard);
        Assert.Equal(Encryption.CalculateMD5Hash(url) + ".mp4", Path.GetFileName(manager.GetCachedResource(url)));
        Assert.False(manager.IsResourceCached("empty.html"));
        // Neither the finished download nor the empty one leaves a temporary file behind.
        Assert.Empty(Directory.GetFiles(WebResourcesManager.CACHED_RESOURCES_PATH, "*.tmp"));
    }
}
