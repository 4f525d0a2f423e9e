/*
 * Keeps backend documents and answers in memory so that a request can be met from what was already
 * received. Incoming documents go through SetCacheItem, which chooses between the held copy and
 * the new one, and AddRequest files answers under the queue item's key. GetCachedObjectHandler is
 * the reading side: it tries the ids a request names, then the stored answer, then a search by
 * type and fields. Item ages are measured on the local clock, while creation times for handlers
 * start from the server-adjusted clock. Clear keeps only what is important, bound for disk or tied
 * to a queue item.
 */
using TLCore.Utils;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// The backend client's memory: every document received, by id, and the last answer per queue key.
/// All answers share the object cache, so a newer copy of a document replaces the older one for every
/// handler that names it. Its files are in ServerCache.Files.cs.
/// </summary>
public sealed partial class ServerCache
{
    /// <summary>
    /// Lookups hand out the stored item itself, so a change to its flag or time is seen by later
    /// callers.
    /// </summary>
    public sealed class CacheItem
    {
        public ServerObjectDocument objectData;
        public bool isImportant;
        /// <summary>
        /// Epoch milliseconds. SetCacheItem overwrites it when the same document arrives again, so
        /// it marks the latest arrival, not the first.
        /// </summary>
        public long createdTime;

        public CacheItem() { }

        public CacheItem(ServerObjectDocument objectData, bool isImportant, long createdTime)
        {
            this.objectData = objectData;
            this.isImportant = isImportant;
            this.createdTime = createdTime;
        }
    }

    OrderedDictionary<string, CacheItem> m_cachedObjects = new();
    OrderedDictionary<string, ResponseObjectHandler> m_requestCache = new();
    readonly Server m_server;
    readonly object m_cacheWriteLock = new();
    int m_fileToLoad = 1;

    public ServerCache(Server server)
    {
        m_server = server;
    }

    public Server GetServer() => m_server;

    /// <summary>
    /// The live dictionary, not a copy. Clear swaps in a new one, so a reference taken before it
    /// still shows the old contents.
    /// </summary>
    internal IReadOnlyDictionary<string, CacheItem> CachedObjects => m_cachedObjects;
    internal IReadOnlyDictionary<string, ResponseObjectHandler> RequestCache => m_requestCache;
    internal int FileToLoad => m_fileToLoad;

    long ServerNow() => m_server?.GetServerAdjustedEpochTimeMills() ?? TimeUtils.GetEpochTimeMills();

    // ----- objects -----

    public CacheItem GetObject(string id) => id != null && m_cachedObjects.TryGetValue(id, out var item) ? item : null;

    /// <summary>
    /// The returned item wraps the document passed in, even when SetCacheItem kept the held copy;
    /// GetObject gives the one in the cache.
    /// </summary>
    public CacheItem SetObject(string id, ServerObjectDocument document)
    {
        var item = new CacheItem(document, false, TimeUtils.GetEpochTimeMills());
        SetCacheItem(id, item);
        return item;
    }

    public void SetCacheItem(string id, CacheItem item)
    {
        if (id == null || item == null) return;
        if (!m_cachedObjects.TryGetValue(id, out var held))
        {
            m_cachedObjects[id] = item;
            return;
        }
        if (item.objectData != null && item.objectData.IsNewer(held.objectData))
        {
            // Importance belongs to the id, not the copy: without this line a refreshed document
            // would lose its protection from Clear.
            item.isImportant = held.isImportant;
            m_cachedObjects[id] = item;
            return;
        }
        // The incoming document is missing or no newer, so the held one stays and only its age
        // restarts.
        held.createdTime = item.createdTime;
    }

    public void RemoveObject(string id)
    {
        if (id != null) m_cachedObjects.Remove(id);
    }

    public void SetCacheItemImportant(string id, bool important)
    {
        var item = GetObject(id);
        if (item != null) item.isImportant = important;
    }

