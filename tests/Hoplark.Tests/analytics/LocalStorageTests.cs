/*
 * Exercises the page store for analytics events, checking both the store's own answers and the raw
 * entries it leaves in save data. Events or ready-made JSON texts go in as numbered pages:
 * ITEM_COUNT holds how many there are, and ITEM_JSON holds one text per page index. Both are read
 * through the Zozidovi.Core facade, so the constructor puts an initialised save manager there
 * before a test creates a store. xUnit builds a new instance of the class for each test, so the
 * host and save manager are set up anew every time.
 */
using Hoplark.Tests.Foundation;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace Hoplark.Tests.Analytics;

public class LocalStorageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is started before the save
    /// manager is created.
    /// </summary>
    readonly TestHost m_host = TestHost.Start();

    public LocalStorageTests()
    {
        var save = new SaveDataManager();
        save.Initialise(null);
        Zozidovi.InitialiseCoreZozidovi(save, null);
    }

    public void Dispose() => m_host.Dispose();

    static Dictionary<string, object> Event(string name) => new() { ["event_info_type"] = name };

    /// <summary>
    /// The page index, as text, selects the entry. The null default makes an absent page read as
    /// null, which the Assert.Null checks below depend on.
    /// </summary>
    static string Page(int index) => Zozidovi.Core.GetString(BucketAnalyticsProviderLocalStorage.ITEM_JSON, null, index.ToString());

    [Fact]
    public void Saved_events_take_one_page_each_and_a_clearing_read_counts_the_store_empty()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SaveEvents(new List<Dictionary<string, object>> { Event("a"), Event("b") });
        Assert.Equal(2, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0));

        // A second store shares no fields with the first, so what it returns must have come
        // through the save data.
        var again = new AnalyticProviderLocalStorage();
        again.Initialise();
        var read = again.GetAllEventsFromStorage(true);
        Assert.Equal(new[] { "a", "b" }, read.Select(e => (string)e["event_info_type"]));
        Assert.Equal(0, again.PageCount);
        // The default of -1 tells a stored zero from a missing count.
        Assert.Equal(0, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));
        Assert.NotNull(Page(1));   // the page texts stay
    }

    [Fact]
    public void Removing_the_delivered_pages_moves_the_rest_down()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SavePages(new[] { "{\"n\": 0}", "{\"n\": 1}", "{\"n\": 2}" });
        // Pages 0 and 1 go and page 2 moves to index 0. Unlike the clearing read, this also
        // removes the texts left at indexes 1 and 2.
        storage.RemoveFirstPages(2);
        Assert.Equal(1, storage.PageCount);
        Assert.Equal("{\"n\": 2}", Page(0));
        Assert.Null(Page(1));
        Assert.Null(Page(2));
        Assert.Equal(new[] { "{\"n\": 2}" }, storage.GetPageTexts());
    }

    [Fact]
    public void The_store_is_capped_and_a_full_store_refuses_newer_pages()
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SavePages(Enumerable.Range(0, AnalyticProviderLocalStorage.MAX_PAGES).Select(i => "{\"n\": " + i + "}").ToList());
        // SavePages returns how many pages it did not store. With the store full both are refused,
        // and the oldest page stays at index 0.
        int refused = storage.SavePages(new[] { "{\"n\": -1}", "{\"n\": -2}" });
        Assert.Equal(2, refused);
        Assert.Equal(AnalyticProviderLocalStorage.MAX_PAGES, storage.PageCount);
        Assert.Equal(AnalyticProviderLocalStorage.MAX_PAGES, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, 0));
        Assert.Equal("{\"n\": 0}", Page(0));
        Assert.Equal("{\"n\": " + (AnalyticProviderLocalStorage.MAX_PAGES - 1) + "}", Page(AnalyticProviderLocalStorage.MAX_PAGES - 1));
        Assert.Null(Page(AnalyticProviderLocalStorage.MAX_PAGES));
    }

    /// <summary>
    /// Gaps are filled from the end backwards, so order is not kept. With 6 pages, start 1 and
    /// count 2, page 5 goes to index 1 and page 4 to index 2, giving 0, 5, 4, 3. With 5 pages and 1
    /// to 3 removed, only page 4 is left to move, into index 1.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 2, new[] { 0, 5, 4, 3 })]   // the last pages fill the gap
    [InlineData(6, 4, 2, new[] { 0, 1, 2, 3 })]   // the last pages themselves
    [InlineData(5, 1, 3, new[] { 0, 4 })]         // fewer pages after the gap than in it
    [InlineData(3, 2, 5, new[] { 0, 1 })]         // a count past the end takes what is there
    public void Removing_delivered_pages_keeps_every_other_page_once(int stored, int start, int count, int[] left)
    {
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        storage.SavePages(Enumerable.Range(0, stored).Select(i => "{\"n\": " + i + "}").ToList());
        storage.RemovePages(start, count);
        Assert.Equal(left.Length, storage.PageCount);
        Assert.Equal(left.Length, Zozidovi.Core.GetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -1));
        Assert.Equal(left.Select(n => "{\"n\": " + n + "}"), Enumerable.Range(0, left.Length).Select(Page));
        // A page that was moved must not also remain at its old index, or it could be read twice.
        for (int page = left.Length; page < stored; page++) Assert.Null(Page(page));
    }

    [Fact]
    public void A_negative_saved_count_reads_as_an_empty_store()
    {
        // The bad count is written before Initialise, so the store meets it while loading.
        Zozidovi.Core.SetInt(BucketAnalyticsProviderLocalStorage.ITEM_COUNT, -4);
        var storage = new AnalyticProviderLocalStorage();
        storage.Initialise();
        Assert.Equal(0, storage.PageCount);
        Assert.Empty(storage.GetAllEvents(false));
    }
}
