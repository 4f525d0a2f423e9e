using BenchmarkDotNet.Attributes;
using Hoplark.Tests.Analytics;
using TLAnalytics.Analytics;
using TLCore;

namespace Hoplark.Bench;

/// <summary>
/// The batching provider on the main thread with its store full (5,000 unsent pages, as after a long time
/// offline): a flush of ten new events while a batch is out, and a flush that sends the next batch. The
/// game runs its real start-up against the fake backend; the loop is not stepped while measuring, so no
/// answer arrives, and after each send its queue entry is dropped and the provider told it is no longer
/// out (by hand, without the failure's crash-report line), which leaves the store as it was.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBatchBenchmark
{
    const int NEW_EVENTS = 10;

    AnalyticsHost m_host;
    FirehoseProvider m_provider;

    [GlobalSetup(Target = nameof(Flush_at_the_cap_while_a_batch_is_out))]
    public void SetupBatchOut()
    {
        Setup();
        CacheNewEvents();
        m_provider.FlushCache();
        if (!m_provider.IsBatchInFlight) throw new InvalidOperationException("no batch went out");
    }

    [GlobalSetup(Target = nameof(Flush_that_sends_a_batch_at_the_cap))]
    public void Setup()
    {
        m_host = new AnalyticsHost();
        m_host.Boot(m_host.FirehoseGroup(1000));
        m_host.Drain();
        m_provider = m_host.Firehose;
        var page = TLCore.Utils.JsonSerializer.JsonEncode(Tap(0).GetDataDictionary(), false);
        var pages = Enumerable.Repeat(page, AnalyticProviderLocalStorage.MAX_PAGES - m_provider.LocalStorage.PageCount).ToList();
        m_provider.LocalStorage.SavePages(pages);
        if (m_provider.LocalStorage.PageCount != AnalyticProviderLocalStorage.MAX_PAGES) throw new InvalidOperationException("the store is not full");
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    static PlayerInteractionSchema Tap(int value) => new("bench_button", PlayerInteractionSchema.InteractionAction.CLICK, value);

    void CacheNewEvents()
    {
        for (int i = 0; i < NEW_EVENTS; i++) m_provider.CacheEvent(Tap(i));
    }

    static readonly System.Reflection.FieldInfo s_inFlight =
        typeof(FirehoseProvider).GetField("m_batchInFlight", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    /// <summary>The batch that is out is forgotten, queue entry and all: the next flush sends again.</summary>
    void FailBatchInFlight()
    {
        Zozidovi.Server.GetServer().RequestQueue.Clear();
        s_inFlight.SetValue(m_provider, false);
    }

    [Benchmark]
    public int Flush_at_the_cap_while_a_batch_is_out()
    {
        CacheNewEvents();
        m_provider.FlushCache();
        return m_provider.LocalStorage.PageCount;
    }

    [Benchmark]
    public bool Flush_that_sends_a_batch_at_the_cap()
    {
        CacheNewEvents();
        m_provider.FlushCache();
        bool sent = m_provider.IsBatchInFlight;
        FailBatchInFlight();
        return sent;
    }
}