    /// <summary>
    /// The age must be strictly below the limit: with createdTime 1000 and maxTimeout 5000, the
    /// item is returned at 5999 and no longer at 6000.
    /// </summary>
    public CacheItem GetObjectWithinTimeout(string id, long maxTimeout)
    {
        var item = GetObject(id);
        return item != null && TimeUtils.GetEpochTimeMills() - item.createdTime < maxTimeout ? item : null;
    }

    public T CreateServerObject<T>() where T : ServerObjectDocument, new()
    {
        var doc = new T();
        var item = new CacheItem(doc, false, TimeUtils.GetEpochTimeMills());
        // The new id is the item's hash code followed by its creation time, joined as text: hash
        // 123 and time 4567 give "1234567". The document must be initialised before the next line
        // asks for its id.
        doc.Initialise(item.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture) + item.createdTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_cachedObjects[doc.GetObjectID()] = item;
        return doc;
    }

    // ----- answers -----

    public void AddRequest(string key, ResponseObjectHandler handler)
    {
        if (key == null || handler == null) return;
        m_requestCache[key] = handler;
    }

    /// <summary>
    /// The handler is returned even when it can't be filed: with no queue item, or one without a
    /// cache key, the caller holds it but later lookups won't find it.
    /// </summary>
    public ResponseObjectHandler CreateObjectHandler(Dictionary<string, object> resources, QueueItem queueItem)
    {
        var handler = new ResponseObjectHandler(resources, this);
        if (queueItem?.request?.cacheToDisk == true) handler.SetWriteToDisk(true);
        if (queueItem != null) AddRequest(queueItem.cacheKey, handler);
        var dependant = queueItem?.dependantObject?.GetObjectID();
        if (dependant != null) handler.DeletedDependantObjectID = dependant;
        return handler;
    }

    /// <summary>
    /// Needs a queue item with a request. Returns null when ids, stored answer and search all come
    /// up empty; a search that succeeds is filed under the cache key, so the next call finds it
    /// there.
    /// </summary>
    public ResponseObjectHandler GetCachedObjectHandler(QueueItem queueItem)
    {
        var handler = CheckForCachedObjects(queueItem) ?? CheckForCachedRequest(queueItem);
        var request = queueItem.request;
        if (handler != null)
        {
            if (request.hitCacheSearch is { includeInServerResponse: true }) handler.SearchCache(request.hitCacheSearch, request.helperCacheSearch);
            return handler;
        }
        if (request.hitCacheSearch == null) return null;
        var hits = SearchCache(request.hitCacheSearch);
        if (hits.Count == 0) return null;
        // The answer counts as being as old as its oldest document. With the server time at 1000,
        // hits updated at 900 and 700 and a helper at 800, created ends as 700.
        long created = ServerNow();
        foreach (var doc in hits) created = Math.Min(created, doc.updatedOn);
        var helpers = new List<ServerObjectDocument>();
        if (request.helperCacheSearch != null)
        {
            foreach (var search in request.helperCacheSearch)
            {
                if (search == null) continue;
                foreach (var doc in SearchCache(search))
                {
                    helpers.Add(doc);
                    created = Math.Min(created, doc.updatedOn);
                }
            }
        }
        handler = new ResponseObjectHandler(hits.ToArray(), helpers.ToArray(), this, created);
        AddRequest(queueItem.cacheKey, handler);
        return handler;
    }

    public ResponseObjectHandler CheckForCachedObjects(QueueItem queueItem)
    {
        var request = queueItem.request;
        if (request.cacheObjectIDs == null || request.cacheObjectIDs.Length == 0) return null;
        var helperKeys = new List<string>();
        if (!HasAllCacheObjects(request, helperKeys)) return null;
        var handler = GenerateHandlerWithCachedObjects(request, helperKeys);
        AddRequest(queueItem.cacheKey, handler);
        return handler;
    }

