/*
 * Keeps typed values in bucket tables in memory and moves them to and from the preference store as
 * JSON, gzip-packed where possible. Initialise must run first: it creates the buckets, maps each
 * key to its owner, loads the tables and then lets buckets move or drop old keys. Getters and
 * setters find the bucket by key and work on its table; setters only mark it changed. Save packs
 * the marked buckets into the store and then saves the store. An entry that cannot be read is
 * moved to a kept-aside key, so loading goes on with an empty bucket.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;
using Engine.Storage;
using TLCore.Utils;

namespace TLCore.SaveData;

/// <summary>
/// Typed values in named buckets, each bucket one entry of the preference store. A caller names only the
/// key (and maybe a sub-key); the manager finds the owning bucket. Changed buckets are written on
/// <see cref="Save"/>, on pause and on quit.
/// </summary>
public class SaveDataManager
{
    public interface IDelegate
    {
        /// <summary>
        /// Called once per Initialise, after the built-in buckets are added; null items are
        /// skipped, and a bucket whose storage key is already taken is ignored.
        /// </summary>
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    /// <summary>Where an entry that could not be read is kept: its storage key plus this suffix.</summary>
    public const string UNREADABLE_SUFFIX = "_unreadable";

    /// <summary>
    /// The most bytes a bucket's packed data may inflate to; more is read as unreadable, so a damaged or
    /// hostile entry cannot run the start out of memory. A larger bucket is stored unpacked instead.
    /// </summary>
    public const int MAX_INFLATED_BYTES = 16 * 1024 * 1024;

    protected IDelegate m_delegate;
    /// <summary>
    /// Maps a key, without any sub-key, to its owning bucket; the dictionary below maps a bucket's
    /// store entry name to the bucket.
    /// </summary>
    protected Dictionary<string, BucketBase> m_keyBucketDict;
    protected Dictionary<string, BucketBase> m_storageKeyBucketDict;
    protected List<BucketBase> m_buckets;
    readonly PreferenceStore m_store;

    /// <summary>A manager on the app's preference store.</summary>
    public SaveDataManager() : this(null) { }

    /// <summary>A manager on the given store (tests give their own data folder's).</summary>
    public SaveDataManager(PreferenceStore store) => m_store = store;

    /// <summary>
    /// Looked up on each use, so without a store of its own the manager follows whatever
    /// PreferenceStore.Current is at that moment.
    /// </summary>
    PreferenceStore Store => m_store ?? PreferenceStore.Current;

    /// <summary>
    /// This is the live list, not a copy, and it is null until Initialise has run.
    /// </summary>
    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    public virtual bool WantsServerTransfer() => false;

    /// <summary>
    /// Running this again builds new buckets from the store, so changes not yet written by Save or
    /// WriteChangedBuckets are lost.
    /// </summary>
    public void Initialise(IDelegate del)
    {
        m_delegate = del;
        m_buckets = new List<BucketBase>();
        m_keyBucketDict = new Dictionary<string, BucketBase>();
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>();

        CreateBuckets();
        // All keys are mapped before anything loads, because the later steps hand this manager to
        // the buckets, which may then look up keys of other buckets.
        foreach (var bucket in m_buckets) bucket.AddKeys(m_keyBucketDict);
        foreach (var bucket in m_buckets)
        {
            LoadBucket(bucket);
            // Runs straight after the bucket's own load, when buckets further down the list are
            // still unloaded; work that needs another bucket belongs in the transfer step.
            bucket.ProcessDataFromDisk();
        }
        // Transfers wait until every table is loaded, and old keys are removed last, so a transfer
        // can still read a value that the clean-up drops.
        TransferAnyDataBetweenBuckets();
        foreach (var bucket in m_buckets) bucket.RemoveAnyOldKeys(this);
    }

    /// <summary>
    /// The order here is the order of loading and of the later passes. An override should add its
    /// buckets here, since Initialise maps keys and loads tables right after this call.
    /// </summary>
    public virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketDebug());
        AddBucket(new BucketGameCore());
        AddBucket(new BucketCore());
        AddBucket(new BucketAds());
        AddBucket(new BucketGDPR());
        AddBucket(new BucketCrossPromotion());
        AddBucket(new BucketXPromo());
        AddBucket(new XPromoBucketLLE());
        AddBucket(new BucketAudio());
        AddBucket(new BucketRating());
        AddBucket(new BucketHaptic());
        AddBucket(new BucketClientAB());
        AddBucket(new BucketAnalyticsProviderLocalStorage());
        AddBucket(new BucketAnalytics());
        AddBucket(new BucketAttribution());
        if (m_delegate == null) return;
        var project = new List<BucketBase>();
        m_delegate.CreateProjectBuckets(project);
        foreach (var bucket in project)
            if (bucket != null) AddBucket(bucket);
    }

    public virtual void TransferAnyDataBetweenBuckets()
    {
        foreach (var bucket in m_buckets) bucket.TransferAnyKeysToAnotherBucket(this);
    }

    /// <summary>
    /// Storage keys stay unique: by default the first bucket with a key wins and a later one is
    /// ignored. With allowReplaceBucket the old one is removed and the new one goes to the end of
    /// the list. Keys are not mapped here; Initialise does that.
    /// </summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        var key = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(key, out var old))
        {
            if (!allowReplaceBucket) return;
            m_buckets.Remove(old);
        }
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[key] = bucket;
    }

    /// <summary>
    /// Expects the bare key, not the key joined with its sub-key. Null, an unknown key or a call
    /// before Initialise gives null, which readers turn into the default and writers into no
    /// action.
    /// </summary>
    public BucketBase GetBucketForKey(string paramKey) =>
        paramKey != null && m_keyBucketDict != null && m_keyBucketDict.TryGetValue(paramKey, out var bucket) ? bucket : null;

    /// <summary>
    /// Joins without a separator, so a prefix key must bring its own: "agreed_" with "x" gives
    /// "agreed_x".
    /// </summary>
    static string StoredKey(string key, string subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    // ----- reads -----

    public int GetInt(string key, string subKey, int defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket == null) return defaultValue;
        // A value that is present but does not fit an int gives the default and does not fall
        // through to the store.
        if (bucket.m_data.TryGetValue(StoredKey(key, subKey), out var v))
            return AsInt(v, out int i) ? i : defaultValue;
        // Reached only when the table lacks the value: an older entry saved directly under the
        // bare key still answers.
        return Store.HasKey(key) ? Store.GetInt(key, defaultValue) : defaultValue;
    }

    /// <summary>
    /// Booleans are stored as 1 or 0, and only 1 reads as true; a stored 2 is false even when the
    /// default is true.
    /// </summary>
    public bool GetBool(string key, string subKey, bool defaultValue) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    public float GetFloat(string key, string subKey, float defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket == null) return defaultValue;
        if (bucket.m_data.TryGetValue(StoredKey(key, subKey), out var v))
        {
            // Whole numbers and doubles are accepted besides floats, as the number type can change
            // on the way through JSON; a text value gives the default.
            return v switch
            {
                float f => f,
                int i => i,
                long l => l,
                double d => (float)d,
                _ => defaultValue,
            };
        }
        return Store.HasKey(key) ? Store.GetFloat(key, defaultValue) : defaultValue;
    }

    /// <summary>
    /// Reads only the text form that SetLong writes, and has no fallback to the store. A missing or
    /// non-text value gives the default, but text that does not parse, such as "12.5", gives 0.
    /// </summary>
    public long GetLong(string key, string subKey, long defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket == null) return defaultValue;
        if (!bucket.m_data.TryGetValue(StoredKey(key, subKey), out var v)) return defaultValue;
        if (v is not string text) return defaultValue;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) ? l : 0;
    }

    public string GetString(string key, string subKey, string defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket == null) return defaultValue;
        if (bucket.m_data.TryGetValue(StoredKey(key, subKey), out var v))
            return v as string ?? defaultValue;
        return Store.HasKey(key) ? Store.GetString(key, defaultValue) : defaultValue;
    }

    /// <summary>
    /// Never returns null, and the list is the caller's own copy: changes to it are kept only after
    /// a call to SetList.
    /// </summary>
    public List<T> GetList<T>(string key, string subKey)
    {
        var text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text)) return new List<T>();
        var holder = PlainJson.FromJson<ListSaveHolder<T>>(text);
        return holder?.savedList != null ? new List<T>(holder.savedList) : new List<T>();
    }

    public Dictionary<K, V> GetDictionary<K, V>(string key, string subKey)
    {
        var result = new Dictionary<K, V>();
        var text = GetString(key, subKey, "");
        if (string.IsNullOrEmpty(text)) return result;
        var holder = PlainJson.FromJson<TemplateDictionary<K, V>>(text);
        if (holder?.key == null || holder.value == null) return result;
        // Pairs are matched by index up to the shorter list, so three keys and two values give two
        // pairs. Null keys are skipped, and for a repeated key the last value wins.
        int n = Math.Min(holder.key.Count, holder.value.Count);
        for (int i = 0; i < n; i++)
            if (holder.key[i] != null) result[holder.key[i]] = holder.value[i];
        return result;
    }

    static bool AsInt(object v, out int i)
    {
        switch (v)
        {
            case int x: i = x; return true;
            // The range test keeps the cast from wrapping: 3000000000 is refused, and GetInt then
            // gives its default.
            case long l when l >= int.MinValue && l <= int.MaxValue: i = (int)l; return true;
            default: i = 0; return false;
        }
    }

    // ----- writes -----

    void Put(string key, string subKey, object value)
    {
        // A write under a key that no bucket owns is dropped silently. An accepted one marks the
        // bucket changed even if the value is the same, and reaches the store only with the next
        // save.
        var bucket = GetBucketForKey(key);
        if (bucket == null) return;
        bucket.m_data[StoredKey(key, subKey)] = value;
        bucket.m_needsSaveToDisk = true;
    }

    public void SetInt(string key, string subKey, int value) => Put(key, subKey, value);
    public void SetBool(string key, string subKey, bool value) => Put(key, subKey, value ? 1 : 0);
    /// <summary>
    /// Kept as text so that no digit is lost: 9007199254740993, for one, has no exact double.
    /// </summary>
    public void SetLong(string key, string subKey, long value) => Put(key, subKey, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// A null is stored as a value: GetString then gives its default without asking the store for
    /// an older entry.
    /// </summary>
    public void SetString(string key, string subKey, string value) => Put(key, subKey, value);

    public void SetFloat(string key, string subKey, float value)
    {
        // JSON has no NaN or infinity: such a value would make the whole bucket unwritable.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Save data: {value} for '{StoredKey(key, subKey)}' is not a number that can be stored; ignored.");
            return;
        }
        Put(key, subKey, value);
    }

    /// <summary>
    /// A null list is saved as an empty one.
    /// </summary>
    public void SetList<T>(string key, string subKey, List<T> list) =>
        Put(key, subKey, PlainJson.ToJson(new ListSaveHolder<T> { savedList = list ?? new List<T>() }));

    public void SetDictionary<K, V>(string key, string subKey, Dictionary<K, V> dict)
    {
        var holder = new TemplateDictionary<K, V>();
        if (dict != null)
        {
            foreach (var pair in dict)
            {
                // Key and value are added together, so the same index in both lists forms one pair
                // when GetDictionary reads them back.
                holder.key.Add(pair.Key);
                holder.value.Add(pair.Value);
            }
        }
        Put(key, subKey, PlainJson.ToJson(holder));
    }

    /// <summary>
    /// The bare-key entry is left alone when that name is also a bucket's storage key, since
    /// deleting it would take the bucket's whole saved table.
    /// </summary>
    public void DeleteKey(string key, string subKey)
    {
        var bucket = GetBucketForKey(key);
        if (bucket == null) return;
        if (bucket.m_data.Remove(StoredKey(key, subKey))) bucket.m_needsSaveToDisk = true;
        // A legacy entry under the bare key would otherwise answer the next read: the deleted value would come back.
        if (!m_storageKeyBucketDict.ContainsKey(key) && Store.HasKey(key)) Store.DeleteKey(key);
    }

    public void DeleteAll()
    {
        foreach (var bucket in m_buckets)
        {
            bucket.m_data.Clear();
            Store.DeleteKey(bucket.GetBucketKey());
            // Marked changed although its entry is gone, so the next save writes an empty table
            // for it.
            bucket.m_needsSaveToDisk = true;
        }
    }

    // ----- disk -----

    public void Save()
    {
        // Buckets go into the store first, because Store.Save can only save what has been put
        // there.
        WriteChangedBuckets();
        Store.Save();
    }

    /// <summary>Puts every changed bucket into the preference store without saving it, for a caller whose own save follows.</summary>
    public void WriteChangedBuckets()
    {
        foreach (var bucket in m_buckets)
            if (bucket.m_needsSaveToDisk) WriteBucket(bucket);
    }

    public void DoOnApplicationPause(bool pause)
    {
        if (pause) Save();
    }

    public void DoOnApplicationQuit() => Save();

    void WriteBucket(BucketBase bucket)
    {
        // The packed form comes first; if it cannot be built, the same table is stored as plain
        // JSON, which Unpack also reads.
        string text = BuildCompressedEntry(bucket.m_data) ?? JsonSerializer.JsonEncode(bucket.m_data);
        if (text == null)
        {
            // The changed flag stays set on this path, so the next save tries the bucket again.
            Log.Error($"Save data: bucket '{bucket.GetBucketKey()}' could not be written; its stored copy is kept.");
            return;
        }
        Store.SetString(bucket.GetBucketKey(), text);
        bucket.m_needsSaveToDisk = false;
    }

    static string BuildCompressedEntry(Dictionary<string, object> data)
    {
        var json = JsonSerializer.JsonEncode(data);
        if (json == null) return null;
        // Packed, it could not be read back past the bound; the plain table can.
        if (Encoding.UTF8.GetByteCount(json) > MAX_INFLATED_BYTES) return null;
        try
        {
            var entry = new Dictionary<string, object>
            {
                ["version"] = Utils.Application.GetApplicationVersion(),
                ["compressed"] = true,
                ["data"] = Compress(json),
            };
            return JsonSerializer.JsonEncode(entry);
        }
        catch (Exception e)
        {
            Log.Warning($"Save data: compression failed ({e.Message}); the plain table is stored.");
            return null;
        }
    }

    internal static string Compress(string text)
    {
        using var output = new MemoryStream();
        // This block closes the gzip stream before output is read, because its last bytes are
        // written only on closing; leaveOpen keeps output open past that.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            gzip.Write(bytes, 0, bytes.Length);
        }
        return Convert.ToBase64String(output.ToArray());
    }

    /// <summary>The packed text; throws <see cref="InvalidDataException"/> when it inflates past <see cref="MAX_INFLATED_BYTES"/>.</summary>
    internal static string Decompress(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var inflated = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = input.Read(chunk, 0, chunk.Length)) > 0)
        {
            // Checked before the chunk is added, so memory use stops near the bound: exactly
            // 16777216 bytes pass, one more throws. BuildCompressedEntry packs nothing above the
            // same bound.
            if (inflated.Length + read > MAX_INFLATED_BYTES)
                throw new InvalidDataException($"the packed data inflates past {MAX_INFLATED_BYTES} bytes");
            inflated.Write(chunk, 0, read);
        }
        // GetBuffer returns the whole backing array, so the length is passed to leave out its
        // unused tail.
        return Encoding.UTF8.GetString(inflated.GetBuffer(), 0, (int)inflated.Length);
    }

    void LoadBucket(BucketBase bucket)
    {
        var storageKey = bucket.GetBucketKey();
        var kind = Store.KindOf(storageKey);
        if (kind == null) return;
        // A number entry leaves the text null, which skips Unpack and goes on to the set-aside
        // step.
        string text = kind == PreferenceKind.String ? Store.GetString(storageKey, "") : null;
        if (text == "") return;

        string problem = null;
        var table = text == null ? null : Unpack(text, out problem);
        if (table != null)
        {
            bucket.m_data = table;
            return;
        }
        // Kept aside so that nothing stored is lost; the bucket starts empty and start-up goes on.
        var aside = SetAside(storageKey, kind.Value);
        Log.Error($"Save data: bucket entry '{storageKey}' could not be read ({(text == null ? "not a text entry" : problem ?? "not a bucket entry")}); " +
                  $"it was kept under '{aside}' and the bucket starts empty.");
    }

    /// <summary>
    /// Returns the table from either form, or null if unreadable. The problem text may be null on
    /// failure too; LoadBucket then logs a general reason.
    /// </summary>
    internal static Dictionary<string, object> Unpack(string text, out string problem)
    {
        problem = null;
        if (JsonSerializer.JsonDecode(text, out bool ok) is not Dictionary<string, object> entry || !ok) return null;
        // No bucket owns "compressed" or "data": an entry holding either is a packed one, and one whose flag
        // is damaged is not taken for an empty plain table (which the next save would write over).
        bool packedShape = entry.ContainsKey("compressed") || entry.GetValueOrDefault("data") is string;
        if (!packedShape) return entry;
        // Only a real JSON true counts; a 1 or the text "true" is refused.
        if (!(entry.TryGetValue("compressed", out var c) && c is true))
        {
            problem = "its packed form has no valid \"compressed\" flag";
            return null;
        }
        if (!entry.TryGetValue("data", out var data) || data is not string packed) return null;
        try
        {
            return JsonSerializer.JsonDecode(Decompress(packed)) as Dictionary<string, object>;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Moves the entry to a kept-aside key, reusing the one that already holds the same value, so that a
    /// bad entry is kept once however often the app starts, and never written over by the empty bucket.
    /// </summary>
    string SetAside(string storageKey, PreferenceKind kind)
    {
        string aside = storageKey + UNREADABLE_SUFFIX;
        // Tries X_unreadable, X_unreadable2, X_unreadable3 and so on, stopping at the first name
        // that is free or already holds this same value.
        for (int n = 2; Store.HasKey(aside) && !SameValue(aside, storageKey, kind); n++) aside = storageKey + UNREADABLE_SUFFIX + n;
        switch (kind)
        {
            // The copy keeps the entry's kind, which SameValue compares first, and is made before
            // the original is deleted.
            case PreferenceKind.Int: Store.SetInt(aside, Store.GetInt(storageKey)); break;
            case PreferenceKind.Float: Store.SetFloat(aside, Store.GetFloat(storageKey)); break;
            default: Store.SetString(aside, Store.GetString(storageKey)); break;
        }
        Store.DeleteKey(storageKey);
        return aside;
    }

    /// <summary>
    /// Floats use Equals, under which NaN matches NaN; with == such an entry would get another copy
    /// each time it turned up.
    /// </summary>
    bool SameValue(string a, string b, PreferenceKind kind) => Store.KindOf(a) == kind && kind switch
    {
        PreferenceKind.Int => Store.GetInt(a) == Store.GetInt(b),
        PreferenceKind.Float => Store.GetFloat(a).Equals(Store.GetFloat(b)),
        _ => Store.GetString(a) == Store.GetString(b),
    };
}
