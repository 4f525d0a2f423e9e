/*
 * Builds a FuzzTarget for each reader of stored or received data: a function that damages a seed,
 * a check that returns null on success or a description of what broke, and for file-backed targets
 * a cleanup. A check follows the route of the app: read the input, write back what was accepted,
 * then read that again, often through a second instance that stands for the next start. An input
 * that is refused in the expected way counts as a pass. Checks share the world's server, cache
 * folder and current preference store, so they clear leftovers themselves and must run one at a
 * time.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Storage;
using TLCore.SaveData;
using TLServer.Requests;
using TLServer.Server;
using TLXPromo.LowLatency;
using Vendors.Mediation;
using JsonSerializer = TLCore.Utils.JsonSerializer;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// Every parser and store that reads what was stored or received, with what must hold after any damage:
/// nothing escapes, what is accepted is written back readable, a damaged file never blocks the next start,
/// and what was stored before the damage is read back or kept aside.
/// </summary>
public static class FuzzTargets
{
    /// <summary>
    /// FuzzTests turns this list into its theory cases, so a target added only to Create is not run
    /// there, and a name added only here makes Create throw.
    /// </summary>
    public static readonly string[] Names =
    [
        "sdk-codec", "platform-json", "server-objects", "answers", "cache-file", "cache-record", "legacy-cache-text",
        "preference-store", "save-buckets", "mediation-impression", "counter-bodies",
    ];

    /// <summary>
    /// The seeds and the world are captured by the lambdas and used again for each input, so both
    /// must outlive the target. Targets that leave files behind come from their own factory
    /// methods, which also supply the cleanup.
    /// </summary>
    public static FuzzTarget Create(string name, FuzzWorld world, FuzzSeeds seeds) => name switch
    {
        "sdk-codec" => new(name, m => Pick(m, seeds.CacheRecord, seeds.Answer, seeds.Documents[0], seeds.CounterBody, seeds.LegacyCacheText), CheckCodec),
        "platform-json" => new(name, m => Pick(m, seeds.PlatformJson, seeds.Impression), CheckPlatformJson),
        "server-objects" => new(name, m => Pick(m, seeds.Documents.ToArray()), CheckDocument),
        "answers" => new(name, m => Pick(m, seeds.Answer), input => CheckAnswer(world, input)),
        "cache-file" => CacheFile(world, seeds),
        "cache-record" => new(name, m => Pick(m, seeds.CacheRecord), CheckRecord),
        "legacy-cache-text" => LegacyCacheText(world, seeds),
        "preference-store" => PreferenceFile(world, seeds),
        "save-buckets" => Buckets(seeds),
        "mediation-impression" => new(name, m => Pick(m, seeds.Impression), CheckImpression),
        "counter-bodies" => new(name, m => Pick(m, seeds.CounterBody), CheckCounterBody),
        _ => throw new ArgumentException("no fuzz target " + name),
    };

    /// <summary>
    /// The choice of seed and the damage both draw on the mutator, so they belong to one random
    /// sequence. At least one seed is needed: Next(0) gives 0, which is no valid index into an
    /// empty array.
    /// </summary>
    static byte[] Pick(Mutator m, params string[] seeds) => m.Mutate(Encoding.UTF8.GetBytes(seeds[m.Random.Next(seeds.Length)]));

    // ----- the codecs -----

    // A value may lose precision at its first write (a number beyond 64 bits becomes a float), but what was
    // written reads back, and from then on stays the same.
    static string CheckCodec(byte[] input)
    {
        // FuzzText keeps an encoded surrogate as a lone surrogate, which Encoding.UTF8 would have
        // replaced with U+FFFD, so the codec gets to see such characters too.
        var value = JsonSerializer.JsonDecode(FuzzText.Decode(input), out bool ok);
        if (!ok) return null;
        var written = JsonSerializer.JsonEncode(value);
        if (written == null) return "accepted a value it cannot write";
        string again = written;
        // Round 0 may still change the text; round 1 may not. With W0 as the first written text,
        // W0 is read and written as W1, which may differ, then W1 is read and written as W2, which
        // must equal W1.
        for (int round = 0; round < 2; round++)
        {
            var back = JsonSerializer.JsonDecode(again, out bool readable);
            if (!readable) return "wrote text it refuses: " + Clip(again);
            var next = JsonSerializer.JsonEncode(back);
            if (round == 1 && next != again) return "the written text keeps changing";
            again = next;
        }
        return null;
    }

    static string CheckPlatformJson(byte[] input)
    {
        if (!JsonTables.TryParse(FuzzText.Decode(input), out var value, out _)) return null;
        string written;
        try { written = JsonTables.Write(value); }
        catch (FormatException e) { return "accepted a value it cannot write: " + e.Message; }
        if (!JsonTables.TryParse(written, out var again, out var error)) return "wrote text it refuses: " + error;
        // Stricter than the SDK codec's check: the first written text must already be stable, with
        // no round allowed for settling.
        return JsonTables.Write(again) == written ? null : "a second round trip changed the text";
    }

    // ----- documents and answers -----

    static string CheckDocument(byte[] input)
    {
        if (JsonSerializer.JsonDecode(Encoding.UTF8.GetString(input)) is not Dictionary<string, object> table) return null;
        var type = table.GetValueOrDefault("object_type") as string;
        // A missing or non-string object_type arrives here as null. A type for which the factory
        // gives no instance ends the check as a pass.
        var doc = ServerObjectFactory.CreateInstance(type);
        if (doc == null) return null;
        // Only this first parse may refuse with a FormatException. The same exception inside the
        // loop below is a failure, because there the text is the code's own output.
        try { doc.ParseResponse(table, true); }
        catch (FormatException) { return null; } // refused on arrival
        var written = JsonSerializer.JsonEncode(doc.GenerateHashTable(false));
        if (written == null) return "accepted a document it cannot write";
        // A missing nested object is written empty and read back as its defaults, a level per round; every
        // round must read what the one before wrote.
        for (int round = 0; round < 3; round++)
        {
            var back = ServerObjectFactory.CreateInstance(type);
            try { back.ParseResponse(JsonSerializer.JsonDecode(written) as Dictionary<string, object>, true); }
            catch (FormatException e) { return "accepted a document whose written form it refuses: " + e.Message; }
            // Becomes the input of the next round. The texts are not compared with each other,
            // since defaults may still be filling in; only being readable and writable counts.
            written = JsonSerializer.JsonEncode(back.GenerateHashTable(false));
            if (written == null) return "a document read back cannot be written";
        }
        return null;
    }

    /// <summary>
    /// Runs against the one server of the world, so the queue entry, the freeze flag and the cache
    /// of an accepted answer are cleared again before the next input.
    /// </summary>
    static string CheckAnswer(FuzzWorld world, byte[] input)
    {
        var server = world.Server;
        var item = new QueueItem("fuzz", new Request { cacheToDisk = true }) { status = QueueStatus.IN_PROGRESS, cacheKey = "fuzz-key" };
        int answers = 0;
        // Both callbacks raise the same counter, so a caller who hears success and then an error
        // is counted as answered twice and fails the check.
        item.callbacks.Add(new QueueCallbacks { finished = _ => answers++, error = _ => answers++ });
        server.RequestQueue[item.cacheKey] = item;
        Drive(server.HandleAnswerText(item, 200, "OK", Encoding.UTF8.GetString(input)));
        server.RequestQueue.Remove(item.cacheKey);
        // The flag is read before it is reset: the check below needs to know whether this answer
        // froze the backend, while the next input has to start unfrozen.
        bool frozen = server.GetAuthPlayer().freezeRequests;
        server.GetAuthPlayer().freezeRequests = false;
        // A frozen backend finishes requests without an answer; every other outcome answers the caller once.
        if (item.status == QueueStatus.IN_PROGRESS || (answers != 1 && !frozen)) return $"the caller heard {answers} answers (status {item.status})";
        if (item.status != QueueStatus.FINISHED) return null;
        // What was accepted must go into the cache record and come back at the next start.
        var cache = server.GetServerCache();
        // The failure is kept in a variable instead of being returned at once, so that the shared
        // cache is emptied on the failing path as well.
        string broken = null;
        try
        {
            var text = ServerCache.WriteRecord(cache.BuildRecord());
            ServerCache.ReadRecord(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e)
        {
            broken = "the cache record after the answer cannot be written or read back: " + e.Message;
        }
        cache.NukeLocalCache();
        return broken;
    }

    /// <summary>
    /// Runs a coroutine to its end on the calling thread, without the engine loop. A CustomWait is
    /// polled until it is done; after any other yielded value the routine simply continues, so a
    /// nested IEnumerator would not be run.
    /// </summary>
    static void Drive(IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is CustomWait wait)
                while (wait.KeepWaiting) Thread.Yield();
    }

    // ----- the cache files -----

    static FuzzTarget CacheFile(FuzzWorld world, FuzzSeeds seeds)
    {
        string folder = world.CacheFolder;
        return new FuzzTarget("cache-file", m => m.Mutate(seeds.CacheFile), input =>
        {
            // The previous input's run wrote cache files of its own through
            // WriteOutSerializeCache; left in place, they could supply the bank that this input is
            // meant to put at risk.
            ClearCacheFiles(folder);
            // Slot 2 holds the sound file and slot 1 the damaged one, so the bank must be found
            // whatever has happened to slot 1.
            File.WriteAllBytes(Path.Combine(folder, ServerCache.FILE_GZIP + "2"), seeds.CacheFile);
            File.WriteAllBytes(Path.Combine(folder, ServerCache.FILE_GZIP + "1"), input);
            var first = new ServerCache(null);
            first.LoadCache();
            if (Coins(first) != FuzzSeeds.BankCoins) return "the bank held before the damage was not read back";
            // Writing after the damaged load and then loading with a fresh instance checks that
            // the recovered state also survives the following start.
            first.WriteOutSerializeCache(false);
            var next = new ServerCache(null);
            next.LoadCache();
            return Coins(next) == FuzzSeeds.BankCoins ? null : "the next start lost the bank";
        }, () => ClearCacheFiles(folder));
    }

    static string CheckRecord(byte[] input)
    {
        ServerCache.CacheSerializer record;
        // These two exception types are the accepted ways to refuse a record; others leave the
        // check. When the written form is read back below, no exception is acceptable.
        try { record = ServerCache.ReadRecord(input); }
        catch (Exception e) when (e is InvalidDataException or FormatException) { return null; }
        var written = ServerCache.WriteRecord(record);
        try { ServerCache.ReadRecord(Encoding.UTF8.GetBytes(written)); }
        catch (Exception e) { return "accepted a record whose written form it refuses: " + e.Message; }
        return null;
    }

    static FuzzTarget LegacyCacheText(FuzzWorld world, FuzzSeeds seeds)
    {
        string folder = world.CacheFolder;
        string text = Path.Combine(folder, ServerCache.FILE_TEXT);
        return new FuzzTarget("legacy-cache-text", m => m.Mutate(Encoding.UTF8.GetBytes(seeds.LegacyCacheText)), input =>
        {
            ClearCacheFiles(folder);
            File.WriteAllBytes(text, input);
            var first = new ServerCache(null);
            first.LoadCacheJSON();
            // The record the next start reads (the cache-file target covers the file around it).
            var next = ServerCache.ReadRecord(Encoding.UTF8.GetBytes(ServerCache.WriteRecord(first.BuildRecord())));
            // Compares document ids only, not contents. Keys cannot be null, so a null result
            // means that none was lost.
            var lost = first.CachedObjects.Keys.FirstOrDefault(id => !next.cacheObjects.ContainsKey(id));
            if (lost != null) return $"document \"{lost}\" read from the text file was lost at the next start";
            return File.ReadAllBytes(text).AsSpan().SequenceEqual(input) ? null : "the old text file was changed";
        }, () => ClearCacheFiles(folder));
    }

    /// <summary>
    /// Gives -1 when the object is missing, is no Bank, has no balances or has no coin entry, so
    /// each of these shows up in the callers as a bank that was not read back.
    /// </summary>
    static int Coins(ServerCache cache) =>
        cache.GetObject(FuzzSeeds.BankId)?.objectData is Bank bank && bank.balances != null && bank.balances.TryGetValue("coin", out var c) ? c : -1;

    static void ClearCacheFiles(string folder)
    {
        foreach (var name in new[] { ServerCache.FILE_GZIP + "1", ServerCache.FILE_GZIP + "2", ServerCache.FILE_BZIP, ServerCache.FILE_BINARY, ServerCache.FILE_TEXT })
            File.Delete(Path.Combine(folder, name));
        // This key lives in the preference store, not in the folder, so deleting the files does
        // not remove it. Because it needs PreferenceStore.Current, the cleanup has to run before
        // the world is disposed.
        PreferenceStore.Current.DeleteKey(ServerCache.FILE_TO_LOAD_KEY);
    }

    // ----- the preference store and the save buckets -----

    static FuzzTarget PreferenceFile(FuzzWorld world, FuzzSeeds seeds)
    {
        // A subfolder of its own, because the world's current preference store uses the parent
        // folder and this one is deleted for each input.
        string folder = Path.Combine(world.Folder, "preferences-fuzz");
        return new FuzzTarget("preference-store", m => m.Mutate(seeds.PreferencesFile), input =>
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), input);
            var first = new PreferenceStore(folder);
            if (first.MovedAsidePath != null && !File.ReadAllBytes(first.MovedAsidePath).AsSpan().SequenceEqual(input))
                return "the damaged file was not kept aside as it was";
            var next = new PreferenceStore(folder);
            if (next.MovedAsidePath != null) return "the next start found the file damaged again";
            foreach (var key in first.Keys)
            {
                if (next.KindOf(key) != first.KindOf(key)) return $"the next start lost \"{Clip(key)}\"";
                // The kinds are known to match here, so each key is read with the getter of its
                // kind. Equals is used for floats because it treats NaN as equal to NaN, which ==
                // does not.
                bool same = first.KindOf(key) switch
                {
                    PreferenceKind.Int => next.GetInt(key) == first.GetInt(key),
                    PreferenceKind.Float => next.GetFloat(key).Equals(first.GetFloat(key)),
                    _ => next.GetString(key) == first.GetString(key),
                };
                if (!same) return $"the next start read \"{Clip(key)}\" differently";
            }
            // The loop only walks the keys of the first store; the count catches entries that
            // exist only in the second.
            return next.Count == first.Count ? null : "the next start read other entries";
        }, () => { if (Directory.Exists(folder)) Directory.Delete(folder, true); });
    }

    /// <summary>Damage to a bucket entry: to its outer text, to the table inside its packed data, or to the packed bytes.</summary>
    static FuzzTarget Buckets(FuzzSeeds seeds) => new("save-buckets", m =>
    {
        var (key, text) = seeds.BucketEntries[m.Random.Next(seeds.BucketEntries.Count)];
        // Decoded anew for each input, so replacing "data" below does not alter the seed.
        var entry = (Dictionary<string, object>)JsonSerializer.JsonDecode(text);
        string damaged;
        switch (m.Random.Next(3))
        {
            case 0:
                damaged = Encoding.UTF8.GetString(m.Mutate(Encoding.UTF8.GetBytes(text)));
                break;
            case 1:
                // Damages the unpacked text and packs it again, so the packing stays valid and the
                // damage gets through to the reader of the inner table.
                var inner = SaveDataManager.Decompress((string)entry["data"]);
                entry["data"] = SaveDataManager.Compress(FuzzText.Decode(m.Mutate(Encoding.UTF8.GetBytes(inner))));
                damaged = JsonSerializer.JsonEncode(entry);
                break;
            default:
                // Damages the bytes beneath the Base64, so the text still decodes and it is the
                // unpacking that meets the damage.
                entry["data"] = Convert.ToBase64String(m.Mutate(Convert.FromBase64String((string)entry["data"])));
                damaged = JsonSerializer.JsonEncode(entry);
                break;
        }
        // Key and entry travel as one input. CheckBucket splits at the first newline, so the key
        // must not contain one, while the damaged text may.
        return Encoding.UTF8.GetBytes(key + "\n" + damaged);
    }, CheckBucket);

    static string CheckBucket(byte[] input)
    {
        var both = Encoding.UTF8.GetString(input);
        int cut = both.IndexOf('\n');
        string key = both[..cut], text = both[(cut + 1)..];
        var store = PreferenceStore.Current;
        // Empties the shared store, so that kept-aside copies of earlier inputs cannot be counted
        // for this one.
        store.DeleteAll();
        store.SetString(key, text);
        var saves = new SaveDataManager(store);
        saves.Initialise(null);
        var aside = store.Keys.Where(k => k.StartsWith(key + SaveDataManager.UNREADABLE_SUFFIX, StringComparison.Ordinal)).ToList();
        // A missing key means that Initialise found the entry unreadable. Its exact text must then
        // sit under one suffixed key, and a second start must not add another copy.
        if (!store.HasKey(key))
        {
            if (aside.Count != 1 || store.GetString(aside[0]) != text) return "the unreadable entry was not kept aside exactly once";
            new SaveDataManager(store).Initialise(null);
            return store.Keys.Count(k => k.StartsWith(key + SaveDataManager.UNREADABLE_SUFFIX, StringComparison.Ordinal)) == 1
                ? null : "kept-aside copies multiplied at the next start";
        }
        if (aside.Count != 0) return "the entry was kept aside but also left in place";
        var bucket = saves.Buckets.Single(b => b.GetBucketKey() == key);
        // Taken before Save, so the comparison at the end is against what was loaded from the
        // damaged entry.
        var before = JsonSerializer.JsonEncode(bucket.m_data);
        if (before == null) return "accepted a bucket it cannot write";
        // Set by hand, because nothing in this check changes the bucket after loading it.
        bucket.m_needsSaveToDisk = true;
        saves.Save();
        var next = new SaveDataManager(store);
        next.Initialise(null);
        if (!store.HasKey(key)) return "the bucket it wrote was unreadable at the next start";
        // As the codec reads it: a number beyond 64 bits comes back as a float once written.
        var expected = JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(before));
        return JsonSerializer.JsonEncode(next.Buckets.Single(b => b.GetBucketKey() == key).m_data) == expected ? null : "the next start read the bucket differently";
    }

    // ----- the mediation impression and the counter bodies -----

    static string CheckImpression(byte[] input)
    {
        // There is no refusal here: FromJson has to return an impression for any text, however
        // damaged. The two are compared through ToString after one trip through ToJson.
        var first = MediationAdInfo.FromJson(Encoding.UTF8.GetString(input));
        var again = MediationAdInfo.FromJson(first.ToJson());
        return again.ToString() == first.ToString() ? null : "the impression read back differently";
    }

    static string CheckCounterBody(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        // The result is not compared with anything; the formatter only has to return some text
        // without throwing.
        return LowLatencyJson.FormatJsonSubstring(text) == null ? "no text came back" : null;
    }

    /// <summary>
    /// Keeps failure messages short: 60 characters pass unchanged, while 61 become the first 60
    /// plus three dots.
    /// </summary>
    static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