    /// <summary>
    /// Checks that each requested id is held with its document, and fills helperKeys with the
    /// dependencies found. On false the list may be partly filled, and a dependency shared by two
    /// documents is listed twice.
    /// </summary>
    public bool HasAllCacheObjects(Request request, List<string> helperKeys)
    {
        foreach (var id in request.cacheObjectIDs)
        {
            var item = GetObject(id);
            if (item?.objectData == null) return false;
            var deps = item.objectData.GetCacheDependecies();
            if (deps == null) continue;
            foreach (var dep in deps)
            {
                var depItem = GetObject(dep);
                if (depItem?.objectData != null)
                {
                    // Only dependencies are populated here; the requested documents themselves are
                    // not.
                    depItem.objectData.Populate();
                    helperKeys.Add(dep);
                }
                else if (request.requireCacheDependencies) return false;
            }
        }
        return true;
    }

    public ResponseObjectHandler GenerateHandlerWithCachedObjects(Request request, List<string> helperKeys)
    {
        var hits = request.cacheObjectIDs.Select(id => GetObject(id)?.objectData).Where(d => d != null).ToArray();
        var helpers = helperKeys.Select(id => GetObject(id)?.objectData).Where(d => d != null).ToArray();
        long created = ServerNow();
        foreach (var d in hits.Concat(helpers)) created = Math.Min(created, d.updatedOn);
        return new ResponseObjectHandler(hits, helpers, this, created);
    }

    public ResponseObjectHandler CheckForCachedRequest(QueueItem queueItem)
    {
        if (queueItem.cacheKey == null || !m_requestCache.TryGetValue(queueItem.cacheKey, out var handler)) return null;
        // The stored handler is reused between requests, so it is refreshed from the cache before
        // being handed out again.
        handler.UpdateFromCacheFallback();
        return handler;
    }

    /// <summary>
    /// Matches the type and its subclasses. Criteria without fields match on type alone, and
    /// criteria without a type find nothing.
    /// </summary>
    public List<ServerObjectDocument> SearchCache(CacheSearchCriteria criteria)
    {
        var found = new List<ServerObjectDocument>();
        if (criteria?.type == null) return found;
        foreach (var item in m_cachedObjects.Values)
        {
            var doc = item.objectData;
            if (doc == null || !criteria.type.IsInstanceOfType(doc)) continue;
            if (criteria.fieldData != null && criteria.fieldData.Count > 0)
            {
                var table = doc.GenerateHashTable(false);
                // Fields are compared by their text, so a number 5 matches "5", and a document
                // lacking one of the fields is passed over.
                bool match = criteria.fieldData.All(kv => table.TryGetValue(kv.Key, out var v) && v?.ToString() == kv.Value);
                if (!match) continue;
            }
            found.Add(doc);
        }
        return found;
    }

    /// <summary>
    /// Objects go first because they supply the queue keys whose answers must survive: a document
    /// depending on a queue item with key "a" keeps both itself and the answer stored under "a".
    /// </summary>
    public void Clear()
    {
        var keptObjects = new OrderedDictionary<string, CacheItem>();
        var dependantKeys = new HashSet<string>();
        foreach (var kv in m_cachedObjects)
        {
            var dep = kv.Value.objectData?.QueueItemDependancy as QueueItem;
            if (dep != null || kv.Value.isImportant) keptObjects[kv.Key] = kv.Value;
            if (dep?.cacheKey != null) dependantKeys.Add(dep.cacheKey);
        }
        var keptRequests = new OrderedDictionary<string, ResponseObjectHandler>();
        foreach (var kv in m_requestCache)
            if (kv.Value.IsImportant() || kv.Value.ShouldWriteToDisk() || dependantKeys.Contains(kv.Key)) keptRequests[kv.Key] = kv.Value;
        m_cachedObjects = keptObjects;
        m_requestCache = keptRequests;
    }

    public void CachedRequestSuccess(ResponseObjectHandler handler) { }
    public void CachedRequestFailed(Dictionary<string, object> error) { }
    public void SaveSuccess() { }
    public void LoadSuccess() { }
    /// <summary>
    /// Moves on to the next file number: the first failure takes it from 1 to 2.
    /// </summary>
    public void FailedLoad() => m_fileToLoad++;
}
