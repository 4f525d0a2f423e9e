/*
 * Produces the valid inputs that the fuzz runs start from, by letting the real save, cache and
 * JSON code write them. Build first fills and saves the preference buckets, then puts a set of
 * documents through the server's cache and reads back the file it wrote. The documents, the old
 * cache layout and the answer are made from the same objects, so the seeds agree with one another.
 * The world passed in must already be set up, because Build uses its server and the current
 * preference store, and it empties the cache folder before it returns.
 */
using System.Text;
using Engine.Storage;
using TLCore.SaveData;
using TLServer.Requests;
using TLServer.Server;
using TLXPromo.LowLatency;
using Vendors.Mediation;
using JsonSerializer = TLCore.Utils.JsonSerializer;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// The seeds of the fuzz runs: files and texts written by the code itself in a fresh world (a preference store
/// with buckets, the cache file, documents, an answer, the old JSON cache layout, an impression, a counter body).
/// </summary>
public sealed class FuzzSeeds
{
    /// <summary>
    /// The bank's id and coin count are public, so code that uses the seeds can look for the same
    /// values that Build stored.
    /// </summary>
    public const string BankId = "bank1";
    public const int BankCoins = 7;

    public byte[] PreferencesFile;
    public List<(string Key, string Text)> BucketEntries = new();
    public byte[] CacheFile;
    /// <summary>
    /// The text of the record inside CacheFile, without the file's framing, so that the content can
    /// be damaged separately from the container.
    /// </summary>
    public string CacheRecord;
    public List<string> Documents = new();
    public string Answer;
    public string LegacyCacheText;
    public string Impression;
    public string CounterBody;
    public string PlatformJson;

