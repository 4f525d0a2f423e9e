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

    static PlayerInteractionSchema Tap(int value) => new("test_button", PlayerInteractionSchema.InteractionAction.CLICK, value);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_countToSend_th_event_posts_that_many_objects_concatenated_to_the_endpoint(int countToSend)
    {
        m_host.Boot(m_host.FirehoseGroup(countToSend));
        m_host.Drain();
        int before = Fake.Batches().Count;

        for (int i = 1; i < countToSend; i++) Zozidovi.Analytics.AddEvent(Tap(i));
        m_host.PumpFor(0.2);
        Assert.Equal(before, Fake.Batches().Count);

        Zozidovi.Analytics.AddEvent(Tap(countToSend));
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));
        var batch = Fake.Batches().Last();
        Assert.Equal("live", batch.Request.Env);
        Assert.Equal("POST", batch.Request.Method);
        Assert.StartsWith("application/json", batch.Request.ContentType);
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
            Assert.True(m_host.Firehose.EventCache.Count < 3);
        }
        m_host.Manager.FlushSession();
        m_host.PumpFor(0.3);
        Assert.Empty(Fake.Batches());
        Assert.Equal(0, m_host.Firehose.LocalStorage.PageCount);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(404)]
    public void A_refused_batch_is_kept_and_a_later_success_delivers_it_once(int status)
    {
        m_host.Boot(m_host.FirehoseGroup(2));
        m_host.Drain();
        Fake.FailureStatus = status;
        Fake.Script(FakeBackend.Mode.FailureBody, 1, FakeCollector.PATH);
        int before = Fake.Batches().Count;

        Zozidovi.Analytics.AddEvent(Tap(1));
        Zozidovi.Analytics.AddEvent(Tap(2));
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count > before && !m_host.Firehose.IsBatchInFlight));
        Assert.Equal(2, m_host.Firehose.LocalStorage.PageCount);
        Assert.Equal(2, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0));

        Zozidovi.Analytics.AddEvent(Tap(3));
        Zozidovi.Analytics.AddEvent(Tap(4));
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0 && !m_host.Firehose.IsBatchInFlight));
        Assert.Equal(before + 2, Fake.Batches().Count);
        Assert.Equal(new[] { 3, 4, 1, 2 }, Fake.Batches().Last().Events.Select(e => (int)e["app_action_value"]!));
        Assert.Equal(0, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));

        // Delivered once: nothing of it goes out again.
        m_host.Manager.FlushSession();
        m_host.PumpFor(0.2);
        Assert.DoesNotContain(Fake.Batches().Skip(before + 2).SelectMany(b => b.Events), e => e["event_info_type"]?.ToString() == "player_interaction");
    }

    [Fact]
    public void A_broken_connection_keeps_the_batch_stored_until_the_resend_is_accepted()
    {
        m_host.Boot(m_host.FirehoseGroup(2));
        m_host.Drain();
        Fake.Script(FakeBackend.Mode.Drop, 1, FakeCollector.PATH);
        int before = Fake.Batches().Count;
        Zozidovi.Analytics.AddEvent(Tap(1));
        Zozidovi.Analytics.AddEvent(Tap(2));
        Assert.True(m_host.PumpUntil(() => Fake.Batches().Count == before + 1));
        Assert.Equal(2, m_host.Firehose.LocalStorage.PageCount);
        Assert.True(m_host.PumpUntil(() => m_host.Firehose.LocalStorage.PageCount == 0));
        Assert.Equal(before + 2, Fake.Batches().Count);
        Assert.Equal(new[] { 1, 2 }, Fake.Batches().Last().Events.Select(e => (int)e["app_action_value"]!));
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
        Assert.DoesNotContain(BackendHost.Breadcrumbs.Skip(breadcrumbs), b => b.Contains("EventErrorCallback"));
    }
}
