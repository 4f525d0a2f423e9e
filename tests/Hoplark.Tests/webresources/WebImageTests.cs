/*
 * Exercises WebImage against a local content server and checks what requesters hear, which
 * requests reach the server and what ends up in the disk cache. xUnit makes a new instance for
 * each test case, so each has its own WebHost with a fresh engine, data folder and server,
 * released in Dispose. Downloads finish while frames are stepped, so a test makes its requests,
 * drives the loop with PumpUntil or Loop.Step, and then reads the lists its callbacks filled.
 * Where timing matters, the server is held before the request and released after the step under
 * test. Server.Hits tells a cached answer from a download.
 */
using Engine;
using Engine.Rendering;
using Hoplark.Tests.Game;
using TLCore;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.WebResources;

/// <summary>A component that asks for images through its base, as the cross-promotion views do.</summary>
public sealed class ImageAsker : BaseBehaviour
{
    /// <summary>
    /// Filled by the success callback handed to ImageRequest. The list can still be read after the
    /// component is destroyed, which is how the tests see that a callback was dropped.
    /// </summary>
    public readonly List<ServerImage> Images = new();
    public void Ask(string url, string cancelKey = DEFAULT_CANCEL_KEY) => ImageRequest(url, Images.Add, cancelKey: cancelKey);
}

public class WebImageTests : IDisposable
{
    readonly WebHost m_web = new();
    /// <summary>
    /// Width and height differ so that a decoder swapping them is noticed.
    /// </summary>
    readonly byte[] m_red = TestPng.Solid(3, 2, 255, 0, 0);

    public void Dispose() => m_web.Dispose();

    /// <summary>
    /// Joins without adding a slash, so BaseUrl has to end in one.
    /// </summary>
    string Url(string path) => m_web.Server.BaseUrl + path;

    /// <summary>What one request heard, in order.</summary>
    sealed class Heard
    {
        public readonly List<string> Events = new();
        public readonly List<ServerImage> Images = new();
        /// <summary>
        /// The isCached flag becomes part of the event text: "success:True" is an answer from
        /// memory, while a download or a disk read gives "success:False".
        /// </summary>
        public void Success(ServerImage i) { Images.Add(i); Events.Add("success:" + i.isCached); }
        public void Failed(string e) => Events.Add("failed:" + e);
        public void Progress(ProgressResponse p) => Events.Add("progress:" + p.isDone);
    }

    /// <summary>
    /// Hands over all three callbacks of one Heard, so its Events show the order across success,
    /// failure and progress.
    /// </summary>
    void Request(string url, Heard h, string cancelKey = WebImage.DEFAULT_URL_CANCEL_KEY, float timeout = -1f) =>
        WebImage.Request(url, h.Success, h.Failed, h.Progress, cancelKey, timeout);

    [Fact]
    public void A_download_is_decoded_kept_on_disk_and_then_served_from_memory()
    {
        m_web.Server.Serve("red.png", m_red);
        var first = new Heard();
        Request(Url("red.png"), first);
        // The image can be reported while its file is still being written, so the wait also covers
        // IOOperations before the file is read below.
        Assert.True(m_web.PumpUntil(() => first.Images.Count == 1 && WebImage.IOOperations == 0));

        var texture = first.Images[0].texture;
        Assert.False(first.Images[0].isCached);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Pixel (2, 1) is the far corner of a 3 by 2 image, counted from zero.
        Assert.Equal(Color.Red, texture.GetPixel(2, 1));
        // The file holds the very bytes that were served, not a re-encoded texture.
        Assert.Equal(m_red, File.ReadAllBytes(WebImage.CacheFilePath(WebImage.GetHashCodeInt64(Url("red.png")))));

        var second = new Heard();
        Request(Url("red.png"), second);
        // No frame is stepped between the request and this check: a memory hit answers inside the
        // call, progress first and then success.
        Assert.Equal(new[] { "progress:True", "success:True" }, second.Events);
        Assert.Same(texture, second.Images[0].texture);
        Assert.Equal(1, m_web.Server.Hits("red.png"));
        // Keeps the texture reachable up to here, so the memory hit above cannot depend on when
        // the garbage collector runs.
        GC.KeepAlive(texture);
    }