    public static FuzzSeeds Build(FuzzWorld world)
    {
        var seeds = new FuzzSeeds();
        var store = PreferenceStore.Current;
        var saves = new SaveDataManager(store);
        saves.Initialise(null);
        saves.SetInt("stats_boot_count", null, 41);
        saves.SetFloat("total_number_of_plays", null, 2.5f);
        // This is 2^53 + 1, the first whole number a double cannot hold; a path through double
        // would give ...992.
        saves.SetLong("stats_install_time", null, 9_007_199_254_740_993L);
        // Accents, a symbol outside Latin-1 and quotes put both escapes and multi-byte characters
        // into the seed.
        saves.SetString("current_install_version", null, "1.5.3.2076 \u00e9t\u00e9 \u2603 \"q\"");
        saves.SetList("original_install_version", null, new List<int> { 1, 2, 3 });
        saves.SetDictionary("stats_session_count", null, new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        saves.SetInt("agreed_", "terms", 1);
        saves.SetInt(BucketCore.PUSH_NOTIFICATION_COUNT, null, 3);
        saves.SetBool(BucketAudio.MUSIC_ENABLED, null, true);
        saves.Save();
        // Read after Save, since the values set above have to be in the file first.
        seeds.PreferencesFile = File.ReadAllBytes(store.FilePath);
        // Only texts that begin with a brace are taken, which picks the JSON entries and leaves
        // out numbers and plain strings.
        foreach (var key in store.Keys)
            if (store.KindOf(key) == PreferenceKind.String && store.GetString(key).StartsWith('{')) seeds.BucketEntries.Add((key, store.GetString(key)));

        var server = world.Server;
        var settings = JsonTables.ParseTable(Engine.Resources.LoadText("Configs/GameSettings"));
        var resources = new Dictionary<string, object>
        {
            ["hits"] = new Dictionary<string, object>
            {
                [BankId] = new Dictionary<string, object>
                {
                    ["object_type"] = "bank", ["object_id"] = BankId, ["updated_on"] = 10L, ["created_on"] = 5L,
                    ["balances"] = new Dictionary<string, object> { ["coin"] = BankCoins, ["gem"] = 2 },
                },
                ["p0001"] = new Dictionary<string, object>
                {
                    ["object_type"] = "player", ["object_id"] = "p0001", ["created_on"] = 100L, ["updated_on"] = 100L,
                    ["country"] = "GB", ["player_type"] = "regular_player",
                },
                ["cat1"] = new Dictionary<string, object> { ["object_type"] = "product_category", ["object_id"] = "cat1", ["name"] = "Hats" },
            },
            ["order"] = new List<object> { BankId, "p0001", "cat1" },
            ["helper_objects"] = new Dictionary<string, object> { ["settings"] = settings },
        };
        // The round trip through the codec gives the handler its own copy, built of the types a
        // decoded answer would have; resources itself is used again for the answer below.
        var handler = server.GetServerCache().CreateObjectHandler(JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(resources)) as Dictionary<string, object>,
            new QueueItem("u", new Request { cacheToDisk = true }) { cacheKey = "seed-key" });
        server.WriteOutCache(false);
        // The file exists only once WriteOutCache has run, so the order of these two steps
        // matters.
        seeds.CacheFile = File.ReadAllBytes(Path.Combine(world.CacheFolder, ServerCache.FILE_GZIP + "1"));
        var record = CacheFileFraming.Read(new MemoryStream(seeds.CacheFile));
        // The text ends at the first zero byte; when there is none, IndexOf gives -1 and the whole
        // record is used.
        int end = Array.IndexOf(record, (byte)0);
        seeds.CacheRecord = Encoding.UTF8.GetString(record, 0, end < 0 ? record.Length : end);

        var legacyObjects = new Dictionary<string, object>();
        foreach (var (id, item) in server.GetServerCache().CachedObjects)
        {
            var table = item.objectData.GenerateHashTable(false);
            // The type name is set from the factory's own mapping, because a reader needs it to
            // tell which class to build.
            table["object_type"] = ServerObjectFactory.GetObjectType(item.objectData.GetType());
            seeds.Documents.Add(JsonSerializer.JsonEncode(table));
            legacyObjects[id] = table;
        }
        seeds.LegacyCacheText = JsonSerializer.JsonEncode(new Dictionary<string, object>
        {
            ["cached_objects"] = legacyObjects,
            ["cached_requests"] = new Dictionary<string, object> { ["seed-key"] = handler.GenerateHashTable() },
        });
        // The inner table is encoded first and then stored as a text, so the answer is JSON inside
        // JSON and its inner quotes are escaped. Damage can therefore hit either layer.
        seeds.Answer = JsonSerializer.JsonEncode(new Dictionary<string, object>
        {
            ["response"] = JsonSerializer.JsonEncode(new Dictionary<string, object>
            {
                ["status"] = new Dictionary<string, object> { ["code"] = 200, ["message"] = "ok" },
                ["resources"] = resources,
                ["time"] = 1_700_000_000_000L,
            }),
        });
        // Written with JsonTables, so this seed comes from a different JSON writer than the answer
        // and the documents.
        seeds.PlatformJson = JsonTables.Write(settings);
        seeds.Impression = new MediationAdInfo("a1b2-c3", "rewarded_video", "GB", "ironSource", 0.0123, "exact").ToJson();

        var read = new LowLatencyClientReadStructure();
        // The structure is given an impression and a click first, so that the body is made from
        // counters that have been used.
        read.SetXpromoImpressions(false);
        read.SetMediatorClicks(true);
        seeds.CounterBody = JsonSerializer.JsonEncode(new Dictionary<string, object>
        {
            ["player_id"] = "p0001",
            ["low_latency_data"] = new Dictionary<string, object>
            {
                ["player"] = PlainJson.ToJson(read.GetCurrentPlayerData()),
                ["player_creative"] = new Dictionary<string, object> { ["creative-1"] = PlainJson.ToJson(new Xpromo()) },
            },
        });

        // The seeding left its own traces; each run starts from a clean cache folder.
        server.GetServerCache().NukeLocalCache();
        return seeds;
    }
}
