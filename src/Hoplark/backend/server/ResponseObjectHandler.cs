/*
 * Turns a backend answer into typed documents, stores them in the shared ServerCache and keeps
 * their ids, split into hits and helper objects. Ids come from ParseResponseData for a fresh
 * answer, from BuildFromCache or SearchCache for documents already cached, and from
 * LoadFromHashtable or LoadFromRecord for a saved handler. Reads go to the cache first and then to
 * m_cacheFallback, which remembers the cache items seen earlier. After LoadFromRecord the id sets
 * stay empty until HandlePostDeserialize supplies the cache.
 */
using Engine;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// One parsed backend answer: the ids of its hits (in answer order) and of its helper objects. Documents
/// are read from the shared object cache at the moment of the call, so every holder sees the newest copy.
/// </summary>
public sealed class ResponseObjectHandler : TLGameSettings.GameSettings.IGameSettingsAnswer
{
    public static readonly string[] s_mandatoryServerProperties = { "hits", "order" };
    /// <summary>
    /// FixNonStandard leaves these keys at the top level of an answer and moves the others into
    /// "helper_objects".
    /// </summary>
    public static readonly string[] s_standardServerProperties = { "hits", "order", "helper_objects", "creation_key", "extra_data" };

    long m_creationTime;
    string m_creationKey;
    /// <summary>
    /// Positions follow the answer, so an entry may be null or name an id without a document. The
    /// array itself is null until something fills it.
    /// </summary>
    string[] m_order;
    /// <summary>
    /// These two lists carry the ids across saving and loading. PrepareForSerialize or
    /// LoadFromRecord fills them, and HandlePostDeserialize moves them into the sets and clears
    /// them.
    /// </summary>
    List<string> m_serializableHitObjectIDs;
    List<string> m_serializableHelperObjectIDs;
    OrderedSet m_hitObjectIDs = new();
    OrderedSet m_helperObjectIDs = new();
    ServerCache m_cache;
    string m_deletedDependantObjectID;
    bool m_writeToDisk;
    bool m_important;
    /// <summary>
    /// Last known cache item for an id. It keeps a document readable after the cache has dropped
    /// it; values may be null, so readers check the item as well as the key.
    /// </summary>
    Dictionary<string, ServerCache.CacheItem> m_cacheFallback = new();

    public ResponseObjectHandler(ServerCache cache)
    {
        m_cache = cache;
    }

    public ResponseObjectHandler(Dictionary<string, object> resources, ServerCache cache)
    {
        m_cache = cache;
        m_creationTime = AdjustedNow(cache);
        ParseResponseData(resources);
    }

    public ResponseObjectHandler(ServerObjectDocument[] hits, ServerObjectDocument[] helperObjects, ServerCache cache)
    {
        m_cache = cache;
        m_creationTime = AdjustedNow(cache);
        BuildFromCache(hits, helperObjects);
    }

    public ResponseObjectHandler(ServerObjectDocument[] hits, ServerObjectDocument[] helperObjects, ServerCache cache, long createdOnTime)
    {
        m_cache = cache;
        m_creationTime = createdOnTime;
        BuildFromCache(hits, helperObjects);
    }

    /// <summary>
    /// Uses the server's adjusted clock when the cache has a server, and the device clock
    /// otherwise.
    /// </summary>
    static long AdjustedNow(ServerCache cache) =>
        cache?.GetServer()?.GetServerAdjustedEpochTimeMills() ?? TLCore.Utils.TimeUtils.GetEpochTimeMills();

    // ----- parsing -----

