/*
 * Checks how stage files get from an address to the cache folder and how the outcome is reported.
 * Requests run for real against a local fake backend, and their answers arrive while the loop is
 * stepped, so the download tests pump frames until the expected number of answers is in. Answers
 * that need no request come back inside the call, which the tests show by checking without
 * pumping.
 */
using Hoplark.Tests.Backend;
using TLXPromo.XPromoAds;

namespace Hoplark.Tests.XPromo;

public class XPromoResourceCacheTests
{
    sealed class Answers : XPromoResourceCache.IDelegate
    {
        public readonly List<(string id, bool ok)> Got = new();
        public void GetWebResourceCacheFinished(string resourceId, bool succeeded) => Got.Add((resourceId, succeeded));
    }

    /// <summary>Steps the loop while the real request runs, for at most ten seconds of wall time.</summary>
    static bool Pump(XPromoHost host, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            // Giving up with false turns a lost answer into a failed assertion instead of a hang.
            if (DateTime.UtcNow > until) return false;
            host.Loop.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void A_stage_file_is_downloaded_once_under_the_hash_of_its_url_inside_the_cache_folder()
    {
        using var host = XPromoHost.Start();
        using var backend = new FakeBackend();
        // The address is full of parent-folder steps, in the path and in the query, to show that
        // none of its text ends up in the file name.
        var url = backend.LiveUrl + "stages/../../../escape.html?name=../../x";
        var answers = new Answers();
        XPromoResourceCache.CacheResource(url, "creative", answers);
        XPromoResourceCache.CacheResource(url, "creative", answers); // joins the download in flight
        Assert.True(Pump(host, () => answers.Got.Count == 2));

        Assert.Equal(new[] { ("creative", true), ("creative", true) }, answers.Got);
        var path = XPromoResourceCache.GetCachedResource(url);
        Assert.Equal(host.CacheFolder, Path.GetDirectoryName(path));
        // 64 lower-case hex digits are a 256-bit hash, whatever the length or characters of the
        // address.
        Assert.Matches("^[0-9a-f]{64}$", Path.GetFileName(path));
        Assert.True(File.Exists(path));
        // Two requests for one address leave one file, with no temporary remains beside it.
        Assert.Single(Directory.GetFiles(host.CacheFolder));

        XPromoResourceCache.CacheResource(url, "creative", answers); // on disk: answered at once
        Assert.Equal(3, answers.Got.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://cdn.example/a.html")]
    public void Addresses_that_are_not_downloads_fail_at_once(string url)
    {
        using var host = XPromoHost.Start();
        var answers = new Answers();
        XPromoResourceCache.CacheResource(url, "creative", answers);
        // There is no pumping here: the refusal has to arrive before the call returns.
        Assert.Equal(new[] { ("creative", false) }, answers.Got);
    }

    [Fact]
    public void A_failed_download_stores_nothing()
    {
        using var host = XPromoHost.Start();
        using var backend = new FakeBackend();
        backend.Script(FakeBackend.Mode.Status503);
        var url = backend.LiveUrl + "stages/a.html";
        var answers = new Answers();
        XPromoResourceCache.CacheResource(url, "creative", answers);
        Assert.True(Pump(host, () => answers.Got.Count == 1));
        Assert.False(answers.Got[0].ok);
        // A failed answer must leave no entry, or a later request would take the address for
        // cached.
        Assert.False(XPromoResourceCache.IsResourceCached(url));
    }
}
