/*
 * Feeds hand-written JSON answers to a server's response cache and checks what can be read back
 * from it. Each test gets a newly started host and takes the cache from its server. Answer is the
 * common way in: it parses the text and has the cache build a handler under a request key.
 * Documents are held per cache by id, apart from the handlers, so a later answer can change what
 * an earlier handler returns, and a request can be answered from documents that another one
 * brought in.
 */
using TLGameSettings.GameSettings;
using TLCore.Utils;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Backend;

[Collection("Global state")]
public class ResponseCacheTests : IDisposable
{
    readonly BackendHost m_host = new();
    readonly ServerCache m_cache;

    public ResponseCacheTests()
    {
        m_cache = m_host.Start().GetServerCache();
    }

    public void Dispose() => m_host.Dispose();

    static Dictionary<string, object> Json(string text) => (Dictionary<string, object>)JsonSerializer.JsonDecode(text);

    /// <summary>
    /// Tests that make several answers pass different keys, so that the answers count as different
    /// requests although they share documents. With toDisk the request asks for disk caching, which
    /// also marks its documents as important.
    /// </summary>
    ResponseObjectHandler Answer(string resources, string key = "k", bool toDisk = false) =>
        m_cache.CreateObjectHandler(Json(resources), new QueueItem("u", new Request { cacheToDisk = toDisk }) { cacheKey = key });

