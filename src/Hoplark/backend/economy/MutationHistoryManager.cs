using System.Globalization;
using Engine;
using Engine.Storage;
using TLCore;
using TLCore.Utils;
using TLMarket.Events;
using TLServer.Requests;
using TLServer.Server;

namespace TLMarket.Market;

/// <summary>
/// The journal of changes: every currency and inventory change the backend has not yet acknowledged.
/// Each entry sits under its own preference key and every write reaches the disk before the call
/// returns, so a crash leaves the journal as it was before or after the change, never between.
/// Entries go to the backend in batches; its answer names the highest index applied, and the journal
/// then deletes those entries.
/// </summary>
public partial class MutationHistoryManager
{
    public const string MUTATION_INDEX = "transhist_transaction_id";
    public const string LAST_MUTATION_INDEX = "last_transhist_transaction_id";
    public const string TRANSACTION = "transhist_transaction_";
    public const string TYPE_TRANSACTION = "transaction";
    public const int DEFAULT_TIMEOUT = 10000;
    public const int DEFAULT_POSITIVE_MUTATIONS_COUNT = 10;
    const string NO_DESCRIPTION = "none";
    /// <summary>Where the response cache keeps the last acknowledgement, beside the bank it was answered with.</summary>
    public const string ACKNOWLEDGEMENT_CACHE_KEY = "journal_acknowledgement";

    int m_currentMutationIndex = 1;
    int m_lastMutationIndexSent;
    // The highest index any upload of this run carried: an acknowledgement never reaches past it.
    int m_highestMutationIndexUploaded;

    readonly Dictionary<ObjectType, Dictionary<string, List<Mutation>>> m_mutationTree = NewTables<List<Mutation>>();
    readonly Dictionary<ObjectType, Dictionary<string, int>> m_mutationSums = NewTables<int>();
    readonly Dictionary<ObjectType, Dictionary<string, int>> m_mutationCaps = NewTables<int>();

    Mutation m_lastMutation;
    bool m_lastMutationCanMerge;
    bool m_allowSend;
    int m_positiveMutationsCount;
    long m_lastSendTime;
    int m_timeOutMax = DEFAULT_TIMEOUT;
    int m_countMax = DEFAULT_POSITIVE_MUTATIONS_COUNT;

    PreferenceStore m_store;
    PreferenceStore Store => m_store ??= PreferenceStore.Current;
    // Inside a batch the writes are saved together at its end, and events and uploads wait for that save.
    int m_batchDepth;
    int m_deferredCurrencyEvents;
    readonly List<Action> m_afterCommit = new();
    bool m_deferredSend;
    bool m_saveFailed;
    // What the change under way is undone to when its save fails.
    Undo m_undo;
    // Acknowledged entries whose bank is in the response cache in memory but not yet in its file: they no
    // longer count, and their keys stay on disk until a cache file holds that bank.
    readonly List<Mutation> m_coveredNotDeleted = new();
    // The bank and inventory documents in the cache that hold exactly the acknowledged entries, by id.
    readonly Dictionary<string, ServerObjectDocument> m_pairedDocuments = new(StringComparer.Ordinal);

    /// <summary>The market's bank and inventory managers see each acknowledgement before its entries are deleted.</summary>
    public Action<ResponseObjectHandler> AcknowledgementTaken;

    sealed class Undo
    {
        public int nextIndex;
        public Mutation lastMutation;
        public bool lastMutationCanMerge;
        public int positiveMutationsCount;
        public bool allowSend;
        public readonly List<Action> steps = new();
    }

    static Dictionary<ObjectType, Dictionary<string, T>> NewTables<T>() => new()
    {
        [ObjectType.BANK] = new Dictionary<string, T>(StringComparer.Ordinal),
        [ObjectType.INVENTORY] = new Dictionary<string, T>(StringComparer.Ordinal),
    };

    public int CurrentMutationIndex => m_currentMutationIndex;
    public int LastMutationIndexSent => m_lastMutationIndexSent;
    public int TimeOutMax => m_timeOutMax;
    public int CountMax => m_countMax;