    public void ParseResponseData(Dictionary<string, object> resources)
    {
        resources ??= new Dictionary<string, object>();
        // The count catches extra keys cheaply. "hits", "order", "helper_objects" and
        // "creation_key" make four, so such an answer also passes through FixNonStandard, which
        // leaves those keys where they are.
        bool nonStandard = resources.Count > 3 || !resources.ContainsKey("hits") || !resources.ContainsKey("order");
        if (nonStandard) FixNonStandard(resources);

        m_creationKey = resources.GetValueOrDefault("creation_key") as string;

        var hits = resources.GetValueOrDefault("hits") as Dictionary<string, object>;
        List<string> order;
        // Without a list under "order" the keys of the hits give the order, and without hits it is
        // empty.
        if (resources.GetValueOrDefault("order") is IList<object> list)
            order = list.Select(o => o?.ToString()).ToList();
        else order = hits?.Keys.ToList() ?? new List<string>();
        m_order = new string[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var id = order[i];
            // The id is recorded before the checks below so that indexes keep matching the answer.
            // With order a, b, c and no table for b, GetNumHits gives 3, GetNumHitIDs gives 2 and
            // GetHitFromIndex(1) gives null.
            m_order[i] = id;
            if (id == null || hits == null || hits.GetValueOrDefault(id) is not Dictionary<string, object> table) continue;
            var doc = ServerObjectFactory.CreateInstance(table.GetValueOrDefault("object_type") as string);
            if (doc == null) continue;
            doc.ParseResponse(table, true);
            m_hitObjectIDs.Add(id);
            // The handler holds the document through the cache item alone; without a cache the id
            // is recorded, but reading it gives null.
            if (m_cache != null) m_cacheFallback[id] = m_cache.SetObject(id, doc);
        }

        if (resources.GetValueOrDefault("helper_objects") is Dictionary<string, object> helpers)
        {
            foreach (var kv in helpers)
            {
                // Plain values can occur here, for example the "object_id" text that
                // FixNonStandard moved in with the other keys.
                if (kv.Value is not Dictionary<string, object> table) continue;
                // The settings table gets its type and id from its key. This must come before
                // CreateInstance reads the type and ParseResponse reads the table.
                if (kv.Key == "settings")
                {
                    table["object_type"] = "game";
                    table["object_id"] = "settings";
                }
                var doc = ServerObjectFactory.CreateInstance(table.GetValueOrDefault("object_type") as string);
                if (doc == null) continue;
                doc.ParseResponse(table, true);
                m_helperObjectIDs.Add(kv.Key);
                // Helpers are cached under their key in the answer, which is also the id that
                // GetHelperObject expects.
                if (m_cache != null) m_cacheFallback[kv.Key] = m_cache.SetObject(kv.Key, doc);
            }
        }

        if (resources.GetValueOrDefault("extra_data") is Dictionary<string, object> extra)
        {
            // A key in the extra data takes precedence over the top-level one read earlier.
            if (extra.TryGetValue("creation_key", out var key) && key is string k) m_creationKey = k;
            // Sent last, so that listeners reading the shared cache find this answer's documents
            // already stored.
            ServerEvents.SendExtraDataEvent(extra);
        }
    }

    /// <summary>
    /// Rewrites the caller's table in place into the standard layout. For example, object_id "p1"
    /// with tables under p1 and x becomes hits with p1, order p1, and helper_objects with x and the
    /// object_id text.
    /// </summary>
    static void FixNonStandard(Dictionary<string, object> resources)
    {
        if (resources.GetValueOrDefault("hits") is not Dictionary<string, object> hits) resources["hits"] = hits = new Dictionary<string, object>();
        // A missing order is the keys of the hits, as for a standard answer.
        if (resources.GetValueOrDefault("order") is not List<object> order) resources["order"] = order = hits.Keys.Cast<object>().ToList();
        if (resources.GetValueOrDefault("helper_objects") is not Dictionary<string, object> helpers) resources["helper_objects"] = helpers = new Dictionary<string, object>();
        // The answer names its main object by id and carries it under that id. An id equal to a
        // standard key is refused, since moving it would take away a part of the layout.
        if (resources.GetValueOrDefault("object_id") is string v && resources.TryGetValue(v, out var entry) && !s_standardServerProperties.Contains(v))
        {
            hits[v] = entry;
            order.Add(v);
            // Removed here so that the loop below does not file the main object as a helper too.
            resources.Remove(v);
        }
        // The keys are copied first because the loop removes entries from the table.
        foreach (var key in resources.Keys.ToArray())
        {
            if (s_standardServerProperties.Contains(key)) continue;
            helpers[key] = resources[key];
            resources.Remove(key);
        }
    }