    [Fact]
    public void Two_requests_in_one_frame_share_one_download_and_only_the_first_hears_its_failure()
    {
        m_web.Server.Serve("red.png", m_red);
        var a = new Heard();
        var b = new Heard();
        var order = new List<string>();
        // Both success callbacks write to one shared list to expose their order, while failures
        // and progress go to separate Heard objects.
        WebImage.Request(Url("red.png"), _ => order.Add("a"), a.Failed, a.Progress);
        WebImage.Request(Url("red.png"), _ => order.Add("b"), b.Failed, b.Progress);
        Assert.True(m_web.PumpUntil(() => order.Count == 2));
        Assert.Equal(new[] { "a", "b" }, order);
        // The success of "b" went to the shared list, so an empty log here means that a request
        // which joins a running load gets no progress reports either.
        Assert.Empty(b.Events);
        Assert.Equal(1, m_web.Server.Hits("red.png"));

        m_web.Server.Serve("missing.png", new byte[] { 1 }, status: 404);
        var c = new Heard();
        var d = new Heard();
        Request(Url("missing.png"), c);
        Request(Url("missing.png"), d);
        Assert.True(m_web.PumpUntil(() => c.Events.Any(e => e.StartsWith("failed:"))));
        Assert.Contains("404", c.Events.Last());
        Assert.Empty(d.Events);
        // The waiting list goes away with the failed load, so no later request can join a load
        // that is already over.
        Assert.False(WebImage.HasWaitingList(Url("missing.png")));
    }

    [Fact]
    public void A_throwing_callback_does_not_keep_the_image_from_the_requests_that_waited_with_it()
    {
        m_web.Server.Serve("red.png", m_red);
        var order = new List<string>();
        // Notes its turn before it throws, so the order list shows that it ran and that "b" and
        // "c" were still called after it.
        WebImage.Request(Url("red.png"), _ => { order.Add("a"); throw new InvalidOperationException("a requester's fault"); });
        WebImage.Request(Url("red.png"), _ => order.Add("b"));
        WebImage.Request(Url("red.png"), _ => order.Add("c"));
        Assert.True(m_web.PumpUntil(() => order.Count == 3));
        Assert.Equal(new[] { "a", "b", "c" }, order);
    }

    [Theory]
    [InlineData("http://images.example/a.png")] // plain http off the content server
    [InlineData("file:///etc/passwd")]
    public void Only_https_or_the_content_server_is_downloaded(string url)
    {
        var heard = new Heard();
        Request(url, heard);
        Assert.True(m_web.PumpUntil(() => heard.Events.Count > 0));
        // The refusal is the whole story: one failure event with no progress report before it.
        Assert.Equal(new[] { "failed:" + WebImage.REFUSED_ERROR }, heard.Events);
    }

    [Fact]
    public void A_cancelled_download_reports_nothing_but_still_fills_both_caches()
    {
        m_web.Server.Serve("red.png", m_red);
        // Holding the server before the request keeps the download unfinished, so the cancel below
        // meets it in flight and not after its success.
        m_web.Server.Hold();
        var heard = new Heard();
        Request(Url("red.png"), heard, cancelKey: "popup");
        m_web.Host.Loop.Step(2);
        WebImage.CancelRequest("popup");
        m_web.Server.Release();
        var file = WebImage.CacheFilePath(WebImage.GetHashCodeInt64(Url("red.png")));
        // The file appears although the only requester has cancelled: cancelling silences the
        // callbacks but lets the download run to its end.
        Assert.True(m_web.PumpUntil(() => File.Exists(file) && WebImage.IOOperations == 0));
        Assert.DoesNotContain(heard.Events, e => !e.StartsWith("progress:"));
        // Counted once the cancelled download has ended. The last line of the test compares
        // against it to show that a later request for the same address does not wake the old
        // listener.
        int progressBeforeCancel = heard.Events.Count;

        var later = new Heard();
        Request(Url("red.png"), later);
        m_web.PumpUntil(() => later.Images.Count == 1);
        Assert.Single(later.Images);
        // Still one hit after the second request, so the later image came from what the cancelled
        // download left behind.
        Assert.Equal(1, m_web.Server.Hits("red.png"));
        Assert.Equal(progressBeforeCancel, heard.Events.Count);
    }

