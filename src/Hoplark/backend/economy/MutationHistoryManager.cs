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
    bool m_deferredSend;
    bool m_saveFailed;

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

    public void LoadMutationTreeFromDisk()
    {
        m_store = PreferenceStore.Current;
        m_currentMutationIndex = Store.GetInt(MUTATION_INDEX, 1);
        m_lastMutationIndexSent = Store.GetInt(LAST_MUTATION_INDEX, 0);
        foreach (var table in m_mutationTree.Values) table.Clear();
        foreach (var table in m_mutationSums.Values) table.Clear();
        m_lastMutation = null;
        m_lastMutationCanMerge = false;
        if (m_currentMutationIndex <= m_lastMutationIndexSent)
        {
            // A next index at or below an acknowledged one would reuse indices the backend has applied.
            Log.Error("[Market] journal counters out of order (next " + m_currentMutationIndex + ", acknowledged "
                + m_lastMutationIndexSent + "); the next index moves past the acknowledged one.");
            m_currentMutationIndex = m_lastMutationIndexSent + 1;
            Store.SetInt(MUTATION_INDEX, m_currentMutationIndex);
            Persist();
        }
        for (int index = m_lastMutationIndexSent + 1; index < m_currentMutationIndex; index++)
        {
            if (!TransactionExistOnDisk(index)) continue;
            var entry = LoadTransactionFromDisk(index);
            if (entry == null) continue;
            AddMutationToTree(entry);
        }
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

    public bool AddMutation(ObjectType type, string mutationType, string objectkey, int amount, string description)
    {
        if (objectkey == null)
        {
            Log.Warning("[Market] a journal change without a key was ignored.");
            return false;
        }
        if (BackendPlatform.IsNetworkReachable)
        {
            AddMutationInternal(type, mutationType, objectkey, amount, description);
            if (m_batchDepth > 0) m_deferredSend = true;
            else RequestSendToServer(false);
        }
        else
        {
            if (IsRefusedByCap(type, objectkey, CalculateMutation(objectkey, type), amount)) return false;
            AddMutationInternal(type, mutationType, objectkey, amount, description);
        }
        CalculateMutation(objectkey, type);
        if (type == ObjectType.BANK)
        {
            if (m_batchDepth > 0) m_deferredCurrencyEvents++;
            else MarketEvents.SendEventCurrencyUpdate();
        }
        return true;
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
            // The next index is saved first: a crash before the entry is stored leaves a gap, never a reused index.
            BumpMutationIndex();
            AddMutationToTree(entry);
            SaveTransactionToDisk(entry);
            SetLastMutation(entry);
            m_positiveMutationsCount++;
        }
        else
        {
            m_lastMutation.amount += amount;
            if (type == ObjectType.BANK) m_lastMutation.description = m_lastMutation.description + ";" + description;
            SaveTransactionToDisk(m_lastMutation);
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

    /// <summary>Starts a group of changes that reach the disk in one save (a purchase's grants and its price).</summary>
    public void BeginBatch() => m_batchDepth++;

    /// <summary>Saves the group, then raises its currency events and starts its upload.</summary>
    public void EndBatch()
    {
        if (m_batchDepth == 0) return;
        if (--m_batchDepth > 0) return;
        Persist();
        int events = m_deferredCurrencyEvents;
        bool send = m_deferredSend;
        m_deferredCurrencyEvents = 0;
        m_deferredSend = false;
        for (int i = 0; i < events; i++) MarketEvents.SendEventCurrencyUpdate();
        if (send) RequestSendToServer(false);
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
        // The documents that hold the acknowledged changes reach the disk before their entries go.
        try { Zozidovi.Server?.WriteOutCache(); }
        catch (Exception e) { Log.Exception(e, "[Market] writing the response cache"); }

        if (objHandler?.GetHitFromIndex(0) is not MutationHistoryData data)
        {
            Log.Warning("[Market] the journal upload's answer holds no acknowledgement; nothing is deleted.");
            return;
        }
        ClearQueue(data.currentMutationIndex);
        RequestSendToServer(false);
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
    public void ClearQueue(int untilMutationIndex)
    {
        int until = Math.Min(untilMutationIndex, m_highestMutationIndexUploaded);
        if (until != untilMutationIndex)
            Log.Warning("[Market] acknowledgement of " + untilMutationIndex + " beyond the highest index sent (" + m_highestMutationIndexUploaded + ") taken as " + until + ".");
        if (until <= m_lastMutationIndexSent) return;

        m_lastMutationIndexSent = until;
        Store.SetInt(LAST_MUTATION_INDEX, until);
        foreach (var type in new[] { ObjectType.BANK, ObjectType.INVENTORY })
        {
            foreach (var (key, list) in m_mutationTree[type])
            {
                for (int i = list.Count - 1; i >= 0; i--)
                {
                    if (list[i].mutationIndex > until) continue;
                    var entry = list[i];
                    list.RemoveAt(i);
                    DeleteTransactionFromDisk(entry);
                    if (ReferenceEquals(entry, m_lastMutation)) m_lastMutationCanMerge = false;
                }
                m_mutationSums[type][key] = Sum(list);
            }
        }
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
        Persist();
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
        Persist();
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
    void Persist()
    {
        if (m_batchDepth > 0) return;
        if (Store.Save())
        {
            m_saveFailed = false;
            return;
        }
        if (!m_saveFailed) Log.Error("[Market] the journal could not be saved; it stays in memory and the next write tries again.");
        m_saveFailed = true;
    }
}