    /// <summary>
    /// Takes ids from the documents but does not store the documents, so they should already be in
    /// the cache. Null or empty hits leave m_order as it was, which is null in a new handler.
    /// </summary>
    public void BuildFromCache(ServerObjectDocument[] hits, ServerObjectDocument[] helperObjects)
    {
        if (hits != null && hits.Length > 0)
        {
            m_order = hits.Select(h => h?.GetObjectID()).ToArray();
            foreach (var id in m_order)
            {
                if (id == null) continue;
                m_hitObjectIDs.Add(id);
                m_cacheFallback[id] = m_cache?.GetObject(id);
            }
        }
        if (helperObjects == null) return;
        foreach (var h in helperObjects)
        {
            var id = h?.GetObjectID();
            if (id == null) continue;
            m_helperObjectIDs.Add(id);
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }

    /// <summary>
    /// Renews the remembered items from the cache. An id that the cache no longer holds keeps its
    /// earlier item, which is what makes the fallback useful.
    /// </summary>
    public void UpdateFromCacheFallback()
    {
        if (m_cache == null) return;
        foreach (var id in m_hitObjectIDs.Concat(m_helperObjectIDs))
        {
            var item = m_cache.GetObject(id);
            if (item != null) m_cacheFallback[id] = item;
        }
    }

    public void SearchCache(CacheSearchCriteria hitSearch, CacheSearchCriteria[] helperSearches)
    {
        // Without a hit search the helper searches are skipped too.
        if (hitSearch == null || m_cache == null) return;
        var found = m_cache.SearchCache(hitSearch);
        // New matches go in front in reverse search order. If the search finds a, b, c and the
        // order is b, x, then b is skipped as known and the result is c, a, b, x.
        found.Reverse();
        var front = new List<string>();
        foreach (var doc in found)
        {
            var id = doc.GetObjectID();
            if (id == null || m_hitObjectIDs.Contains(id) || m_cache.GetObject(id) == null) continue;
            front.Add(id);
            m_hitObjectIDs.Add(id);
            m_cacheFallback[id] = m_cache.GetObject(id);
        }
        if (front.Count > 0) m_order = front.Concat(m_order ?? Array.Empty<string>()).ToArray();
        if (helperSearches != null)
        {
            foreach (var search in helperSearches)
            {
                if (search == null) continue;
                foreach (var doc in m_cache.SearchCache(search))
                {
                    var id = doc.GetObjectID();
                    if (id == null) continue;
                    m_helperObjectIDs.Add(id);
                    m_cacheFallback[id] = m_cache.GetObject(id);
                }
            }
        }
        CheckForRemovedObjects();
    }

    public void CheckForRemovedObjects()
    {
        if (m_order == null) return;
        var kept = m_order.Where(id =>
        {
            // An id passes when no document is remembered for it, because there is nothing to
            // judge it by.
            if (id == null || !m_cacheFallback.TryGetValue(id, out var item) || item?.objectData == null) return true;
            // Rejects a temporary document that the cache no longer holds; a lasting document
            // passes even when it is gone from the cache.
            return !(item.objectData.isTempObject && m_cache?.GetObject(id) == null);
        }).ToArray();
        if (kept.Length != m_hitObjectIDs.Count) m_order = kept;
    }

    public void RemoveDeletedHits()
    {
        if (m_order == null) return;
        var order = m_order.ToList();
        // Going backwards keeps the indexes still to be visited valid after RemoveAt.
        for (int i = order.Count - 1; i >= 0; i--)
        {
            if (GetHit(order[i]) is ServerObjectDocument doc && doc.deletedOn != 0)
            {
                // The fallback entry stays, so GetCacheFallbackObject can still return the deleted
                // document.
                m_hitObjectIDs.Remove(order[i]);
                order.RemoveAt(i);
            }
        }
        m_order = order.ToArray();
    }

    // ----- reading -----

    ServerObjectBase Read(OrderedSet set, string id)
    {
        // An id outside the given set gives null even if the shared cache holds it, so a handler
        // exposes its own answer's documents and keeps hits apart from helpers.
        if (id == null || !set.Contains(id)) return null;
        var doc = m_cache?.GetObject(id)?.objectData;
        // The remembered item is used when the cache has no document; Populate then runs on
        // whichever was found before it is returned.
        if (doc == null && m_cacheFallback.TryGetValue(id, out var item)) doc = item?.objectData;
        doc?.Populate();
        return doc;
    }

    public ServerObjectBase GetHit(string id) => Read(m_hitObjectIDs, id);
    public T GetHit<T>(string id) where T : ServerObjectBase => GetHit(id) as T;

    /// <summary>
    /// An index out of range gives null, and so can one in range whose id has no document, so
    /// callers must check the result.
    /// </summary>
    public ServerObjectBase GetHitFromIndex(int index) =>
        m_order == null || index < 0 || index >= m_order.Length ? null : GetHit(m_order[index]);

    public T GetHitFromIndex<T>(int index) where T : ServerObjectBase => GetHitFromIndex(index) as T;

    /// <summary>
    /// Counts positions in the order and is the bound for GetHitFromIndex; GetNumHitIDs counts
    /// distinct ids with a parsed or cached hit behind them.
    /// </summary>
    public int GetNumHits() => m_order?.Length ?? 0;
    public int GetNumHitIDs() => m_hitObjectIDs.Count;
    public string[] GetOrder() => m_order;

    /// <summary>The first id of the order; null (not an exception) for an answer without one.</summary>
    public string GetObjectId() => m_order != null && m_order.Length > 0 ? m_order[0] : null;

    public ServerObjectBase GetHelperObject(string id) => Read(m_helperObjectIDs, id);
    public T GetHelperObject<T>(string id) where T : ServerObjectBase => GetHelperObject(id) as T;

    /// <summary>
    /// Returns the first match in insertion order. The type is tested on the cached document, so a
    /// helper that survives in the fallback alone is passed over.
    /// </summary>
    public T GetHelperObject<T>() where T : ServerObjectBase
    {
        foreach (var id in m_helperObjectIDs)
            if (m_cache?.GetObject(id)?.objectData is T) return GetHelperObject(id) as T;
        return null;
    }

    public List<T> GetHelperObjects<T>() where T : ServerObjectBase
    {
        var list = new List<T>();
        foreach (var id in m_helperObjectIDs)
            if (m_cache?.GetObject(id)?.objectData is T && GetHelperObject(id) is T doc) list.Add(doc);
        return list;
    }

    /// <summary>
    /// Requires the exact type, whereas GetHelperObjects also accepts subclasses. The map's keys
    /// are the helper ids.
    /// </summary>
    public Dictionary<string, T> GetHelperObjectsDictionary<T>() where T : ServerObjectBase
    {
        var map = new Dictionary<string, T>();
        foreach (var id in m_helperObjectIDs)
        {
            var held = m_cache?.GetObject(id)?.objectData;
            if (held != null && held.GetType() == typeof(T) && GetHelperObject(id) is T doc) map[id] = doc;
        }
        return map;
    }

    /// <summary>
    /// Reads the remembered item without asking the cache or the id sets, so the result may be
    /// older than what GetHit returns.
    /// </summary>
    public ServerObjectBase GetCacheFallbackObject(string id)
    {
        if (id == null || !m_cacheFallback.TryGetValue(id, out var item) || item?.objectData == null) return null;
        item.objectData.Populate();
        return item.objectData;
    }

    public string GetCreationKey() => m_creationKey;
    public long GetCreationTime() => m_creationTime;

    /// <summary>
    /// Live views of the sets, not copies: the handler must not gain or lose ids while a caller
    /// enumerates them.
    /// </summary>
    internal IEnumerable<string> HitIds => m_hitObjectIDs;
    internal IEnumerable<string> HelperIds => m_helperObjectIDs;

    /// <summary>The creation key is a secret: only whether there is one is shown.</summary>
    public override string ToString() =>
        "ResponseObjectHandler\n  creation time: " + m_creationTime
        + "\n  creation key: " + (string.IsNullOrEmpty(m_creationKey) ? "none" : "set")
        + "\n  hits: " + m_hitObjectIDs.Count + "\n  helper objects: " + m_helperObjectIDs.Count;

    // ----- flags -----

    public void SetWriteToDisk(bool flag)
    {
        m_writeToDisk = flag;
        SetObjectsAsImportant(flag);
    }

    public bool ShouldWriteToDisk() => m_writeToDisk;

    public void SetImportant(bool flag)
    {
        m_important = flag;
        SetObjectsAsImportant(flag);
    }

    public bool IsImportant() => m_important;

    /// <summary>
    /// Both SetWriteToDisk and SetImportant end here and pass their flag to the same cache items,
    /// whatever the other flag says. Ids added later are not marked until one of them is called
    /// again.
    /// </summary>
    public void SetObjectsAsImportant(bool flag)
    {
        if (m_cache == null) return;
        foreach (var id in m_hitObjectIDs) m_cache.SetCacheItemImportant(id, flag);
        foreach (var id in m_helperObjectIDs) m_cache.SetCacheItemImportant(id, flag);
    }

    public string DeletedDependantObjectID
    {
        get => m_deletedDependantObjectID;
        set => m_deletedDependantObjectID = value;
    }

    // ----- the cache file -----

    public void PrepareForSerialize()
    {
        // Copies the ids into the lists and marks the cached documents for writing, so that the
        // saved ids have documents to refer to on loading.
        m_serializableHitObjectIDs = m_hitObjectIDs.ToList();
        m_serializableHelperObjectIDs = m_helperObjectIDs.ToList();
        foreach (var id in m_hitObjectIDs.Concat(m_helperObjectIDs)) m_cache?.GetObject(id)?.objectData?.SetWriteToDisk();
    }

    /// <summary>
    /// Hands the remembered documents back to the cache, marked for writing, so that those dropped
    /// in the meantime are available under their ids again.
    /// </summary>
    public void StuffCache()
    {
        if (m_cache == null) return;
        foreach (var kv in m_cacheFallback)
        {
            var doc = kv.Value?.objectData;
            if (doc == null) continue;
            doc.SetWriteToDisk();
            m_cache.SetObject(kv.Key, doc);
        }
    }

    /// <summary>
    /// Second step after LoadFromRecord. The cache should hold its documents by now, because the
    /// fallback items are looked up here. A second call would empty the handler: the sets are
    /// rebuilt from lists that the first call cleared.
    /// </summary>
    public void HandlePostDeserialize(ServerCache cache)
    {
        m_cache = cache;
        m_hitObjectIDs = new OrderedSet();
        m_helperObjectIDs = new OrderedSet();
        m_cacheFallback = new Dictionary<string, ServerCache.CacheItem>();
        foreach (var id in m_serializableHitObjectIDs ?? new List<string>())
        {
            if (id == null) continue;
            // The id is kept even when the cache has no document for it; a read then gives null
            // unless one is stored later.
            m_hitObjectIDs.Add(id);
            var item = cache?.GetObject(id);
            if (item != null) m_cacheFallback[id] = item;
        }
        foreach (var id in m_serializableHelperObjectIDs ?? new List<string>())
        {
            if (id == null) continue;
            m_helperObjectIDs.Add(id);
            m_cacheFallback[id] = cache?.GetObject(id);
        }
        m_serializableHitObjectIDs = null;
        m_serializableHelperObjectIDs = null;
    }

    /// <summary>The handler's table in the JSON cache layout and in the cache record.</summary>
    public Dictionary<string, object> GenerateHashTable()
    {
        // Building the table also marks the cached documents for writing, as the table itself
        // carries nothing but their ids.
        foreach (var id in m_hitObjectIDs.Concat(m_helperObjectIDs)) m_cache?.GetObject(id)?.objectData?.SetWriteToDisk();
        return new Dictionary<string, object>
        {
            ["creation_time"] = m_creationTime,
            ["creation_key"] = m_creationKey,
            ["order"] = (m_order ?? Array.Empty<string>()).Cast<object>().ToList(),
            ["hit_ids"] = m_hitObjectIDs.Cast<object>().ToList(),
            ["helper_object_ids"] = m_helperObjectIDs.Cast<object>().ToList(),
        };
    }

    /// <summary>
    /// Loads in one step, so the cache must have been given to the constructor and filled
    /// beforehand. Ids are added to those already present, not put in their place.
    /// </summary>
    public void LoadFromHashtable(Dictionary<string, object> table)
    {
        if (table == null) return;
        m_creationTime = RequestData.ToLong(table.GetValueOrDefault("creation_time"), 0);
        m_creationKey = table.GetValueOrDefault("creation_key") as string;
        m_order = (table.GetValueOrDefault("order") as IList<object>)?.Select(o => o?.ToString()).ToArray();
        foreach (var id in Ids(table.GetValueOrDefault("hit_ids")))
        {
            m_hitObjectIDs.Add(id);
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
        foreach (var id in Ids(table.GetValueOrDefault("helper_object_ids")))
        {
            m_helperObjectIDs.Add(id);
            m_cacheFallback[id] = m_cache?.GetObject(id);
        }
    }

    /// <summary>Fills the fields that the cache record keeps; the id sets come from the record's lists.</summary>
    internal void LoadFromRecord(Dictionary<string, object> table)
    {
        // No cache is needed yet: the ids wait in the lists until HandlePostDeserialize.
        m_creationTime = RequestData.ToLong(table.GetValueOrDefault("creation_time"), 0);
        m_creationKey = table.GetValueOrDefault("creation_key") as string;
        m_order = (table.GetValueOrDefault("order") as IList<object>)?.Select(o => o?.ToString()).ToArray();
        m_serializableHitObjectIDs = Ids(table.GetValueOrDefault("hit_ids")).ToList();
        m_serializableHelperObjectIDs = Ids(table.GetValueOrDefault("helper_object_ids")).ToList();
    }

    /// <summary>
    /// A value that is not a list gives no ids, and entries that are not text, including null, are
    /// left out.
    /// </summary>
    static IEnumerable<string> Ids(object value) =>
        value is IList<object> list ? list.OfType<string>() : Enumerable.Empty<string>();

    /// <summary>A set that enumerates in insertion order.</summary>
    sealed class OrderedSet : IEnumerable<string>
    {
        readonly OrderedDictionary<string, bool> m_items = new();
        public int Count => m_items.Count;
        /// <summary>
        /// An id already present keeps its first position, and the result is false.
        /// </summary>
        public bool Add(string id) => m_items.TryAdd(id, true);
        /// <summary>
        /// Null is answered with false because ContainsKey would throw on it.
        /// </summary>
        public bool Contains(string id) => id != null && m_items.ContainsKey(id);
        public bool Remove(string id) => m_items.Remove(id);
        public IEnumerator<string> GetEnumerator() => m_items.Keys.GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
