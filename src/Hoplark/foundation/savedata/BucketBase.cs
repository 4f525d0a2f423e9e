using System.Collections;

namespace TLCore.SaveData;

/// <summary>
/// A fixed list of keys stored together as one entry of the preference store, under the bucket's storage key.
/// </summary>
public abstract class BucketBase
{
    public Dictionary<string, object> m_data = new();
    protected HashSet<string> m_keysToRemove = new();
    protected HashSet<string> m_keysToIgnoreOnServerLoad = new();
    protected bool m_recievedRecentServerData;
    public bool m_needsSaveToDisk;

    /// <summary>The keys this bucket owns, in the order it adds them.</summary>
    protected abstract IReadOnlyList<string> OwnedKeys { get; }

    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        foreach (var key in OwnedKeys) keyBucketDict[key] = this;
    }

    public virtual void RemoveAnyOldKeys(SaveDataManager saveDataManager) { }

    public virtual void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager) { }

    public abstract string GetBucketKey();

    public virtual void ProcessDataFromDisk() { }

    // Hooks of a merge of backend copies of buckets, which nothing starts.
    public virtual void HandleLegacyServerData(Hashtable data) { }
    public virtual void HandleBucketServerData(Hashtable data) { }
    public virtual string CutLegacyKey(string fullKey) => fullKey;
    public virtual bool CompareKeysGreater(Hashtable serverData, string param, bool append) => false;
}
