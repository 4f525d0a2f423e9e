/*
 * Checks the batching provider from end to end: events added through the facade are cached, posted
 * to the fake backend over HTTP, kept as stored pages until a post is accepted, and sent again
 * after a failure or a restart. Most tests boot with a chosen countToSend, drain what start-up
 * recorded, script how the fake answers its next post, add events and pump until the expected
 * state is reached. Batches are counted relative to a number noted beforehand, because the fake
 * keeps earlier requests too. The answer arrives after the request, so tests on stored pages also
 * wait until no batch is in flight.
 */
using System.Text.Json.Nodes;
using Hoplark.Tests.Backend;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace Hoplark.Tests.Analytics;

/// <summary>The batching provider against the fake backend's collection endpoint over real HTTP.</summary>
[Collection("Global state")]
public class FirehoseProviderTests : IDisposable
{
    readonly AnalyticsHost m_host = new();
    FakeBackend Fake => m_host.Fake;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The value is the event's mark: it comes back as app_action_value, which tells which events
    /// were sent and in what order.
    /// </summary>
    static PlayerInteractionSchema Tap(int value) => new("test_button", PlayerInteractionSchema.InteractionAction.CLICK, value);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_countToSend_th_event_posts_that_many_objects_concatenated_to_the_endpoint(int countToSend)
    {
        m_host.Boot(m_host.FirehoseGroup(countToSend));
        // Leaves the cache empty, so the count towards countToSend begins with the first tap.
        m_host.Drain();
        int before = Fake.Batches().Count;

        // Stops one short of the threshold: with 3, taps 1 and 2 are added and nothing may go out;
        // with 1, the loop does not run and the single tap below posts at once.
        for (int i = 1; i < countToSend; i++) Zozidovi.Analytics.AddEvent(Tap(i));
        m_host.PumpFor(0.2);
        Assert.Equal(before, Fake.Batches().Count);

        Zozidovi.Analytics.AddEvent(Tap(countToSend));
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));
        var batch = Fake.Batches().Last();
        Assert.Equal("live", batch.Request.Env);
        Assert.Equal("POST", batch.Request.Method);
        Assert.StartsWith("application/json", batch.Request.ContentType);
        // The collector finds no separator, so the objects stand back to back, as in {...}{...},
        // with no array around them.
        Assert.False(batch.HasSeparators);
        Assert.Equal(Enumerable.Range(1, countToSend), batch.Events.Select(e => (int)e["app_action_value"]!));
        Assert.All(batch.Events, e => Assert.Equal("player_interaction", (string)e["event_info_type"]!));
        Assert.All(batch.Events, e => Assert.Equal(Zozidovi.Server.GetPlayerID(), (string)e["game_player_id"]!));
        // The body is the events alone: no signed payload around it.
        Assert.Null(batch.Request.Hash);
    }

    [Fact]
    public void Outside_the_live_environment_nothing_is_posted_and_the_cache_stays_below_countToSend()
    {
        m_host.Boot(m_host.FirehoseGroup(3), live: false);
        for (int i = 0; i < 10; i++)
        {
            Zozidovi.Analytics.AddEvent(Tap(i));
            // Checked after each event, because the cache must be emptied on reaching 3 even
            // though nothing can be posted here.
            Assert.True(m_host.Firehose.EventCache.Count < 3);
        }
        m_host.Manager.FlushSession();
        m_host.PumpFor(0.3);
        Assert.Empty(Fake.Batches());
        // The events are not kept for later either: the store holds no pages after the flush.
        Assert.Equal(0, m_host.Firehose.LocalStorage.PageCount);
    }

    [Theory]
    [InlineData(FakeBackend.Mode.FailureBody, 500)]
    [InlineData(FakeBackend.Mode.FailureBody, 404)]
    [InlineData(FakeBackend.Mode.Status503, 503)]
    public void A_failed_batch_is_kept_and_a_later_success_delivers_it_once(FakeBackend.Mode failure, int status)
    {
        m_host.Boot(m_host.FirehoseGroup(2));
        m_host.Drain();
        Fake.FailureStatus = status;
        // One failure for the collection path alone, so the next batch gets through without
        // further scripting.
        Fake.Script(failure, 1, FakeCollector.PATH);
        int before = Fake.Batches().Count;

        Zozidovi.Analytics.AddEvent(Tap(1));
        Zozidovi.Analytics.AddEvent(Tap(2));
        // Both conditions are needed. The fake counts a request on arrival, when its answer may
        // still be on the way, and the pages are settled only after that answer.
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count > before && !m_host.Firehose.IsBatchInFlight));
        Assert.Equal(2, m_host.Firehose.LocalStorage.PageCount);
        // The saved count has to match the pages, since it is what a later run goes by to find
        // them.
        Assert.Equal(2, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0));

        Zozidovi.Analytics.AddEvent(Tap(3));
        Zozidovi.Analytics.AddEvent(Tap(4));
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        // The new events reach the threshold of 2 and go out first, followed by the stored pages:
        // 3, 4 and then 1, 2.
        Assert.Equal(new[] { 3, 4, 1, 2 }, Fake.Batches().Last().Events.Select(e => (int)e["app_action_value"]!));
        // With -1 as the default, 0 means that the count was written back and is not just missing.
        Assert.Equal(0, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));

        // Delivered once: nothing of it goes out again.
        int posts = Fake.Batches().Count;
        m_host.Manager.FlushSession();
        m_host.PumpFor(0.2);
        // Looks at the taps alone, so other events that the flush may send do not disturb the
        // check.
        Assert.DoesNotContain(Fake.Batches().Skip(posts).SelectMany(b => b.Events), e => e["event_info_type"]?.ToString() == "player_interaction");
    }

    [Fact]
    public void A_broken_connection_keeps_the_batch_stored_until_a_post_of_it_is_accepted()
    {
        m_host.Boot(m_host.FirehoseGroup(2));
        m_host.Drain();
        Fake.Script(FakeBackend.Mode.Drop, 1, FakeCollector.PATH);
        int before = Fake.Batches().Count;
        Zozidovi.Analytics.AddEvent(Tap(1));
        Zozidovi.Analytics.AddEvent(Tap(2));
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));
        // One frame gives the game a chance to handle the broken post; the two pages must still be
        // there after it.
        m_host.Loop.Step();
        Assert.Equal(2, m_host.Firehose.LocalStorage.PageCount);

        Zozidovi.Analytics.AddEvent(Tap(3));
        Zozidovi.Analytics.AddEvent(Tap(4));
        // Flushed while the broken post was still out, they wait with it for the next flush (a pause, say).
        Assert.True(m_host.PumpUntil(() => !m_host.Firehose.IsBatchInFlight));
        m_host.Manager.FlushSession();
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        // Whether the queue resent the broken post or the next flush carried it, each event arrived once after it.
        var delivered = Fake.Batches().Skip(before + 1).SelectMany(b => b.Events).Select(e => (int)e["app_action_value"]!).OrderBy(v => v);
        // Sorted, because the order depends on which way the events took. The broken post is
        // skipped by before + 1, so a tap delivered twice or lost would show here.
        Assert.Equal(new[] { 1, 2, 3, 4 }, delivered);
    }

    [Fact]
    public void A_batch_unanswered_at_quit_is_on_disk_and_goes_with_the_next_run()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        m_host.Drain();
        Fake.Script(FakeBackend.Mode.NoAnswer, 1, FakeCollector.PATH);
        int before = Fake.Batches().Count;
        Zozidovi.Analytics.AddEvent(Tap(1));
        Zozidovi.Analytics.AddEvent(Tap(2));
        // Two taps are far below the threshold of 10, so it is the quit that posts them, and the
        // scripted silence leaves them unconfirmed.
        m_host.Loop.Quit();
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));

        m_host.Backend.NewProcess();
        m_host.Boot(m_host.FirehoseGroup(10));
        // There is no drain after this second boot, as it would send the stored pages before they
        // could be counted.
        Assert.Equal(2, m_host.Firehose.LocalStorage.PageCount);
        m_host.Manager.FlushSession();
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        // Start-up events of the new run travel in the same batch, so only the taps are picked
        // out.
        var values = Fake.Batches().Last().Events.Where(e => e.ContainsKey("app_action_value") && (string)e["event_info_type"]! == "player_interaction")
            .Select(e => (int)e["app_action_value"]!);
        Assert.Equal(new[] { 1, 2 }, values);
    }

    [Fact]
    public void Any_2xx_counts_as_accepted()
    {
        m_host.Boot(m_host.FirehoseGroup(1));
        m_host.Drain();
        Fake.Script(FakeBackend.Mode.Status202, 1, FakeCollector.PATH);
        int breadcrumbs = BackendHost.Breadcrumbs.Count;
        Zozidovi.Analytics.AddEvent(Tap(1));
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        // An accepted post leaves no EventErrorCallback breadcrumb, so 202 has to be handled like
        // 200 and not merely clear the store.
        Assert.DoesNotContain(BackendHost.Breadcrumbs.Skip(breadcrumbs), b => b.Contains("EventErrorCallback"));
    }

    /// <summary>A run that left these pages in its store, then the next start.</summary>
    void BootAfterARunThatLeft(params string[] pages)
    {
        // A threshold of 50 keeps the few start-up events from setting off a post by themselves.
        // The drain then empties the store, so the pages written below start at index 0 with
        // nothing left over.
        m_host.Boot(m_host.FirehoseGroup(50));
        m_host.Drain();
        var core = Zozidovi.Core;
        // Each page is saved under its index as text, and the count set afterwards says how many
        // there are; without it the next run would not know of them.
        for (int i = 0; i < pages.Length; i++) core.SetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, pages[i], i.ToString());
        core.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, pages.Length);
        // Both saves come before the quit and the new process, so that the pages are there for the
        // next start to read.
        core.SaveBucketData();
        Engine.Storage.PreferenceStore.Current.Save();
        m_host.Loop.Quit();
        m_host.Backend.NewProcess();
        m_host.Boot(m_host.FirehoseGroup(50));
    }

    [Fact]
    public void Pages_left_by_an_earlier_run_go_after_the_cached_events_and_unreadable_ones_are_skipped()
    {
        // An earlier run's store: three pages, the middle one broken.
        BootAfterARunThatLeft(
            "{\"event_info_type\": \"old_a\", \"game_player_id\": \"\"}",
            "{not json",
            "{\"event_info_type\": \"old_b\", \"game_player_id\": \"someone\", \"app_ad_publisher_revenue\": 0.000123456789012345}");
        // The broken page is counted as well: it is only found unreadable when a batch is built
        // from the store.
        Assert.Equal(3, m_host.Firehose.LocalStorage.PageCount);
        int before = Fake.Batches().Count;

        Zozidovi.Analytics.AddEvent(Tap(7));
        m_host.Manager.FlushSession();
        // Waits for an empty store, which means that the unreadable page is removed along with the
        // sent ones and is not tried again at each flush.
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        var events = Fake.Batches().Skip(before).Single().Events;
        var names = events.Select(e => (string)e["event_info_type"]!).ToList();
        // The stored pages stand at the end in the order they were saved, with the broken one
        // between them left out.
        Assert.Equal(new[] { "old_a", "old_b" }, names.Skip(names.Count - 2));
        Assert.Contains("player_interaction", names.Take(names.Count - 2));
        Assert.Equal(Zozidovi.Server.GetPlayerID(), (string)events[^2]["game_player_id"]!);   // "" gets the current id
        Assert.Equal("someone", (string)events[^1]["game_player_id"]!);                      // a set id stays
        Assert.Equal("0.000123456789012345", events[^1]["app_ad_publisher_revenue"]!.ToJsonString());   // sent as stored
        Assert.Equal(0, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));
    }

    [Fact]
    public void A_large_store_goes_out_in_bounded_posts_each_page_once()
    {
        const int left = 1_000;
        // Without a player id, with an empty one, with one that is not a text: each goes with the current id.
        string[] ids = { "", ", \"game_player_id\": \"\"", ", \"game_player_id\": 5" };
        // The three endings take turns by i % 3: page 3 has no id, page 4 an empty one and page 5
        // the number 5. The value i marks each page for the count below.
        BootAfterARunThatLeft(Enumerable.Range(0, left).Select(i => "{\"event_info_type\": \"old\", \"app_action_value\": " + i + ids[i % 3] + "}").ToArray());
        int before = Fake.Batches().Count;

        Zozidovi.Analytics.AddEvent(Tap(-1));
        m_host.Manager.FlushSession();
        // Allows 20 seconds instead of the usual 10, as the store is emptied over several posts.
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight, 20));
        var batches = Fake.Batches().Skip(before).ToList();
        // The lower bound rules out empty posts; the upper one covers cached events and stored
        // pages together.
        Assert.All(batches, b => Assert.InRange(b.Events.Count, 1, FirehoseProvider.MAX_PAGES_PER_BATCH));
        var old = batches.SelectMany(b => b.Events).Where(e => (string)e["event_info_type"]! == "old").Select(e => (int)e["app_action_value"]!).OrderBy(v => v);
        // Compared with the full run from 0 to 999, so a lost page and a page sent twice would
        // both fail.
        Assert.Equal(Enumerable.Range(0, left), old);
        // The value -1 lies outside the pages' 0 to 999, and the tap must go out in just one of
        // the posts.
        Assert.Single(batches.SelectMany(b => b.Events), e => (string)e["event_info_type"]! == "player_interaction" && (int)e["app_action_value"]! == -1);
        Assert.All(batches.SelectMany(b => b.Events), e => Assert.Equal(Zozidovi.Server.GetPlayerID(), (string)e["game_player_id"]!));
    }

    [Fact]
    public void A_non_finite_number_never_reaches_a_batch()
    {
        m_host.Boot(m_host.FirehoseGroup(1));
        m_host.Drain();
        int before = Fake.Batches().Count;
        var e = new GameOverStatsSchema();
        e.SetGameStageDistance(float.NaN);          // refused by the storing rule
        e.SetGameStageProgression(0.5f);
        // Writes straight into the event's own dictionary, past the setter's check, so it is left
        // to the building of the batch to drop the value.
        e.GetDataDictionary()["game_stage_distance"] = float.PositiveInfinity;   // slipped in past it
        Zozidovi.Analytics.AddEvent((OpenSchema)e);
        Zozidovi.Analytics.CloseEvent<GameOverStatsSchema>();
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));
        var sent = Fake.Batches().Last();
        Assert.DoesNotContain("NaN", sent.Request.Body);
        Assert.DoesNotContain("Infinity", sent.Request.Body);
        var stats = Assert.Single(sent.Events);
        // Only the bad value is left out; the event itself and its valid progression of 0.5 still
        // go out.
        Assert.False(stats.ContainsKey("game_stage_distance"));
        Assert.Equal(0.5, (double)stats["game_stage_progression"]!);
    }

    [Fact]
    public void While_suspended_the_session_end_and_every_open_event_go_out_in_one_batch_at_the_pause()
    {
        m_host.Boot(m_host.FirehoseGroup(2));
        m_host.Drain();
        int before = Fake.Batches().Count;
        // Two open events and the session end make three, more than the threshold of 2, yet the
        // pause must not split them into two posts.
        Zozidovi.Analytics.AddEvent((OpenSchema)new GameOverStatsSchema("level", 1, "stage", 2));
        int popup = Zozidovi.Analytics.AddEventWithKey(new PlayerPopupSchema("TestPopup"));
        Assert.Equal(0, popup);
        // Losing focus is what starts the pause here; no flush is called by hand.
        m_host.Loop.NotifyFocus(false);
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1 && !m_host.Firehose.IsBatchInFlight));
        var names = Fake.Batches().Last().Events.Select(x => (string)x["event_info_type"]!);
        // The order is fixed: the session end first, then the event held by class, then the one
        // held by key.
        Assert.Equal(new[] { "app_session", "game_over_stats", "player_popup" }, names);
    }

    [Fact]
    public void A_failed_post_logs_its_status_for_the_crash_report_and_no_event_payload()
    {
        var lines = new List<string>();
        // Each use of the list takes the lock, so lines logged from another thread can be
        // collected as well.
        Action<Engine.LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        m_host.Boot(m_host.FirehoseGroup(1));
        m_host.Drain();
        Engine.Log.AddSink(sink);
        try
        {
            Fake.FailureStatus = 500;
            Fake.Script(FakeBackend.Mode.FailureBody, 1, FakeCollector.PATH);
            int breadcrumbs = BackendHost.Breadcrumbs.Count;
            // The item name is a marker that can occur only in the payload, so finding it in a log
            // line or breadcrumb would mean that the event's content was written out.
            Zozidovi.Analytics.AddEvent(new ProgressionSchema("secret-item-4711"));
            Assert.True(m_host.PumpUntil(() => BackendHost.Breadcrumbs.Skip(breadcrumbs).Any(b => b.Contains("EventErrorCallback"))));
            Assert.Contains(BackendHost.Breadcrumbs, b => b.Contains("EventErrorCallback statusCode: 500, vendorID: " + TLCore.Utils.VendorID.get));
            // An answer that carries no status code is reported as -2, which sets it apart from a
            // real HTTP status.
            m_host.Firehose.EventErrorCallback(new Dictionary<string, object>());
            Assert.Contains(BackendHost.Breadcrumbs, b => b.Contains("EventErrorCallback statusCode: -2, vendorID: "));
            lock (lines) Assert.Contains(lines, l => l.Contains("EventErrorCallback"));
        }
        finally { Engine.Log.RemoveSink(sink); }
        // Checked after the sink is removed, over the lines logged from before the failure to the
        // end.
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains("secret-item-4711"));
        Assert.DoesNotContain(BackendHost.Breadcrumbs, b => b.Contains("secret-item-4711"));
    }

    /// <summary>
    /// An https address passes unless it carries user credentials; other schemes and relative paths
    /// are refused. Plain http is accepted only beneath the configured base URL, and that is judged
    /// after the path is resolved, so climbing out with ".." is refused.
    /// </summary>
    [Theory]
    [InlineData("https://collector.example.org/events", true)]
    [InlineData("https://user:pw@collector.example.org/", false)]
    [InlineData("http://collector.example.org/events", false)]
    [InlineData("ftp://collector.example.org/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative", false)]
    [InlineData("{live}collect", true)]      // under the configured local base URL
    [InlineData("{live}../x", false)]       // resolves outside it
    public void The_settings_collection_url_is_used_only_when_safe(string url, bool allowed)
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        // Attribute arguments must be constants and the fake's address is known only at run time,
        // so the placeholder is filled in here.
        url = url.Replace("{live}", Fake.LiveUrl);
        Assert.Equal(allowed, FirehoseProvider.IsAllowedCollectionUrl(url));
    }

    [Fact]
    public void An_unsafe_settings_url_falls_back_to_the_configured_endpoint()
    {
        m_host.Boot(m_host.FirehoseGroup(1, apiEndPoint: "http://elsewhere.example.org/collect"));
        // Set before the drain, so that the drain's own posts go to this path too. The endpoint is
        // changed after boot and still takes effect, so the provider has to look it up when it
        // posts.
        AnalyticsConfig.TestCollectionEndpoint = Fake.CollectUrl("test-collect");
        m_host.Drain();
        Zozidovi.Analytics.AddEvent(Tap(1));
        Assert.True(m_host.PumpUntil(() => Fake.Batches("test-collect").Count > 0 && m_host.Firehose.LocalStorage.PageCount == 0));
        // The usual collection path gets nothing, so the fallback is the configured endpoint and
        // not the default address of the settings group.
        Assert.Empty(Fake.Batches());
    }
}
