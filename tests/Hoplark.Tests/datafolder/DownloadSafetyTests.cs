/*
 * Drives three download paths (cached resources, cross-promotion videos and web images) against
 * local HTTP servers and checks what is kept on disk. Download hides the differences between the
 * paths: it starts one, pumps the host until it has finished and reduces the outcome to a bool.
 * The main theory scripts an answer for "ad.png" and compares that bool with the expected one, and
 * the other tests plant an oversized list file or links beforehand. Dispose runs the canary's
 * check after every test, so a test can fail there after its own assertions have passed.
 */
using Hoplark.Tests.WebResources;
using TLCore.Utils;
using TLCore.WebResources;
using TLCrossPromotion;

namespace Hoplark.Tests.DataFolderSafety;

/// <summary>
/// Every kind of download against a hostile content server over real HTTP: a redirect is followed only where the
/// first address could go, a body beyond its kind's bound is refused while it streams, and nothing is left but
/// whole, owner-only files in the data folder.
/// </summary>
public sealed class DownloadSafetyTests : IDisposable
{
    readonly WebHost m_web = new();
    readonly FakeContentServer m_other = new();
    readonly Canary m_canary;

    /// <summary>
    /// The canary needs the data folder, which exists by now because field initializers run before
    /// the constructor body.
    /// </summary>
    public DownloadSafetyTests() => m_canary = new Canary(m_web.Host.DataFolder);

    public void Dispose()
    {
        // Has to come first, while the data folder and its files still exist.
        m_canary.AssertUntouchedAndOwnerOnly(m_web.Host.DataFolder);
        m_canary.Dispose();
        m_other.Dispose();
        m_web.Dispose();
    }

    public enum Kind { Resource, Video, Image }
    public enum Answer { RedirectToAnotherHost, RedirectOnTheContentServer, EndlessBody, GzipBomb }

    /// <summary>Downloads "ad.png" of the content server as the kind does; true when it was kept (or delivered).</summary>
    bool Download(Kind kind)
    {
        switch (kind)
        {
            case Kind.Resource:
            {
                var manager = m_web.NewManager();
                var reports = new Reports();
                manager.CacheResource("ad.png", "id", reports);
                Assert.True(m_web.PumpUntil(() => reports.Heard.Count == 1));
                // Asks for both the reported success and the file, so a report without a stored
                // file does not count as kept.
                return reports.Heard[0].ok && File.Exists(manager.GetCachedResource("ad.png"));
            }
            case Kind.Video:
            {
                var cache = new CrossPromotionCache();
                var url = m_web.Server.BaseUrl + "ad.png";
                cache.CacheVideo(url);
                // No video in progress could also mean that none has begun, so a request seen by
                // the server is required too.
                Assert.True(m_web.PumpUntil(() => cache.DownloadingVideos.Count == 0 && m_web.Server.Hits("ad.png") > 0));
                return cache.GetCachedVideo(url) != null;
            }
            default:
            {
                bool? delivered = null;
                WebImage.Request(m_web.Server.BaseUrl + "ad.png", _ => delivered = true, _ => delivered = false);
                // Waits for the file work to end as well as for the callback; otherwise the caller
                // could look for leftover files while one is still being written.
                Assert.True(m_web.PumpUntil(() => delivered != null && WebImage.IOOperations == 0));
                return delivered == true;
            }
        }
    }

    /// <summary>
    /// Crosses 3 kinds with 4 answers into 12 cases. The redirect within the content server is the
    /// one answer whose body should be kept.
    /// </summary>
    public static TheoryData<Kind, Answer, bool> Cases()
    {
        var data = new TheoryData<Kind, Answer, bool>();
        foreach (var kind in Enum.GetValues<Kind>())
        {
            data.Add(kind, Answer.RedirectToAnotherHost, false);
            data.Add(kind, Answer.RedirectOnTheContentServer, true);
            data.Add(kind, Answer.EndlessBody, false);
            data.Add(kind, Answer.GzipBomb, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_download_follows_only_allowed_redirects_and_stops_at_its_bound(Kind kind, Answer answer, bool kept)
    {
        var png = TestPng.Solid(2, 2, 0, 255, 0);
        // The other host really serves the picture, so a redirect that was followed would succeed
        // and show up both as kept and as a hit.
        m_other.Serve("elsewhere.png", png);
        m_web.Server.Serve("moved.png", png);
        switch (answer)
        {
            case Answer.RedirectToAnotherHost: m_web.Server.Redirect("ad.png", m_other.BaseUrl + "elsewhere.png"); break;
            case Answer.RedirectOnTheContentServer: m_web.Server.Redirect("ad.png", m_web.Server.BaseUrl + "moved.png"); break;
            case Answer.EndlessBody: m_web.Server.ServeOversized("ad.png", gzipBomb: false); break;
            case Answer.GzipBomb: m_web.Server.ServeOversized("ad.png", gzipBomb: true); break;
        }

        Assert.Equal(kept, Download(kind));
        // Zero hits shows that the other host was not even asked, which is stricter than its body
        // being dropped.
        Assert.Equal(0, m_other.Hits("elsewhere.png"));
        // A refused body leaves no part of itself behind.
        Assert.Empty(Directory.GetFiles(m_web.Host.DataFolder, "*.part", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(m_web.Host.DataFolder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_list_file_that_is_larger_than_any_list_is_kept_aside_and_the_list_starts_empty()
    {
        foreach (var path in new[] { WebResourcesManager.CACHED_DATA_LIST_PATH, CrossPromotionCache.ListFilePath })
        {
            // Setting the length makes a file one byte over the bound without writing its content.
            using (var file = File.Create(path)) file.SetLength(DownloadRules.MAX_LIST_BYTES + 1);
            // A newly created file is commonly readable by others, and the check in Dispose covers
            // the files in this folder, so the mode is narrowed here.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Empty(m_web.NewManager().CachedResources);
        var cache = new CrossPromotionCache();
        cache.LoadListFromDisk();
        Assert.Empty(cache.KnownUrls);
        // The oversized file is expected to survive under its own path plus the suffix, so
        // starting with an empty list does not discard it.
        Assert.True(File.Exists(WebResourcesManager.CACHED_DATA_LIST_PATH + DownloadRules.DAMAGED_SUFFIX));
        Assert.True(File.Exists(CrossPromotionCache.ListFilePath + DownloadRules.DAMAGED_SUFFIX));
    }

    [SkippableFact]
    public void A_link_planted_under_a_download_name_is_replaced_not_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need a Unix file system here.");
        var png = TestPng.Solid(2, 2, 0, 0, 255);
        m_web.Server.Serve("ad.png", png);
        var manager = m_web.NewManager();
        var path = manager.ComposeResourcePath("ad.png", "png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var victim = m_canary.File("victim.png", "keep me");
        // Both the temporary and the final name lead to the victim, so a write through either
        // would change it and be caught in Dispose.
        File.CreateSymbolicLink(path + ".part", victim);
        File.CreateSymbolicLink(path, victim);
        Assert.True(Download(Kind.Resource));
        Assert.Equal(png, File.ReadAllBytes(path));
        // Needed besides the byte comparison, because reading through a link that had been written
        // through would give the same bytes.
        Assert.False(Engine.Storage.OwnerOnly.IsLink(path));
    }
}