    [Fact]
    public void Hits_follow_the_order_and_unknown_documents_keep_their_slot()
    {
        var h = Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"object_id\":\"A\"},\"C\":{\"object_type\":\"nope\"}},\"order\":[\"A\",\"B\",\"C\"]}");
        // All three order entries count as hits, but only A yields a document: B is missing under
        // "hits" and C has an unknown type. Indexes 1 and 2 therefore read as null instead of
        // closing up.
        Assert.Equal(3, h.GetNumHits());
        Assert.Equal(1, h.GetNumHitIDs());
        Assert.NotNull(h.GetHitFromIndex<Bank>(0));
        Assert.Null(h.GetHitFromIndex(1));
        Assert.Null(h.GetHitFromIndex(2));
        Assert.Null(h.GetHitFromIndex(-1));
        // A is held as a Bank, so asking for it as a Player gives null rather than a cast
        // exception.
        Assert.Null(h.GetHitFromIndex<Player>(0));
        Assert.Equal("A", h.GetObjectId());
    }

    [Fact]
    public void Non_standard_resources_are_fixed()
    {
        var noOrder = Answer("{\"hits\":{\"X\":{\"object_type\":\"bank\"},\"Y\":{\"object_type\":\"bank\"}}}");
        // With no "order" given, the order comes from the keys of "hits".
        Assert.Equal(new[] { "X", "Y" }, noOrder.GetOrder());

        var byId = Answer("{\"object_id\":\"X\",\"X\":{\"object_type\":\"bank\"},\"extra\":{\"object_type\":\"currency\",\"object_id\":\"cur\"}}", "k2");
        // With no "hits" either, the top-level object_id names the single hit, and the other
        // object becomes a helper under its own key, "extra", not under its object_id "cur".
        Assert.Equal(new[] { "X" }, byId.GetOrder());
        Assert.NotNull(byId.GetHelperObject<Currency>("extra"));

        var settings = Answer("{\"hits\":{},\"order\":[],\"helper_objects\":{\"settings\":{\"game_id\":\"g\"},\"b\":{\"object_type\":\"bank\"}}}", "k3");
        var doc = settings.GetHelperObject<GameSettings>("settings");
        // The entry has neither object_type nor object_id; its key "settings" supplies both the
        // class and the id.
        Assert.Equal("settings", doc.objectID);
        Assert.NotNull(settings.GetHelperObject<Bank>("b"));
    }

    [Fact]
    public void A_newer_copy_replaces_the_held_one_for_every_handler_and_an_equal_one_keeps_it()
    {
        var first = Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"updated_on\":5,\"balances\":{\"coin\":1}}},\"order\":[\"A\"]}", "k1", toDisk: true);
        Assert.True(m_cache.GetObject("A").isImportant);
        Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"updated_on\":5,\"balances\":{\"coin\":2}}},\"order\":[\"A\"]}", "k2");
        // Only a greater updated_on replaces the held document: 5 against 5 keeps coin 1, then 6
        // brings coin 3. The first handler is never rebuilt, yet its reads follow the cache.
        Assert.Equal(1, first.GetHit<Bank>("A").balances["coin"]);
        Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"updated_on\":6,\"balances\":{\"coin\":3}}},\"order\":[\"A\"]}", "k3");
        Assert.Equal(3, first.GetHit<Bank>("A").balances["coin"]);
        Assert.True(m_cache.GetObject("A").isImportant); // the replacement keeps the held importance
        first.UpdateFromCacheFallback(); // as when the cache hands the held answer out again
        m_cache.RemoveObject("A");
        Assert.Equal(3, first.GetHit<Bank>("A").balances["coin"]); // still readable through the handler's fallback
    }

    [Fact]
    public void Helper_reads_by_class()
    {
        var h = Answer("{\"hits\":{},\"order\":[],\"helper_objects\":{\"s\":{\"object_type\":\"game\"},\"b1\":{\"object_type\":\"bank\"},\"b2\":{\"object_type\":\"bank\"}}}");
        Assert.Equal(2, h.GetHelperObjects<Bank>().Count);
        Assert.Equal(3, h.GetHelperObjects<ServerObjectDocument>().Count);
        // The list read accepts the base class and counts all three helpers, while the dictionary
        // read for that same class finds none and has to be asked for Bank itself.
        Assert.Empty(h.GetHelperObjectsDictionary<ServerObjectDocument>());
        Assert.Equal(new[] { "b1", "b2" }, h.GetHelperObjectsDictionary<Bank>().Keys);
        Assert.NotNull(h.GetHelperObject<Bank>());
    }

    [Fact]
    public void A_hit_search_synthesises_an_answer_as_old_as_its_oldest_document()
    {
        var request = new Request { hitCacheSearch = new CacheSearchCriteria(typeof(Bank)) };
        var item = new QueueItem("u", request) { cacheKey = "search" };
        // With no bank held the search gives null, not an empty answer.
        Assert.Null(m_cache.GetCachedObjectHandler(item));
        Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"updated_on\":500}},\"order\":[\"A\"]}", "other");
        var h = m_cache.GetCachedObjectHandler(item);
        Assert.Equal(500, h.GetCreationTime());
        // The synthesised handler is also stored under the searching item's key.
        Assert.Same(h, m_cache.RequestCache["search"]);
    }

    [Fact]
    public void Listed_ids_answer_only_when_all_are_held()
    {
        var request = new Request { cacheObjectIDs = new[] { "settings" } };
        var item = new QueueItem("u", request) { cacheKey = "set" };
        Assert.Null(m_cache.GetCachedObjectHandler(item));
        Answer("{\"hits\":{},\"order\":[],\"helper_objects\":{\"settings\":{\"updated_on\":77}}}", "whatever");
        var h = m_cache.GetCachedObjectHandler(item);
        // The id was brought in as a helper object of an unrelated request, and its updated_on of
        // 77 becomes the age of the answer, where it now reads as a hit.
        Assert.Equal(77, h.GetCreationTime());
        Assert.NotNull(h.GetHit<GameSettings>("settings"));
    }

    [Fact]
    public void Deleted_hits_are_dropped_and_client_made_documents_get_ids()
    {
        var h = Answer("{\"hits\":{\"A\":{\"object_type\":\"bank\",\"deleted_on\":3},\"B\":{\"object_type\":\"bank\"}},\"order\":[\"A\",\"B\"]}");
        h.RemoveDeletedHits();
        Assert.Equal(new[] { "B" }, h.GetOrder());
        var made = m_host.Server.CreateServerObject<Bank>();
        Assert.True(made.isTempObject);
        Assert.Equal("bank", made.objectType);
        Assert.Same(made, m_host.Server.GetObjectFromCache(made.objectID));
    }
}
