using Hoplark.Tests.Foundation;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace Hoplark.Tests.Analytics;

public class LocalStorageTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public LocalStorageTests()
    {
        var save = new SaveDataManager();
        save.Initialise(null);
        Zozidovi.InitialiseCoreZozidovi(save, null);
    }

    public void Dispose() => m_host.Dispose();

    static Dictionary<string, object> Event(string name) => new() { ["event_info_type"] = name };

    static string Page(int index) => Zozidovi.Core.GetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, null, index.ToString());

    [Fact]
    public void Saved_events_take_one_page_each_and_a_clearing_read_counts_the_store_empty()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SaveEvents(new List<Dictionary<string, object>> { Event("a"), Event("b") });
        Assert.Equal(2, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0));

        var again = new AnalyticProviderLocalStorage();
        again.Initialise();
        var read = again.GetAllEventsFromStorage(true);
        Assert.Equal(new[] { "a", "b" }, read.Select(e => (string)e["event_info_type"]));
        Assert.Equal(0, again.PageCount);
        Assert.Equal(0, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));
        Assert.NotNull(Page(1));   // the page texts stay
    }

    [Fact]
    public void Removing_the_delivered_pages_moves_the_rest_down()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SavePages(new[] { "{\"n\": 0}", "{\"n\": 1}", "{\"n\": 2}" });
        storage.RemoveFirstPages(2);
        Assert.Equal(1, storage.PageCount);
        Assert.Equal("{\"n\": 2}", Page(0));
        Assert.Null(Page(1));
        Assert.Null(Page(2));
        Assert.Equal(new[] { "{\"n\": 2}" }, storage.GetPageTexts());
    }

    [Fact]
    public void The_store_is_capped_and_drops_its_oldest_pages_first()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SavePages(Enumerable.Range(0, AnalyticProviderLocalStorage.MAX_PAGES).Select(i => "{\"n\": " + i + "}").ToList());
        int dropped = storage.SavePages(new[] { "{\"n\": -1}", "{\"n\": -2}" });
        Assert.Equal(2, dropped);
        Assert.Equal(AnalyticProviderLocalStorage.MAX_PAGES, storage.PageCount);
        Assert.Equal("{\"n\": 2}", Page(0));
        Assert.Equal("{\"n\": -2}", Page(AnalyticProviderLocalStorage.MAX_PAGES - 1));
    }

    [Fact]
    public void A_negative_saved_count_reads_as_an_empty_store()
    {
        Zozidovi.Core.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -4);
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        Assert.Equal(0, storage.PageCount);
        Assert.Empty(storage.GetAllEvents(false));
    }
}