    /// <summary>Every pending entry, in index order.</summary>
    public List<Mutation> GetPendingMutations()
    {
        var list = ComposeAllServerMutationsList(ObjectType.BANK);
        list.AddRange(ComposeAllServerMutationsList(ObjectType.INVENTORY));
        list.Sort(CompareMutations);
        return list;
    }

    // ----- start -----

    public void Initialise()
    {
        ReadSettings();
        LoadMutationTreeFromDisk();
        RememberCachedBalances();
        MarketEvents.BankFetched += OnBalancesFetched;
        MarketEvents.InventoryFetched += OnBalancesFetched;
        RequestSendToServer(true);
    }

    void ReadSettings()
    {
        TLGameSettings.GameSettings.MutationHistorySettings settings = null;
        try { settings = Zozidovi.GameSettings?.GetGameSettings()?.mutationHistorySettings; }
        catch (Exception e) { Log.Exception(e, "[Market] journal settings"); }
        ApplySettings(settings);
    }

    /// <summary>The send rule's limits from the settings group, never below the defaults; none keeps the defaults.</summary>
    public void ApplySettings(TLGameSettings.GameSettings.MutationHistorySettings settings)
    {
        if (settings == null) return;
        m_timeOutMax = Math.Max(DEFAULT_TIMEOUT, settings.defaultTimeOut);
        m_countMax = Math.Max(DEFAULT_POSITIVE_MUTATIONS_COUNT, settings.defaultPositiveMutationsCount);
    }

    /// <summary>
    /// Reads the counters and every stored entry back. The entries are found by their keys, not by the
    /// counter: a counter that is missing or behind (a damaged store loses its last keys first) is rebuilt
    /// past every entry found, the acknowledged index and the acknowledgement held with the cached bank,
    /// so no rescued entry is dropped and no index is used twice. Entries that the cached bank already
    /// holds (its acknowledgement reached the cache file but not the store) are not counted again.
    /// </summary>
    public void LoadMutationTreeFromDisk()
    {
        m_store = PreferenceStore.Current;
        bool hasCounter = Store.KindOf(MUTATION_INDEX) == PreferenceKind.Int;
        int storedNext = Store.GetInt(MUTATION_INDEX, 1);
        m_lastMutationIndexSent = Math.Max(0, Store.GetInt(LAST_MUTATION_INDEX, 0));
        foreach (var table in m_mutationTree.Values) table.Clear();
        foreach (var table in m_mutationSums.Values) table.Clear();
        m_coveredNotDeleted.Clear();
        m_lastMutation = null;
        m_lastMutationCanMerge = false;
        bool changed = false;

        var found = StoredEntryIndices();
        int highestFound = found.Count > 0 ? found[^1] : 0;
        int cachedAck = CachedAcknowledgedIndex();
        int floor = Math.Max(Math.Max(highestFound, m_lastMutationIndexSent), cachedAck);
        m_currentMutationIndex = storedNext;
        bool anythingStored = hasCounter || found.Count > 0 || m_lastMutationIndexSent > 0 || cachedAck > 0;
        if (anythingStored && (!hasCounter || storedNext <= floor))
        {
            int rebuilt = floor == int.MaxValue ? floor : floor + 1;
            Log.Error("[Market] journal index counter " + (hasCounter ? "behind (" + storedNext + ")" : "missing")
                + "; rebuilt as " + rebuilt + " from " + found.Count + " stored entries, acknowledged index "
                + m_lastMutationIndexSent + " and cached acknowledgement " + cachedAck + ".");
            m_currentMutationIndex = rebuilt;
            Store.SetInt(MUTATION_INDEX, m_currentMutationIndex);
            changed = true;
        }
        if (cachedAck > m_lastMutationIndexSent)
        {
            Log.Warning("[Market] the cached bank holds the journal up to " + cachedAck + " (stored acknowledgement "
                + m_lastMutationIndexSent + "); those entries are not counted again.");
            m_lastMutationIndexSent = cachedAck;
            Store.SetInt(LAST_MUTATION_INDEX, cachedAck);
            changed = true;
        }

        int rescued = 0;
        foreach (int index in found)
        {
            if (index <= m_lastMutationIndexSent)
            {
                // Acknowledged and held by the bank: only the key was left.
                Store.DeleteKey(KeyOf(index));
                changed = true;
                continue;
            }
            var entry = LoadTransactionFromDisk(index);
            if (entry == null) continue;
            AddMutationToTree(entry);
            if (index >= storedNext) rescued++;
        }
        if (rescued > 0) Log.Error("[Market] " + rescued + " journal entries at or past the stored counter were kept.");
        if (changed) Persist();
    }