    [Fact]
    public void Destroying_a_component_cancels_its_default_key_requests_and_those_of_every_other_component()
    {
        m_web.Server.Serve("one.png", m_red);
        m_web.Server.Serve("two.png", m_red);
        m_web.Server.Hold();
        var first = new SceneObject("First").AddComponent<ImageAsker>();
        var second = new SceneObject("Second").AddComponent<ImageAsker>();
        first.Ask(Url("one.png"));
        first.Ask(Url("one.png"));
        second.Ask(Url("two.png"));
        // The key list has one entry per request, so asking twice for the same address under the
        // same key gives two equal entries.
        Assert.Equal(new[] { "default_url", "default_url" }, first.ImageRequestKeys);

        SceneObject.Destroy(first.SceneObject);
        // The step lets the destruction take effect while the server is still held. Released
        // earlier, the images could arrive before the cancel.
        m_web.Host.Loop.Step();
        m_web.Server.Release();
        var two = WebImage.CacheFilePath(WebImage.GetHashCodeInt64(Url("two.png")));
        Assert.True(m_web.PumpUntil(() => File.Exists(two) && WebImage.IOOperations == 0));
        // The second component was never destroyed, yet it hears nothing, because both used the
        // shared default key and cancelling goes by key. Its file was still written, so the
        // download itself did finish. Components that must not affect each other need keys of
        // their own.
        Assert.Empty(second.Images);
        Assert.Empty(first.ImageRequestKeys);
    }

    [Fact]
    public void A_callback_of_a_destroyed_component_that_joined_another_key_s_load_is_not_called()
    {
        m_web.Server.Serve("red.png", m_red);
        m_web.Server.Hold();
        var other = new Heard();
        // This request starts the load under the key "other"; the component then joins it under
        // "mine". Destroying the component must not stop the load, only keep its own callback from
        // being called.
        Request(Url("red.png"), other, cancelKey: "other");
        var asker = new SceneObject("Asker").AddComponent<ImageAsker>();
        asker.Ask(Url("red.png"), "mine");
        SceneObject.Destroy(asker.SceneObject);
        m_web.Host.Loop.Step();
        m_web.Server.Release();
        Assert.True(m_web.PumpUntil(() => other.Images.Count == 1));
        Assert.Empty(asker.Images);
    }

    [Theory]
    [InlineData(4319.5, true)]       // younger than 4320 s: from disk
    [InlineData(4320.0, false)]      // exactly as old as the limit: downloaded again
    [InlineData(5000.0, false)]
    public void The_disk_cache_serves_only_files_younger_than_its_limit(double ageSeconds, bool fromDisk)
    {
        var url = Url("green.png");
        // The served image is 1 by 1 and the one placed on disk is 2 by 2, so the width alone
        // tells where the answer came from.
        m_web.Server.Serve("green.png", TestPng.Solid(1, 1, 0, 255, 0));
        var file = WebImage.CacheFilePath(WebImage.GetHashCodeInt64(url));
        File.WriteAllBytes(file, TestPng.Solid(2, 2, 0, 0, 255));
        var written = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, written);
        // The engine clock is set in Unix milliseconds relative to the file's write time, so the
        // age does not depend on the real date. The age is multiplied before the cast to keep its
        // fraction: 4319.5 s becomes 4,319,500 ms.
        m_web.Host.Now = (long)(written - DateTime.UnixEpoch).TotalMilliseconds + (long)(ageSeconds * 1000);