    /// <summary>The indices of the entries stored under their keys, ascending.</summary>
    List<int> StoredEntryIndices()
    {
        var indices = new List<int>();
        foreach (var key in Store.Keys)
        {
            if (!key.StartsWith(TRANSACTION, StringComparison.Ordinal) || key.Length == TRANSACTION.Length) continue;
            var digits = key.AsSpan(TRANSACTION.Length);
            if (digits[0] == '0' || digits.ContainsAnyExceptInRange('0', '9')) continue;
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int index)) indices.Add(index);
        }
        indices.Sort();
        return indices;
    }

    /// <summary>The acknowledged index kept in the response cache beside the bank that holds it; 0 when none.</summary>
    static int CachedAcknowledgedIndex()
    {
        return Cache?.GetObject(ACKNOWLEDGEMENT_CACHE_KEY)?.objectData is MutationHistoryData data ? Math.Max(0, data.currentMutationIndex) : 0;
    }

    // ----- changes -----

    public bool DoBankTransaction(string currencyId, int amount, string description)
    {
        if (amount == 0) return false;
        return AddMutation(ObjectType.BANK, TYPE_TRANSACTION, currencyId, amount, description);
    }

    public bool DoInventoryTransaction(string inventoryCode, int amount)
    {
        if (amount == 0) return false;
        return AddMutation(ObjectType.INVENTORY, TYPE_TRANSACTION, inventoryCode, amount, null);
    }

    /// <summary>Adds or merges the change; false when a cap refuses it or it could not be saved (nothing changes then).</summary>
    public bool AddMutation(ObjectType type, string mutationType, string objectkey, int amount, string description)
    {
        if (objectkey == null)
        {
            Log.Warning("[Market] a journal change without a key was ignored.");
            return false;
        }
        bool online = BackendPlatform.IsNetworkReachable;
        if (!online && IsRefusedByCap(type, objectkey, CalculateMutation(objectkey, type), amount)) return false;
        bool single = m_batchDepth == 0;
        if (single) BeginChange();
        AddMutationInternal(type, mutationType, objectkey, amount, description);
        if (single && !CommitChange()) return false;
        if (online)
        {
            if (m_batchDepth > 0) m_deferredSend = true;
            else RequestSendToServer(false);
        }
        CalculateMutation(objectkey, type);
        if (type == ObjectType.BANK)
        {
            if (m_batchDepth > 0) m_deferredCurrencyEvents++;
            else MarketEvents.SendEventCurrencyUpdate();
        }
        return true;
    }

    void BeginChange() => m_undo = new Undo
    {
        nextIndex = m_currentMutationIndex,
        lastMutation = m_lastMutation,
        lastMutationCanMerge = m_lastMutationCanMerge,
        positiveMutationsCount = m_positiveMutationsCount,
        allowSend = m_allowSend,
    };

    /// <summary>Saves the change under way; when the store cannot be written, undoes it in memory and answers false.</summary>
    bool CommitChange()
    {
        var undo = m_undo;
        m_undo = null;
        if (Persist() || undo == null) return true;
        for (int i = undo.steps.Count - 1; i >= 0; i--) undo.steps[i]();
        if (m_currentMutationIndex != undo.nextIndex)
        {
            m_currentMutationIndex = undo.nextIndex;
            Store.SetInt(MUTATION_INDEX, undo.nextIndex);
        }
        m_lastMutation = undo.lastMutation;
        m_lastMutationCanMerge = undo.lastMutationCanMerge;
        m_positiveMutationsCount = undo.positiveMutationsCount;
        m_allowSend = undo.allowSend;
        foreach (var sums in m_mutationSums.Values) sums.Clear();
        Log.Error("[Market] a journal change could not be saved and was not made.");
        return false;
    }

    /// <summary>A non-zero cap refuses a change that would take the pending sum above it.</summary>
    bool IsRefusedByCap(ObjectType type, string key, int pendingSum, int amount)
    {
        int cap = GetMutationCap(key, type);
        return cap != 0 && (long)pendingSum + amount > cap;
    }

    /// <summary>
    /// Whether every change of the list would be taken as it stands now (online every change is; offline
    /// the caps decide, counting the earlier changes of the list).
    /// </summary>
    public bool WouldAcceptAll(IEnumerable<(ObjectType type, string key, int amount)> changes)
    {
        if (BackendPlatform.IsNetworkReachable) return true;
        var sums = new Dictionary<(ObjectType, string), int>();
        foreach (var (type, key, amount) in changes)
        {
            if (amount == 0) continue;
            if (key == null) return false;
            if (!sums.TryGetValue((type, key), out int sum)) sum = CalculateMutation(key, type);
            if (IsRefusedByCap(type, key, sum, amount)) return false;
            sums[(type, key)] = sum + amount;
        }
        return true;
    }

    void AddMutationInternal(ObjectType type, string mutationType, string objectKey, int amount, string description)
    {
        if (IsRequiredNewTransaction(type, mutationType, objectKey, amount))
        {
            var entry = new Mutation
            {
                mutationIndex = m_currentMutationIndex,
                amount = amount,
                type = mutationType,
                description = description ?? (type == ObjectType.BANK ? NO_DESCRIPTION : null),
                objectType = type,
                objectKey = objectKey,
            };
            // The counter and the entry reach the disk in the same save.
            BumpMutationIndex();
            AddMutationToTree(entry);
            SaveTransactionToDisk(entry);
            m_undo?.steps.Add(() =>
            {
                if (m_mutationTree[entry.objectType].TryGetValue(entry.objectKey, out var list)) list.Remove(entry);
                Store.DeleteKey(KeyOf(entry.mutationIndex));
            });
            SetLastMutation(entry);
            m_positiveMutationsCount++;
        }
        else
        {
            var merged = m_lastMutation;
            int oldAmount = merged.amount;
            string oldDescription = merged.description;
            string oldText = Store.GetString(KeyOf(merged.mutationIndex), null);
            m_undo?.steps.Add(() =>
            {
                merged.amount = oldAmount;
                merged.description = oldDescription;
                if (oldText != null) Store.SetString(KeyOf(merged.mutationIndex), oldText);
            });
            merged.amount += amount;
            if (type == ObjectType.BANK) merged.description = merged.description + ";" + description;
            SaveTransactionToDisk(merged);
        }
        CheckIfNeedsSendToServer(amount);
    }

    bool IsRequiredNewTransaction(ObjectType type, string mutationType, string objectKey, int amount)
    {
        bool mergeable = type == ObjectType.BANK && amount >= 0 && m_lastMutationCanMerge && m_lastMutation != null
            && m_lastMutation.objectType == ObjectType.BANK
            && string.Equals(m_lastMutation.objectKey, objectKey, StringComparison.Ordinal)
            && string.Equals(m_lastMutation.type, mutationType, StringComparison.Ordinal);
        return !mergeable;
    }

    public void SetLastMutation(Mutation mutation)
    {
        m_lastMutation = mutation;
        m_lastMutationCanMerge = true;
    }

    void CheckIfNeedsSendToServer(int amount)
    {
        if (amount < 0 || m_positiveMutationsCount >= m_countMax || TimeOut())
        {
            m_positiveMutationsCount = 0;
            m_allowSend = true;
            m_lastMutationCanMerge = false;
        }
    }

    public bool TimeOut() => TimeUtils.GetEpochTimeMills() - m_lastSendTime > m_timeOutMax;

    // ----- batches -----

    /// <summary>
    /// Starts a group of changes that reach the disk in one save (a purchase's grants and its price, an
    /// upgrade's spend and its level): whatever the group puts in the preference store is saved at its end.
    /// </summary>
    public void BeginBatch()
    {
        if (m_batchDepth++ == 0) BeginChange();
    }

    /// <summary>
    /// Saves the group, then raises its currency events and starts its upload. False when the save failed:
    /// the group's journal changes are undone and nothing is raised.
    /// </summary>
    public bool EndBatch()
    {
        if (m_batchDepth == 0) return true;
        if (--m_batchDepth > 0) return true;
        int events = m_deferredCurrencyEvents;
        bool send = m_deferredSend;
        m_deferredCurrencyEvents = 0;
        m_deferredSend = false;
        var after = m_afterCommit.ToArray();
        m_afterCommit.Clear();
        if (!CommitChange()) return false;
        for (int i = 0; i < events; i++) MarketEvents.SendEventCurrencyUpdate();
        if (send) RequestSendToServer(false);
        foreach (var action in after) RunAfterCommit(action);
        return true;
    }

    /// <summary>Runs now, or inside a group once its save has succeeded; a group whose save failed drops it.</summary>
    public void AfterCommit(Action action)
    {
        if (action == null) return;
        if (m_batchDepth > 0) m_afterCommit.Add(action);
        else RunAfterCommit(action);
    }

    static void RunAfterCommit(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "[Market] after a journal save"); }
    }

    // ----- sums and caps -----

    public int GetBankMutation(string currencyId) => GetMutation(currencyId, ObjectType.BANK);
    public int GetInventoryMutation(string inventoryCode) => GetMutation(inventoryCode, ObjectType.INVENTORY);

    int GetMutation(string key, ObjectType type)
    {
        if (key == null) return 0;
        return m_mutationSums[type].TryGetValue(key, out int sum) ? sum : CalculateMutation(key, type);
    }

    public int GetInventoryItemBalance(string code)
    {
        if (code == null || !m_mutationTree[ObjectType.INVENTORY].TryGetValue(code, out var list)) return 0;
        int sum = 0;
        foreach (var entry in list) sum += entry.amount;
        return sum;
    }

    public int CalculateMutation(string objectKey, ObjectType type)
    {
        if (objectKey == null) return 0;
        int sum = 0;
        if (m_mutationTree[type].TryGetValue(objectKey, out var list))
            foreach (var entry in list) sum += entry.amount;
        m_mutationSums[type][objectKey] = sum;
        return sum;
    }

    public int CalculateBankMutation(string currencyId) => CalculateMutation(currencyId, ObjectType.BANK);
    public int CalculateInventoryMutation(string inventoryCode) => CalculateMutation(inventoryCode, ObjectType.INVENTORY);

    public int GetMutationCap(string objectKey, ObjectType type) =>
        objectKey != null && m_mutationCaps[type].TryGetValue(objectKey, out int cap) ? cap : 0;

    public void SetMutationCap(string objectKey, ObjectType type, int newCap)
    {
        if (objectKey != null) m_mutationCaps[type][objectKey] = newCap;
    }

    // ----- upload -----

    public void RequestSendToServer(bool forceSend)
    {
        if (!forceSend && !m_allowSend) return;
        m_allowSend = false;
        if (m_lastMutationIndexSent + 1 >= m_currentMutationIndex) return;
        m_lastSendTime = TimeUtils.GetEpochTimeMills();
        var entries = GetPendingMutations();
        if (entries.Count == 0) return;

        var queue = new List<Dictionary<string, object>>(entries.Count);
        foreach (var entry in entries) queue.Add(ToUploadEntry(entry));
        m_highestMutationIndexUploaded = Math.Max(m_highestMutationIndexUploaded, entries[^1].mutationIndex);
        var options = new PartialOnlineData.PartialOnlineDataOptions
        {
            cacheTimeOut = 0,
            m_data = queue,
            m_returnedTypes = new[] { "bank", "base_inventory" },
        };
        try
        {
            PartialOnlineData.SendPartialOnlineData(options, SendPartialOnlineDataErrorCallback, SendPartialOnlineDataSuccessCallback);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Market] journal upload");
        }
    }

    static Dictionary<string, object> ToUploadEntry(Mutation entry)
    {
        bool bank = entry.objectType == ObjectType.BANK;
        var parameters = new Dictionary<string, object>
        {
            ["type"] = entry.type,
            ["amount"] = entry.amount,
            ["description"] = entry.description,
            [bank ? "currency_code" : "item_code"] = entry.objectKey,
        };
        return new Dictionary<string, object>
        {
            ["mutation_index"] = entry.mutationIndex,
            ["object_type"] = bank ? "bank" : "base_inventory",
            ["parameters"] = parameters,
        };
    }

    public void SendPartialOnlineDataSuccessCallback(ResponseObjectHandler objHandler)
    {
        var data = objHandler?.GetHitFromIndex(0) as MutationHistoryData;
        if (data != null) KeepForCacheFile(objHandler, data);
        else OnBalancesFetched();
        // The documents that hold the acknowledged changes reach the disk before their entries go.
        bool written = false;
        try { written = Zozidovi.Server?.WriteOutCache() ?? false; }
        catch (Exception e) { Log.Exception(e, "[Market] writing the response cache"); }

        if (data == null)
        {
            Log.Warning("[Market] the journal upload's answer holds no acknowledgement; nothing is deleted.");
            return;
        }
        try { AcknowledgementTaken?.Invoke(objHandler); }
        catch (Exception e) { Log.Exception(e, "[Market] taking the acknowledgement's documents"); }
        ClearQueue(data.currentMutationIndex, written);
        RequestSendToServer(false);
    }

    /// <summary>
    /// Puts the answer's own bank and inventory (which hold exactly the acknowledged entries) in the cache,
    /// marked for its file, and keeps a copy of the acknowledgement there under a key of the journal's own,
    /// so the file always holds a bank together with the index it covers. A late answer (an index below the
    /// one already taken) leaves the newer copies as they were.
    /// </summary>
    void KeepForCacheFile(ResponseObjectHandler answer, MutationHistoryData data)
    {
        // An acknowledgement never reaches past what was sent, in the file either.
        if (data.currentMutationIndex > m_highestMutationIndexUploaded) data.currentMutationIndex = m_highestMutationIndexUploaded;
        var cache = Cache;
        if (cache == null) return;
        bool late = data.currentMutationIndex < m_lastMutationIndexSent;
        foreach (var id in answer.HitIds.Concat(answer.HelperIds).ToList())
        {
            if (answer.GetCacheFallbackObject(id) is not ServerObjectDocument own || !IsBalanceDocument(own)) continue;
            var held = cache.GetObject(id)?.objectData as ServerObjectDocument;
            if (held == null) cache.SetObject(id, held = own);
            m_pairedDocuments.TryGetValue(id, out var paired);
            var source = late ? paired : own;
            if (source != null && !ReferenceEquals(held, source)) CopyBalances(source, held);
            if (source != null || !late) m_pairedDocuments[id] = held;
            held.SetWriteToDisk();
        }
        if (late || cache.GetObject(ACKNOWLEDGEMENT_CACHE_KEY)?.objectData is MutationHistoryData kept && kept.currentMutationIndex >= data.currentMutationIndex) return;
        var copy = new MutationHistoryData();
        copy.ParseResponse(data.GenerateHashTable(false), true);
        copy.SetWriteToDisk();
        cache.RemoveObject(ACKNOWLEDGEMENT_CACHE_KEY);
        cache.SetObject(ACKNOWLEDGEMENT_CACHE_KEY, copy);
    }

    static ServerCache Cache => Zozidovi.Server?.GetServer()?.GetServerCache();

    void RememberCachedBalances()
    {
        m_pairedDocuments.Clear();
        var cache = Cache;
        if (cache == null) return;
        foreach (var (id, item) in cache.CachedObjects)
            if (IsBalanceDocument(item.objectData)) m_pairedDocuments[id] = (ServerObjectDocument)item.objectData;
    }

    /// <summary>
    /// A bank or inventory that did not come with an acknowledgement (a fresh GET, an answer without one).
    /// While an upload is unanswered such a copy may already hold some pending entries, which would then count
    /// twice, on screen and in the cache file: it takes the content of the copy that holds exactly the
    /// acknowledged entries until the next acknowledgement brings a new one. With nothing unanswered it is
    /// taken as it is.
    /// </summary>
    void OnBalancesFetched()
    {
        var cache = Cache;
        if (cache == null) return;
        bool unanswered = m_highestMutationIndexUploaded > m_lastMutationIndexSent;
        foreach (var (id, item) in cache.CachedObjects.ToList())
        {
            if (item.objectData is not ServerObjectDocument doc || !IsBalanceDocument(doc)) continue;
            m_pairedDocuments.TryGetValue(id, out var paired);
            if (ReferenceEquals(doc, paired)) continue;
            doc.SetWriteToDisk();
            if (!unanswered || paired == null)
            {
                m_pairedDocuments[id] = doc;
                continue;
            }
            CopyBalances(paired, doc);
            Log.Info("[Market] \"" + id + "\" arrived while journal uploads are unanswered; the acknowledged copy is kept until they are.");
        }
    }

    static bool IsBalanceDocument(ServerObjectBase doc) => doc is Bank or Inventory;

    static Dictionary<string, int> BalancesOf(ServerObjectBase doc) => doc switch
    {
        Bank bank => bank.balances,
        Inventory inventory => inventory.balances,
        _ => null,
    };

    /// <summary>
    /// Gives <paramref name="to"/> the balances and time of <paramref name="from"/>; none gives it no balances and
    /// the oldest time, so any later answer replaces it.
    /// </summary>
    static void CopyBalances(ServerObjectDocument from, ServerObjectDocument to)
    {
        var balances = BalancesOf(from) is { } b ? new Dictionary<string, int>(b, StringComparer.Ordinal) : new Dictionary<string, int>(StringComparer.Ordinal);
        if (to is Bank bank) bank.balances = balances;
        else if (to is Inventory inventory) inventory.balances = balances;
        to.updatedOn = from?.updatedOn ?? 0;
    }

    public void SendPartialOnlineDataErrorCallback(Dictionary<string, object> error)
    {
        // The entries stay and go out again with the next upload.
    }

    /// <summary>
    /// Deletes the entries up to the acknowledged index. The index is clamped to the highest index any
    /// upload carried, and an index at or below the stored one changes nothing, so an entry that was
    /// never sent is never deleted.
    /// </summary>
    public void ClearQueue(int untilMutationIndex) => ClearQueue(untilMutationIndex, true);

    /// <summary>
    /// With <paramref name="bankOnDisk"/> false (the cache file holding the new bank could not be written)
    /// the entries stop counting, since the bank in memory holds them, but their keys and the stored index
    /// stay until a later acknowledgement is written with its bank; a restart before that counts them once,
    /// on top of the older bank that the file still holds.
    /// </summary>
    void ClearQueue(int untilMutationIndex, bool bankOnDisk)
    {
        int until = Math.Min(untilMutationIndex, m_highestMutationIndexUploaded);
        if (until != untilMutationIndex)
            Log.Warning("[Market] acknowledgement of " + untilMutationIndex + " beyond the highest index sent (" + m_highestMutationIndexUploaded + ") taken as " + until + ".");
        var removed = new List<Mutation>();
        bool advanced = until > m_lastMutationIndexSent;
        if (advanced)
        {
            m_lastMutationIndexSent = until;
            foreach (var type in new[] { ObjectType.BANK, ObjectType.INVENTORY })
            {
                foreach (var (key, list) in m_mutationTree[type])
                {
                    for (int i = list.Count - 1; i >= 0; i--)
                    {
                        if (list[i].mutationIndex > until) continue;
                        var entry = list[i];
                        list.RemoveAt(i);
                        removed.Add(entry);
                        if (ReferenceEquals(entry, m_lastMutation)) m_lastMutationCanMerge = false;
                    }
                    m_mutationSums[type][key] = Sum(list);
                }
            }
        }
        if (!bankOnDisk)
        {
            m_coveredNotDeleted.AddRange(removed);
            if (removed.Count > 0)
                Log.Warning("[Market] the response cache file could not be written; " + removed.Count + " acknowledged journal entries stay on disk until it is.");
            return;
        }
        if (!advanced && m_coveredNotDeleted.Count == 0) return;
        Store.SetInt(LAST_MUTATION_INDEX, m_lastMutationIndexSent);
        foreach (var entry in m_coveredNotDeleted.Concat(removed)) DeleteTransactionFromDisk(entry);
        m_coveredNotDeleted.Clear();
        // The new acknowledged index and the deletions reach the disk in one save.
        Persist();
    }

    static int Sum(List<Mutation> list)
    {
        int sum = 0;
        foreach (var entry in list) sum += entry.amount;
        return sum;
    }

    public static int CompareMutations(Mutation x, Mutation y)
    {
        if (x.mutationIndex == y.mutationIndex) return 0;
        return x.mutationIndex > y.mutationIndex ? 1 : -1;
    }

    // ----- storage -----

    static string KeyOf(int index) => TRANSACTION + index.ToString(CultureInfo.InvariantCulture);

    void SaveTransactionToDisk(Mutation entry)
    {
        Store.SetString(KeyOf(entry.mutationIndex), PlainJson.ToJson(entry));
        if (m_undo == null) Persist();
    }

    bool TransactionExistOnDisk(int index) => Store.HasKey(KeyOf(index));

    Mutation LoadTransactionFromDisk(int index)
    {
        var text = Store.GetString(KeyOf(index), null);
        var entry = string.IsNullOrEmpty(text) ? null : PlainJson.FromJson<Mutation>(text);
        if (entry == null || !Enum.IsDefined(entry.objectType) || string.IsNullOrEmpty(entry.objectKey))
        {
            Log.Error("[Market] journal entry " + index + " is unreadable and was skipped; its key is kept.");
            return null;
        }
        if (entry.mutationIndex != index)
        {
            Log.Error("[Market] journal entry " + index + " named index " + entry.mutationIndex + "; its key's index is taken.");
            entry.mutationIndex = index;
        }
        entry.description ??= "";
        return entry;
    }

    void DeleteTransactionFromDisk(Mutation entry) => Store.DeleteKey(KeyOf(entry.mutationIndex));

    void BumpMutationIndex()
    {
        m_currentMutationIndex++;
        Store.SetInt(MUTATION_INDEX, m_currentMutationIndex);
        if (m_undo == null) Persist();
    }

    void AddMutationToTree(Mutation entry)
    {
        if (string.IsNullOrEmpty(entry?.type)) return;
        var tree = m_mutationTree[entry.objectType];
        if (!tree.TryGetValue(entry.objectKey, out var list)) tree[entry.objectKey] = list = new List<Mutation>();
        list.Add(entry);
    }

    List<Mutation> ComposeAllServerMutationsList(ObjectType type)
    {
        var list = new List<Mutation>();
        foreach (var entries in m_mutationTree[type].Values) list.AddRange(entries);
        return list;
    }

    /// <summary>Saves the store now, unless a batch is open (its end saves); a failure is logged once per run of failures.</summary>
    bool Persist()
    {
        if (m_batchDepth > 0) return true;
        if (Store.Save())
        {
            m_saveFailed = false;
            return true;
        }
        if (!m_saveFailed) Log.Error("[Market] the journal could not be saved to disk.");
        m_saveFailed = true;
        return false;
    }
}