        var heard = new Heard();
        Request(url, heard);
        Assert.True(m_web.PumpUntil(() => heard.Images.Count == 1));
        // False even for the row read from disk, as the flag marks only answers from memory.
        Assert.False(heard.Images[0].isCached);
        Assert.Equal(fromDisk ? 2 : 1, heard.Images[0].texture.Width);
        Assert.Equal(fromDisk ? 0 : 1, m_web.Server.Hits("green.png"));
    }

    [Theory]
    [InlineData(null, 4320.0)]              // no settings group: the default
    [InlineData(1_000_000L, 4320.0)]        // shorter than the default: the default holds
    [InlineData(5_000_999L, 5000.0)]        // longer: whole seconds, the leftover milliseconds dropped
    public void The_disk_cache_limit_follows_the_settings_only_when_longer(long? timeoutMs, double limit)
    {
        var doc = new GameSettings();
        // A null row leaves webImageSettings unset. Otherwise the value is in milliseconds while
        // the limit is in seconds: 1,000,000 ms is 1000 s, below 4320, and 5,000,999 ms gives 5000
        // s.
        if (timeoutMs is long ms) doc.webImageSettings = new WebImageSettings { imageCacheTimeout = ms };
        var manager = new GameSettingsManager();
        manager.Initialise(new SettingsDocument(doc), new NoSettingsBackend(boots: 1));
        Zozidovi.InitialiseGameSettingsZozidovi(manager);
        Assert.Equal(limit, WebImage.CacheLimitSeconds());
    }

    [Fact]
    public void A_damaged_disk_cache_file_is_replaced_by_a_download_for_every_waiting_request()
    {
        var url = Url("red.png");
        m_web.Server.Serve("red.png", m_red);
        var file = WebImage.CacheFilePath(WebImage.GetHashCodeInt64(url));
        // Nine bytes that do not decode to an image, placed where the cache looks for this
        // address.
        File.WriteAllBytes(file, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3, 4, 5 });
        var a = new Heard();
        var b = new Heard();
        Request(url, a);
        Request(url, b);
        Assert.True(m_web.PumpUntil(() => a.Images.Count == 1 && b.Images.Count == 1 && WebImage.IOOperations == 0));
        Assert.Equal(3, a.Images[0].texture.Width);
        // The download overwrites the damaged file, so the next disk read finds a whole image.
        Assert.Equal(m_red, File.ReadAllBytes(file));
        Assert.Equal(1, m_web.Server.Hits("red.png"));
    }

    [Fact]
    public void A_body_that_is_no_image_fails_and_is_not_kept()
    {
        m_web.Server.Serve("page.png", "<html></html>"u8.ToArray());
        var heard = new Heard();
        Request(Url("page.png"), heard);
        Assert.True(m_web.PumpUntil(() => heard.Events.Any(e => e.StartsWith("failed:"))));
        // The body decides, not the ".png" in the address. Last() is used because progress events
        // may come before the failure.
        Assert.Equal("failed:" + WebImage.NOT_AN_IMAGE_ERROR, heard.Events.Last());
        Assert.False(File.Exists(WebImage.CacheFilePath(WebImage.GetHashCodeInt64(Url("page.png")))));
    }

    [Fact]
    public void The_time_out_counts_scaled_time_only()
    {
        m_web.Server.Serve("slow.png", m_red);
        m_web.Server.Hold();
        var heard = new Heard();
        Time.Scale = 0f;
        Request(Url("slow.png"), heard, timeout: 0.05f);
        // Thirty frames of 1/60 s are 0.5 s, ten times the limit, but at scale 0 none of it
        // counts.
        m_web.Host.Loop.Step(30);
        Assert.DoesNotContain("failed:timeout", heard.Events);

        Time.Scale = 1f;
        // Five frames at scale 1 are about 0.083 s, past the limit of 0.05 s.
        m_web.Host.Loop.Step(5);
        Assert.Equal("failed:timeout", heard.Events.Last());
        m_web.Server.Release();
        m_web.Host.Loop.Step(10);
        // The body released after the time-out brings neither a second failure nor an image.
        Assert.Single(heard.Events, e => e.StartsWith("failed:"));
        Assert.Empty(heard.Images);
    }

    [Fact]
    public void An_empty_cancel_key_does_nothing_and_the_address_key_is_stable()
    {
        m_web.Server.Serve("red.png", m_red);
        var heard = new Heard();
        Request(Url("red.png"), heard, cancelKey: "");
        m_web.Host.Loop.Step(5);
        Assert.Empty(heard.Events);
        Assert.Equal(0, m_web.Server.Hits("red.png"));

        // The disk cache is found again after a restart only if this never changes between runs.
        Assert.Equal(0x811C9DC5_811C9DC5UL, WebImage.GetHashCodeInt64(""));
        // A literal pins the algorithm itself. Comparing two calls within one run would also pass
        // with a hash seeded per process, as string.GetHashCode is in .NET.
        Assert.Equal(0x2B24D044_9D2C3F7FUL, WebImage.GetHashCodeInt64("ab"));
    }

    [Fact]
    public void Images_outside_the_data_folder_are_not_read_from_disk()
    {
        var outside = Path.Combine(Path.GetTempPath(), "hoplark-outside-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(outside, m_red);
        try
        {
            var images = new List<ServerImage>();
            WebImage.LoadImageFromDisk("file://" + outside, images.Add);
            var inside = Path.Combine(m_web.Host.DataFolder, "inside.png");
            File.WriteAllBytes(inside, m_red);
            WebImage.LoadImageFromDisk("file://" + inside, images.Add);
            m_web.Host.Loop.Step(2);
            // Both loads share one list, so a single image means that one of the two was turned
            // down.
            Assert.Single(images);
        }
        finally
        {
            // The file lies outside the test's data folder, so the test deletes it itself, even
            // when an assertion fails.
            File.Delete(outside);
        }
    }

    [Theory]
    [InlineData(false, true)]   // a body over 1 MiB is aborted without a report
    [InlineData(true, false)]   // unless the size is ignored
    public void The_progress_watcher_aborts_a_body_that_is_too_large(bool ignoreFileSize, bool aborted)
    {
        m_web.Server.Serve("big.bin", new byte[WebImage.MAX_SIZE_BYTES + 1]);
        m_web.Server.BodyGate.Reset();   // the length is known long before the body is in
        var request = Engine.Net.WebRequest.Get(Url("big.bin")).Send();
        var reports = new List<ProgressResponse>();
        var host = new SceneObject("Watcher").AddComponent<ImageAsker>();
        host.StartRoutine(WebImage.UpdateImageProgress(request, reports.Add, null, ignoreFileSize));
        // Ends either when the request is done, as after an abort, or when headers are in and
        // progress was reported. Both are valid here, so the result is not checked.
        m_web.PumpUntil(() => request.IsDone || reports.Count > 0 && request.ResponseHeaders.Count > 0);
        // Lets the body through, without which the request that ignores the size could not finish.
        m_web.Server.BodyGate.Set();
        Assert.True(m_web.PumpUntil(() => request.IsDone));

        // Checks both rows at once: the first must end with AbortedError, the second must not.
        Assert.Equal(aborted, request.Error == Engine.Net.WebRequest.AbortedError);
        if (aborted) Assert.DoesNotContain(reports, r => r.isDone);
    }

    [Fact]
    public void No_more_than_five_disk_reads_start_in_one_frame()
    {
        var urls = Enumerable.Range(0, 7).Select(i => Url($"disk{i}.png")).ToList();
        foreach (var url in urls) File.WriteAllBytes(WebImage.CacheFilePath(WebImage.GetHashCodeInt64(url)), m_red);
        var images = new List<ServerImage>();
        foreach (var url in urls) WebImage.Request(url, images.Add);

        // No frame has been stepped: five images arrive inside the calls themselves, and the other
        // two wait for later frames. The five operations still count although their images are
        // delivered; the count falls only as frames run.
        Assert.Equal(5, images.Count);
        Assert.Equal(5, WebImage.IOOperations);
        Assert.True(m_web.PumpUntil(() => images.Count == 7 && WebImage.IOOperations == 0));
        // Cutting BaseUrl off the address leaves the path that Hits expects. Zero hits show that
        // the two delayed requests also came from disk.
        Assert.All(urls, u => Assert.Equal(0, m_web.Server.Hits(u[m_web.Server.BaseUrl.Length..])));
    }

    [Fact]
    public void A_prefix_is_put_before_addresses_without_http()
    {
        m_web.Server.Serve("img/red.png", m_red);
        // The prefix is joined as it stands, so it carries its own closing slash: "red.png" is
        // fetched as "img/red.png" on the content server.
        WebImage.SetPrefixURL(m_web.Server.BaseUrl + "img/");
        var heard = new Heard();
        Request("red.png", heard);
        Assert.True(m_web.PumpUntil(() => heard.Images.Count == 1));
        Assert.Equal(1, m_web.Server.Hits("img/red.png"));
    }
}
