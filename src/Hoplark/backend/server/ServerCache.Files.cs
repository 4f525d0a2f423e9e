/*
 * Saves the cache's documents, answers and unsent requests to disk, and restores them at start or
 * after a version change. A write goes from BuildRecord through WriteRecord to
 * ProcessFileCacheWrite, which checks a temporary file before it renames it. A load goes from
 * LoadCache through Sources and ReadRecord to ApplyRecord, where the first record that parses
 * wins; prepared resources and the JSON text are the fallbacks. Both directions work on
 * m_cachedObjects and m_requestCache, and saved requests return to m_server's queue. ApplyRecord
 * must follow ReadRecord, because handlers are read without a cache and get theirs there.
 */
using System.Text;
using Engine;
using TLCore.Firebase;
using TLCore.Utils;
using TLServer.Requests;

namespace TLServer.Server;

/// <summary>
/// The cache's files: a length-prefixed gzip of the cache record in the data folder, rotated at every
/// write, read back at start, cleaned on a version change. The record is JSON text of our own that names
/// document classes only through <see cref="ServerObjectFactory"/>'s registered type names.
/// </summary>
public sealed partial class ServerCache
{
    /// <summary>
    /// A base name, not a whole one: "1" is appended for the current file and "2" for the previous
    /// one. CleanAndLoadCache also uses it as a prefix to pick these two out of Sources.
    /// </summary>
    public const string FILE_GZIP = "orvel_cache.dat.gz";
    public const string FILE_BZIP = "orvel_cache.dat.bz";
    public const string FILE_BINARY = "orvel_cache.dat";
    /// <summary>
    /// Read by LoadCacheJSON but not written here, and not among the names NukeLocalCache deletes,
    /// so it outlives a clean.
    /// </summary>
    public const string FILE_TEXT = "orvel_cache.txt";
    /// <summary>The one kept copy of the last damaged cache file.</summary>
    public const string FILE_DAMAGED = "orvel_cache.dat.damaged";
    /// <summary>
    /// Appended to the current file's full path, so the temporary file lies in the same folder and
    /// takes its place by a plain rename.
    /// </summary>
    const string TEMP_SUFFIX = ".tmp";
    public const string RESOURCE_SERIALIZED = "Configs/orvel_cache_serialized";
    public const string RESOURCE_JSON = "Configs/orvel_cache";
    public const string RESOURCE_DIFFS = "Configs/Diffs/";
    public const string FILE_TO_LOAD_KEY = "FILE_TO_LOAD";
    /// <summary>
    /// ReadRecord refuses a record whose "format" differs from this text. Changing it makes
    /// existing cache files count as damaged, so change it only when old records must not be read.
    /// </summary>
    public const string RECORD_FORMAT = "hoplark-cache-1";

    /// <summary>The serialised cache record: documents, answers and requests to send again.</summary>
    public sealed class CacheSerializer
    {
        /// <summary>
        /// Keyed by the same id as m_cachedObjects; BuildRecord puts in the live documents, not
        /// copies.
        /// </summary>
        public Dictionary<string, ServerObjectDocument> cacheObjects = new();
        public Dictionary<string, ResponseObjectHandler> cacheRequests = new();
        /// <summary>
        /// Keyed "saved_request_0", "saved_request_1" and so on by BuildRecord. The keys only keep
        /// entries apart: ApplyRecord uses just the values.
        /// </summary>
        public Dictionary<string, Request> localCache = new();
        /// <summary>Documents read with a damaged field left out; never written.</summary>
        internal int damagedDocuments;
    }

    static string DataFolder => BackendPlatform.PersistentDataPath;
    static string PathOf(string name) => Path.Combine(DataFolder, name);

    // ----- writing -----

    /// <summary>Builds the record and writes the file; true only when the file was written whole and read back.</summary>
    public bool WriteOutSerializeCache(bool threaded)
    {
        // BuildRecord runs before the choice between the two write paths, so a failure there ends
        // both in the same way, with no file touched.
        CacheSerializer record;
        try
        {
            record = BuildRecord();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[ServerCache] building the cache record");
            return false;
        }
        // The threaded call returns false at once, because the outcome is not known yet.
        // WriteOnWorker reports a failure later, so a caller must not take this false as a failed
        // write.
        if (threaded)
        {
            BackendPlatform.StartRoutine(WriteOnWorker(record));
            return false;
        }
        bool ok = ProcessFileCacheWrite(DataFolder, record);
        ReportWrite(ok);
        return ok;
    }

    /// <summary>The same write on a worker thread; the record was built on the main thread, and the lock covers the file.</summary>
    System.Collections.IEnumerator WriteOnWorker(CacheSerializer record)
    {
        bool ok = false;
        // The folder and the text are both fixed before the worker starts. The worker then handles
        // a finished string, and later changes to the live documents cannot reach it.
        string folder = DataFolder;
        string text = null;
        try { text = WriteRecord(record); }
        catch (Exception e) { Log.Error("Failed to serialize. Reason: " + e.Message); }
        // A null text means WriteRecord threw. The routine ends here, so the existing files stay
        // as they are.
        if (text == null)
        {
            ReportWrite(false);
            yield break;
        }
        // The lambda sets the captured ok on the worker, and the routine resumes after the wait to
        // report it.
        yield return new WaitForThreadedTask(() => ok = ProcessFileCacheWrite(folder, text));
        ReportWrite(ok);
    }

    /// <summary>
    /// The threaded path has no return value to give its caller, so this report is where its
    /// failure shows. Success is silent, and a missing server or player gives an empty player id.
    /// </summary>
    void ReportWrite(bool ok)
    {
        if (ok) return;
        var pid = m_server?.GetAuthPlayer()?.authPlayerId ?? "";
        FirebaseManager.LogMessage("WriteOutSerializeCache failed, vendorID: " + BackendPlatform.VendorId + ", playerID: " + pid);
        FirebaseManager.LogException(new Exception("WriteOutSerializeCache"));
    }

    /// <summary>
    /// Gathers what is worth keeping from the request queue and the two caches. The record refers
    /// to the live handlers and documents, so whatever changes in them before WriteRecord runs ends
    /// up in the file.
    /// </summary>
    internal CacheSerializer BuildRecord()
    {
        var record = new CacheSerializer();
        // Without a server there is no queue to save, but cached answers and documents are still
        // recorded.
        if (m_server != null)
        {
            int counter = 0;
            foreach (var item in m_server.RequestQueue.Values)
            {
                // Only requests still waiting for an answer are sent again at the next start.
                if (!item.KeptForResend || item.IsDone) continue;
                record.localCache["saved_request_" + counter++] = item.request;
            }
        }
        foreach (var kv in m_requestCache)
        {
            if (!kv.Value.ShouldWriteToDisk()) continue;
            // Both calls must come before the handler is put in the record, since WriteRecord
            // later asks it only for its table.
            kv.Value.PrepareForSerialize();
            kv.Value.StuffCache();
            record.cacheRequests[kv.Key] = kv.Value;
        }
        foreach (var kv in m_cachedObjects)
        {
            var doc = kv.Value.objectData;
            // A document whose class has no registered type name is left out, because ReadRecord
            // creates documents by that name and could not bring it back.
            if (doc == null || !doc.ShouldWriteToDisk() || ServerObjectFactory.GetObjectType(doc.GetType()) == null) continue;
            record.cacheObjects[kv.Key] = doc;
        }
        return record;
    }

    /// <summary>
    /// Turns the record into text and passes it to the overload that writes it. A record that
    /// cannot be serialised gives false before any file is opened.
    /// </summary>
    public bool ProcessFileCacheWrite(string dataPath, CacheSerializer record)
    {
        string text;
        try
        {
            text = WriteRecord(record);
        }
        catch (Exception e)
        {
            Log.Error("Failed to serialize. Reason: " + e.Message);
            return false;
        }
        return ProcessFileCacheWrite(dataPath, text);
    }

    /// <summary>
    /// The new record goes to a temporary file first; only once it reads back whole does it take the current
    /// name, and the current file becomes the previous one only when it is whole itself. A failed write (a full
    /// disk) leaves both files as they were; a damaged current file is kept aside rather than rotated.
    /// </summary>
    bool ProcessFileCacheWrite(string dataPath, string recordText)
    {
        // Writers take turns, since they share one temporary name and the rotation takes several
        // steps. Two interleaved writes could otherwise rename each other's half-written file.
        lock (m_cacheWriteLock)
        {
            string current = Path.Combine(dataPath, FILE_GZIP + "1");
            string previous = Path.Combine(dataPath, FILE_GZIP + "2");
            string temp = current + TEMP_SUFFIX;
            try
            {
                if (!Engine.Storage.OwnerOnly.EnsureFolder(dataPath)) throw new IOException("the data folder is missing");
                // These exact bytes are kept to compare with what the temporary file gives back.
                var bytes = Encoding.UTF8.GetBytes(recordText);
                var buffer = new MemoryStream();
                buffer.Write(bytes);
                using (var file = BackendPlatform.CreateOwnerOnlyFile(temp))
                {
                    // The whole backing array is framed, and it can be longer than the text. The
                    // rest is zero bytes: ReadsBack accepts them after the expected bytes, and
                    // ReadRecord cuts the text at the first one. All three places must agree on
                    // this.
                    CacheFileFraming.Write(file, buffer.GetBuffer(), buffer.GetBuffer().Length);
                    // The content is forced to disk before the renames below, so that a current
                    // name does not end up on a file whose data was still in a buffer.
                    file.Flush(flushToDisk: true);
                }
                // Checked before the current file is touched, so a bad write ends in the catch
                // with both older files still in place.
                if (!ReadsBack(temp, bytes)) throw new IOException("the new cache file does not read back");
                if (File.Exists(current))
                {
                    // With a whole "1", that file becomes "2" and the new one becomes "1". With a
                    // damaged "1", it goes aside and "2" keeps the last good record, which a
                    // rotation would have overwritten.
                    if (ReadsBack(current, null)) File.Move(current, previous, overwrite: true);
                    else KeepDamagedAside(current);
                }
                // If the process stops just before this rename, "1" is missing and "2" holds the
                // last record. Sources looks for either file, so the next start still finds it.
                File.Move(temp, current, overwrite: true);
                return true;
            }
            catch (Exception e)
            {
                Log.Error("Failed to serialize. Reason: " + e.Message);
                // The clean-up has its own try, so a temporary file that cannot be deleted adds a
                // warning but still lets the method return false instead of throwing.
                try { if (File.Exists(temp)) File.Delete(temp); }
                catch (Exception cleanup) { Log.Warning("[ServerCache] could not remove \"" + temp + "\": " + cleanup.Message); }
                return false;
            }
        }
    }

    /// <summary>Whether the file holds a whole framed record (and, when given, exactly these record bytes).</summary>
    static bool ReadsBack(string path, byte[] expected)
    {
        // Any exception while opening or unframing means "not whole". Callers use the answer to
        // choose between rotating and keeping aside, so they need no reason.
        try
        {
            byte[] content;
            using (var file = File.OpenRead(path)) content = CacheFileFraming.Read(file);
            // With nothing to compare, unframing without an exception is enough. This is how the
            // current file is judged before it is rotated.
            if (expected == null) return true;
            // The content may be longer than expected if the rest is zero. For 100 expected bytes
            // and 256 read, the first 100 must match and the other 156 must all be 0.
            return content.Length >= expected.Length && content.AsSpan(0, expected.Length).SequenceEqual(expected)
                && !content.AsSpan(expected.Length).ContainsAnyExcept((byte)0);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged cache file to "orvel_cache.dat.damaged" for inspection: one copy, replacing the one kept
    /// before; a file larger than any record could be is deleted instead.
    /// </summary>
    internal void KeepDamagedAside(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            // The allowance above the largest content is 1024 * 1024 = 1048576 bytes. A file
            // beyond that is deleted so that the kept copy cannot fill the disk.
            if (new FileInfo(path).Length > CacheFileFraming.MAX_LENGTH + 1024 * 1024)
            {
                File.Delete(path);
                Log.Warning("[ServerCache] damaged \"" + Path.GetFileName(path) + "\" was too large to keep and was deleted.");
                return;
            }
            // A move, not a copy: the damaged file leaves its old name, so later loads do not meet
            // it again.
            File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, FILE_DAMAGED), overwrite: true);
            Log.Warning("[ServerCache] damaged \"" + Path.GetFileName(path) + "\" kept aside as \"" + FILE_DAMAGED + "\".");
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] damaged \"" + Path.GetFileName(path) + "\" could not be kept aside: " + e.Message);
        }
    }

    /// <summary>Copies a cache file whose record read with damaged fields to "orvel_cache.dat.damaged" (one copy); it stays in use.</summary>
    internal static void KeepDamagedCopy(string path)
    {
        try
        {
            // The read is bounded by the same limit as in KeepDamagedAside. A null result ends the
            // method without a copy, and the source file is left alone either way.
            var bytes = Engine.Storage.OwnerOnly.ReadBounded(path, CacheFileFraming.MAX_LENGTH + 1024 * 1024, out _);
            if (bytes == null) return;
            Engine.Storage.OwnerOnly.WriteAtomically(Path.Combine(Path.GetDirectoryName(path)!, FILE_DAMAGED), bytes);
            Log.Warning("[ServerCache] \"" + Path.GetFileName(path) + "\" with damaged fields kept aside as \"" + FILE_DAMAGED + "\".");
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] \"" + Path.GetFileName(path) + "\" could not be kept aside: " + e.Message);
        }
    }

    // ----- the record's text -----

    internal static string WriteRecord(CacheSerializer record)
    {
        // Builds plain dictionaries for the encoder. The key names used here and in RequestTable
        // are the ones ReadRecord and RequestFromTable look up, so a renamed key must change on
        // both sides.
        var objects = new Dictionary<string, object>();
        foreach (var kv in record.cacheObjects)
        {
            var type = ServerObjectFactory.GetObjectType(kv.Value.GetType());
            // Guards records that BuildRecord did not filter: an entry without a type name could
            // not be created again on reading.
            if (type == null) continue;
            objects[kv.Key] = new Dictionary<string, object>
            {
                ["type"] = type,
                ["isTempObject"] = kv.Value.isTempObject,
                ["fields"] = kv.Value.GenerateHashTable(false),
            };
        }
        var requests = new Dictionary<string, object>();
        foreach (var kv in record.cacheRequests) requests[kv.Key] = kv.Value.GenerateHashTable();
        var saved = new Dictionary<string, object>();
        foreach (var kv in record.localCache) saved[kv.Key] = RequestTable(kv.Value);
        var table = new Dictionary<string, object>
        {
            ["format"] = RECORD_FORMAT,
            ["cacheObjects"] = objects,
            ["cacheRequests"] = requests,
            ["localCache"] = saved,
        };
        // A null from the encoder becomes an exception, so the callers' catch blocks treat it as a
        // failed write instead of writing an empty file.
        return JsonSerializer.JsonEncode(table, false) ?? throw new InvalidOperationException("The cache record could not be written as JSON");
    }

    /// <summary>
    /// Counterpart of RequestFromTable; a field added to one must be added to the other. A null
    /// requestData is written as a table with null entries and time 0, not left out.
    /// </summary>
    static Dictionary<string, object> RequestTable(Request r) => new()
    {
        ["method"] = r.method,
        ["endpoint"] = r.endpoint,
        ["uriObject"] = r.uriObject,
        ["action"] = r.action,
        ["requestHash"] = r.requestHash,
        ["signedRequestData"] = r.signedRequestData,
        ["urlOverride"] = r.urlOverride,
        ["utcOffset"] = r.utcOffset,
        ["requestData"] = new Dictionary<string, object>
        {
            ["args"] = r.requestData?.args,
            ["time"] = r.requestData?.time ?? 0L,
            ["uri"] = r.requestData?.uri,
            ["argsString"] = r.requestData?.argsString,
        },
        ["saveRequestOnExit"] = r.saveRequestOnExit,
        ["forceDoRequest"] = r.forceDoRequest,
        ["ignoreFrozenRequestsFlag"] = r.ignoreFrozenRequestsFlag,
    };

    /// <summary>
    /// Tolerates missing or mistyped entries: text that is not a string becomes null, a flag that
    /// is not a JSON true becomes false, and a missing method becomes "GET". One bad entry
    /// therefore does not fail the whole record.
    /// </summary>
    static Request RequestFromTable(Dictionary<string, object> t)
    {
        var r = new Request
        {
            method = t.GetValueOrDefault("method") as string ?? "GET",
            endpoint = t.GetValueOrDefault("endpoint") as string,
            uriObject = t.GetValueOrDefault("uriObject") as string,
            action = t.GetValueOrDefault("action") as string,
            requestHash = t.GetValueOrDefault("requestHash") as string,
            signedRequestData = t.GetValueOrDefault("signedRequestData") as string,
            urlOverride = t.GetValueOrDefault("urlOverride") as string,
            utcOffset = RequestData.ToLong(t.GetValueOrDefault("utcOffset"), 0),
            saveRequestOnExit = t.GetValueOrDefault("saveRequestOnExit") is true,
            forceDoRequest = t.GetValueOrDefault("forceDoRequest") is true,
            ignoreFrozenRequestsFlag = t.GetValueOrDefault("ignoreFrozenRequestsFlag") is true,
        };
        // Runs after the request exists, because argsString is set on the object that
        // FromHashtable returns, as a separate step.
        if (t.GetValueOrDefault("requestData") is Dictionary<string, object> d)
        {
            r.requestData = RequestData.FromHashtable(d);
            r.requestData.argsString = d.GetValueOrDefault("argsString") as string;
        }
        return r;
    }

    /// <summary>Reads a record's text; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    internal static CacheSerializer ReadRecord(byte[] bytes)
    {
        // Removes the zero padding that ProcessFileCacheWrite may have added. With the first zero
        // at index 100, bytes 0 to 99 are decoded; with none, end is -1 and the whole array is
        // used.
        int end = Array.IndexOf(bytes, (byte)0);
        var text = Encoding.UTF8.GetString(bytes, 0, end < 0 ? bytes.Length : end);
        // The format is checked before anything else is read. Past this point a section that is
        // missing or has the wrong shape is skipped without an error, so older or partial records
        // still give what they have.
        if (JsonSerializer.JsonDecode(text) is not Dictionary<string, object> table || table.GetValueOrDefault("format") as string != RECORD_FORMAT)
            throw new InvalidDataException("Not a cache record");
        var record = new CacheSerializer();
        if (table.GetValueOrDefault("cacheObjects") is Dictionary<string, object> objects)
        {
            foreach (var kv in objects)
            {
                if (kv.Value is not Dictionary<string, object> entry) continue;
                // The class comes from the registry by its registered name; nothing else names a type.
                var type = entry.GetValueOrDefault("type") as string;
                // The instance made here only tests whether the type is registered, and
                // ReadCachedDocument creates its own. An unknown type or an entry without fields
                // costs that entry alone.
                if (ServerObjectFactory.CreateInstance(type) == null || entry.GetValueOrDefault("fields") is not Dictionary<string, object> fields) continue;
                var doc = ReadCachedDocument(type, kv.Key, fields, record);
                if (doc == null) continue;
                doc.isTempObject = entry.GetValueOrDefault("isTempObject") is true;
                record.cacheObjects[kv.Key] = doc;
            }
        }
        if (table.GetValueOrDefault("cacheRequests") is Dictionary<string, object> requests)
        {
            foreach (var kv in requests)
            {
                if (kv.Value is not Dictionary<string, object> entry) continue;
                // No cache exists in this static method, so the handler starts with null, and the
                // cast selects the constructor overload. ApplyRecord hands over the real cache
                // through HandlePostDeserialize before the handler is stored.
                var handler = new ResponseObjectHandler((ServerCache)null);
                handler.LoadFromRecord(entry);
                record.cacheRequests[kv.Key] = handler;
            }
        }
        if (table.GetValueOrDefault("localCache") is Dictionary<string, object> saved)
            foreach (var kv in saved)
                if (kv.Value is Dictionary<string, object> entry) record.localCache[kv.Key] = RequestFromTable(entry);
        return record;
    }

    /// <summary>
    /// One cached document; a field that does not read as its type (a balance that is a list, a fraction, beyond
    /// 64 bits) is left out and counted in <see cref="CacheSerializer.damagedDocuments"/>, and the other fields are read.
    /// </summary>
    static ServerObjectDocument ReadCachedDocument(string type, string id, Dictionary<string, object> fields, CacheSerializer record)
    {
        // First tries all fields together, which is enough for a sound document. Only when
        // something is lost or the parse fails is each field tested alone. With an integer field,
        // {"a": 5, "b": 1.5} loses "b" and the second pass reads just "a".
        var doc = ServerObjectFactory.CreateInstance(type);
        try
        {
            doc.ParseResponse(fields, true);
            // Parsing can succeed and still drop or round a value, so the document is written back
            // to a table and compared with what was given.
            var lost = LostFields(fields, doc.GenerateHashTable(false));
            if (lost == null) return doc;
            Log.Warning("[ServerCache] cached document \"" + id + "\" has a damaged field (" + lost + "); the other fields are read.");
        }
        catch (ServerObjectParseException e)
        {
            Log.Warning("[ServerCache] cached document \"" + id + "\" has a damaged field (" + e.Message + "); the other fields are read.");
        }
        // Counted before the second pass, so a document that is dropped altogether counts too. A
        // count above 0 makes LoadCacheSerialized copy the file aside.
        record.damagedDocuments++;
        var sound = new Dictionary<string, object>();
        foreach (var (key, value) in fields)
        {
            // A field that reads alone is kept whole. A table that does not is rebuilt from the
            // entries that each read alone, so one bad entry does not cost its neighbours; if none
            // reads, an empty table remains.
            if (Reads(type, key, value)) sound[key] = value;
            else if (value is Dictionary<string, object> table)
                sound[key] = table.Where(e => Reads(type, key, new Dictionary<string, object> { [e.Key] = e.Value })).ToDictionary(e => e.Key, e => e.Value);
        }
        // A fresh instance is needed because the first one may already hold values from the failed
        // or lossy parse.
        doc = ServerObjectFactory.CreateInstance(type);
        try
        {
            doc.ParseResponse(sound, true);
            return doc;
        }
        catch (ServerObjectParseException)
        {
            return null;
        }
    }

    /// <summary>Whether the field alone reads into a document of the type with nothing left out.</summary>
    static bool Reads(string type, string key, object value)
    {
        // The field is parsed alone into a throwaway document, so a failure can only come from
        // this field and the document being built is not affected.
        var fields = new Dictionary<string, object> { [key] = value };
        try
        {
            var doc = ServerObjectFactory.CreateInstance(type);
            doc.ParseResponse(fields, true);
            return LostFields(fields, doc.GenerateHashTable(false)) == null;
        }
        catch (ServerObjectParseException)
        {
            return false;
        }
    }

    /// <summary>The first field (or entry of a table field) read back absent though it was given; null when none was lost.</summary>
    static string LostFields(Dictionary<string, object> given, Dictionary<string, object> read)
    {
        // Returns at the first loss, since callers need only one name for the log or a null check.
        // Numbers are compared by value: 5 read back as 5.0 is unchanged, while 1.5 read back as 2
        // is a loss.
        foreach (var (key, value) in given)
        {
            if (!read.TryGetValue(key, out var back))
            {
                // Fields the document does not map are not read back by design; only a mapped one can be lost.
                continue;
            }
            // Tables are compared one level deep: each given entry must exist in the table read
            // back, and its number must be the same. The message names both the field and the
            // entry.
            if (value is Dictionary<string, object> table && back is System.Collections.IDictionary readTable)
            {
                foreach (var (subKey, subValue) in table)
                    if (!readTable.Contains(subKey) || Changed(subValue, readTable[subKey])) return "\"" + key + "\" lost \"" + subKey + "\"";
            }
            else if (value != null && value is not Dictionary<string, object> && (back == null || Changed(value, back))) return "\"" + key + "\"";
        }
        return null;
    }

    /// <summary>A number read back as another number: a fraction rounded into an integer field, say.</summary>
    static bool Changed(object given, object read) =>
        given is int or long or float or double && read is int or long or float or double &&
        Convert.ToDouble(given, System.Globalization.CultureInfo.InvariantCulture) != Convert.ToDouble(read, System.Globalization.CultureInfo.InvariantCulture);

    // ----- reading -----

    static bool AnyRecordFile() => new[] { FILE_BINARY, FILE_BZIP, FILE_GZIP + "1", FILE_GZIP + "2" }.Any(n => File.Exists(PathOf(n)));

    /// <summary>
    /// Chooses the source for a start. A record file or a prepared serialised resource leads to
    /// LoadCacheSerialized, and only when both are absent is the JSON cache used. After a clean,
    /// this same choice picks the shipped data.
    /// </summary>
    public void LoadCache()
    {
        if (!AnyRecordFile() && !Resources.Exists(RESOURCE_SERIALIZED))
        {
            // The old text file is read like the compressed ones: whatever is wrong in it, start-up goes on.
            try
            {
                LoadCacheJSON();
            }
            catch (Exception e)
            {
                Log.Warning("[ServerCache] the JSON cache could not be read: " + e.Message);
            }
            return;
        }
        LoadCacheSerialized();
    }

    /// <summary>
    /// Applies the first source whose record parses and ignores the rest; records are not merged.
    /// The prepared resource is used when no file gives a record and none had a damaged one.
    /// </summary>
    public void LoadCacheSerialized()
    {
        bool damagedRecord = false;
        foreach (var (name, read) in Sources())
        {
            byte[] bytes = read();
            // Null means the file could not be opened or unframed. It is passed over without
            // setting damagedRecord, which covers content that was read but is not a valid record.
            if (bytes == null) continue;
            CacheSerializer record;
            try
            {
                record = ReadRecord(bytes);
            }
            catch (Exception e)
            {
                // The next source (the previous file first) is tried before anything is deleted.
                Log.Warning("[ServerCache] cache record in \"" + name + "\" is damaged: " + e.Message);
                // The newest damaged file is kept for inspection instead of being deleted with the rest.
                if (!damagedRecord) KeepDamagedAside(PathOf(name));
                damagedRecord = true;
                continue;
            }
            // A damaged field costs only itself; the file is kept as it was for inspection, as damaged files are.
            if (record.damagedDocuments > 0) KeepDamagedCopy(PathOf(name));
            // Reached with a parsed record, even one with damaged fields. Returning here keeps
            // older files from overwriting newer documents.
            ApplyRecord(record);
            return;
        }
        // No source gave a usable record and at least one was damaged. The files are removed so
        // that LoadCache can fall through to the shipped data.
        if (damagedRecord)
        {
            NukeLocalCache();
            // Loading again would read the same damaged file for ever.
            if (AnyRecordFile())
            {
                Log.Error("[ServerCache] damaged cache files could not be deleted; starting with an empty cache.");
                return;
            }
            // This recursion ends: no record file is left, so the next pass finds no sources and
            // goes to the prepared resource or the JSON cache. The file kept aside is not one of
            // the names looked for.
            LoadCache();
            return;
        }
        // The prepared resource uses the same framing and record format as the files, so it must
        // be produced again when either changes.
        var prepared = Resources.LoadBytes(RESOURCE_SERIALIZED);
        if (prepared == null) return;
        try
        {
            ApplyRecord(ReadRecord(CacheFileFraming.Read(new MemoryStream(prepared))));
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] prepared cache unreadable: " + e.Message);
        }
    }

    /// <summary>The record sources in reading order: the compressed files, then the older names.</summary>
    IEnumerable<(string, Func<byte[]>)> Sources()
    {
        // As an iterator, this runs only while it is enumerated, and each file is opened when its
        // delegate is called. A caller that stops early leaves the later files unread. One of the
        // two numbered files is enough to offer both.
        if (File.Exists(PathOf(FILE_GZIP + "1")) || File.Exists(PathOf(FILE_GZIP + "2")))
        {
            int first = GetFileToLoad(FILE_GZIP);
            // The other file follows as the fallback: first 1 gives the order 1, 2 and first 2
            // gives 2, 1.
            int second = first == 1 ? 2 : 1;
            foreach (var n in new[] { first, second })
            {
                var name = FILE_GZIP + n;
                yield return (name, () => ReadCompressed(name, true));
            }
        }
        if (File.Exists(PathOf(FILE_BZIP))) yield return (FILE_BZIP, () => ReadCompressed(FILE_BZIP, false));
        if (File.Exists(PathOf(FILE_BINARY))) yield return (FILE_BINARY, GetStreamForBinary);
    }

    /// <summary>The file number to read first: "FILE_TO_LOAD" once when set, else the current number.</summary>
    public int GetFileToLoad(string name)
    {
        // The value -1 stands for "not set". A set number is moved into m_fileToLoad and the
        // stored value goes back to -1, so it steers this instance's later calls but not the next
        // start.
        int pref = BackendPlatform.GetInt(FILE_TO_LOAD_KEY, -1);
        if (pref != -1)
        {
            m_fileToLoad = pref;
            BackendPlatform.SetInt(FILE_TO_LOAD_KEY, -1);
        }
        return m_fileToLoad;
    }

    /// <summary>
    /// Turns every failure into null, so that callers can go on to the next source. countFailure is
    /// true for the numbered files and also passes the failure to FailedLoad.
    /// </summary>
    byte[] ReadCompressed(string name, bool countFailure)
    {
        try
        {
            using var file = File.OpenRead(PathOf(name));
            return CacheFileFraming.Read(file);
        }
        catch (Exception e)
        {
            // A missing file gives no warning, as one of the two numbered files may rightly be
            // absent, but it is still counted when countFailure is set.
            if (File.Exists(PathOf(name))) Log.Warning("[ServerCache] \"" + name + "\" unreadable: " + e.Message);
            if (countFailure) FailedLoad();
            return null;
        }
    }

    /// <summary>
    /// Reads just the one file GetFileToLoad names, without falling back to the other, and uses up
    /// a stored "FILE_TO_LOAD" as it does so.
    /// </summary>
    public byte[] GetStreamForGZip(string name) => ReadCompressed(name + GetFileToLoad(name), true);
    public byte[] GetStreamForBZip(string name) => ReadCompressed(name, false);

    /// <summary>
    /// This older file has no framing: its raw bytes go straight to ReadRecord. A missing file also
    /// ends in the catch, because asking for its length throws, and gives null.
    /// </summary>
    public byte[] GetStreamForBinary()
    {
        try
        {
            var info = new FileInfo(PathOf(FILE_BINARY));
            if (info.Length > CacheFileFraming.MAX_LENGTH) throw new InvalidDataException("larger than the bound");
            // The length of a link to a device says nothing: the read itself is bounded.
            return Engine.Storage.OwnerOnly.ReadBounded(info.FullName, CacheFileFraming.MAX_LENGTH, out _)
                ?? throw new InvalidDataException("larger than the bound");
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] \"" + FILE_BINARY + "\" unreadable: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Moves a parsed record into the live cache. An entry already held under the same key is
    /// replaced, unlike in LoadCacheJSON, which keeps the held document.
    /// </summary>
    void ApplyRecord(CacheSerializer record)
    {
        long now = TimeUtils.GetEpochTimeMills();
        foreach (var kv in record.cacheObjects)
        {
            if (kv.Value == null) continue;
            // Marks the document for writing; BuildRecord skips documents that are not marked, so
            // without this a loaded one would be missing from the next file.
            kv.Value.SetWriteToDisk();
            m_cachedObjects[kv.Key] = new CacheItem(kv.Value, false, now);
        }
        foreach (var request in record.localCache.Values) RequeueSaved(request);
        foreach (var kv in record.cacheRequests)
        {
            // The handler was read with a null cache and gets this one here, before others can
            // find it in m_requestCache.
            kv.Value.HandlePostDeserialize(this);
            kv.Value.SetWriteToDisk(true);
            m_requestCache[kv.Key] = kv.Value;
        }
    }

    void RequeueSaved(Request request)
    {
        // Without a server there is no queue to join, so the saved request is dropped.
        if (request == null || m_server == null) return;
        // An override address read from disk must pass the server's check before anything is sent
        // to it. A request without an override skips the check.
        if (!string.IsNullOrEmpty(request.urlOverride) && !m_server.IsAllowedRestoredOverride(request.urlOverride))
        {
            Log.Warning("[ServerCache] a saved request to an address outside the backend and analytics hosts was dropped.");
            return;
        }
        // Set before queueing, so the server sees from the start that the request came from disk.
        request.retryRequestFromDisk = true;
        m_server.QueueRequest(request, null, CachedRequestFailed, CachedRequestSuccess, null, 0, -1);
    }

    /// <summary>
    /// Reads the JSON text file or, when it is missing or unreadable, the shipped JSON resource.
    /// The key names differ from those of the serialised record ("object_type", "uri_object"), so
    /// the two readers cannot be swapped.
    /// </summary>
    public void LoadCacheJSON()
    {
        string text = null;
        try
        {
            if (File.Exists(PathOf(FILE_TEXT)))
                text = Engine.Storage.OwnerOnly.ReadBoundedText(PathOf(FILE_TEXT), CacheFileFraming.MAX_LENGTH, out bool tooLarge)
                    ?? throw new InvalidDataException(tooLarge ? "larger than the bound" : "unreadable");
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] \"" + FILE_TEXT + "\" unreadable: " + e.Message);
        }
        text ??= Resources.LoadText(RESOURCE_JSON) ?? "";
        // Empty text or text that is not a JSON object leaves the cache as it is.
        if (text.Length == 0 || JsonSerializer.JsonDecode(text) is not Dictionary<string, object> table) return;
        long now = TimeUtils.GetEpochTimeMills();
        if (table.GetValueOrDefault("cached_objects") is Dictionary<string, object> objects)
        {
            foreach (var kv in objects)
            {
                // A document already in the cache wins over the one in the text.
                if (kv.Value is not Dictionary<string, object> entry || m_cachedObjects.ContainsKey(kv.Key)) continue;
                var doc = ServerObjectFactory.CreateInstance(entry.GetValueOrDefault("object_type") as string);
                if (doc == null) continue;
                try
                {
                    doc.ParseResponse(entry, true);
                }
                catch (FormatException e)
                {
                    // Only the damaged document is left out; the file is never written, so it stays as it is.
                    Log.Warning("[ServerCache] document \"" + kv.Key + "\" in the JSON cache is damaged and skipped: " + e.Message);
                    continue;
                }
                doc.SetWriteToDisk();
                m_cachedObjects[kv.Key] = new CacheItem(doc, false, now);
            }
        }
        if (table.GetValueOrDefault("cached_queue") is Dictionary<string, object> queue)
        {
            foreach (var kv in queue)
            {
                if (kv.Value is not Dictionary<string, object> entry) continue;
                // This form holds fewer fields than the serialised one. The time offset is taken
                // from the server's last known value, or 0 without a server, rather than from the
                // entry.
                var request = new Request
                {
                    method = entry.GetValueOrDefault("method") as string ?? "GET",
                    endpoint = entry.GetValueOrDefault("endpoint") as string,
                    uriObject = entry.GetValueOrDefault("uri_object") as string,
                    action = entry.GetValueOrDefault("action") as string,
                    requestHash = entry.GetValueOrDefault("request_hash") as string,
                    utcOffset = m_server?.LastServerTimeOffset ?? 0,
                    requestData = RequestData.FromHashtable(entry.GetValueOrDefault("request_data") as Dictionary<string, object>),
                };
                RequeueSaved(request);
            }
        }
        if (table.GetValueOrDefault("cached_requests") is Dictionary<string, object> answers)
        {
            foreach (var kv in answers)
            {
                if (kv.Value is not Dictionary<string, object> entry) continue;
                // Here the cache is at hand, so the handler gets it at once and needs no
                // HandlePostDeserialize step.
                var handler = new ResponseObjectHandler(this);
                handler.LoadFromHashtable(entry);
                handler.SetWriteToDisk(true);
                m_requestCache[kv.Key] = handler;
            }
        }
    }

    /// <summary>
    /// Empties the memory caches first and then deletes the record files, so memory is clear even
    /// if a delete fails. The JSON text and the damaged copy stay.
    /// </summary>
    public void NukeLocalCache()
    {
        m_cachedObjects = new OrderedDictionary<string, CacheItem>();
        m_requestCache = new OrderedDictionary<string, ResponseObjectHandler>();
        foreach (var name in new[] { FILE_BZIP, FILE_GZIP + "1", FILE_GZIP + "2", FILE_BINARY })
        {
            // Each file has its own try, so one locked file does not keep the others from being
            // deleted. LoadCacheSerialized checks afterwards whether any are left.
            try
            {
                if (File.Exists(PathOf(name))) File.Delete(PathOf(name));
            }
            catch (Exception e)
            {
                Log.Warning("[ServerCache] could not delete \"" + name + "\": " + e.Message);
            }
        }
    }

    // ----- version changes -----

    public void CleanAndLoadCache(IReadOnlyList<string> objectTypesToKeep, IReadOnlyList<string> diffsToApplyForFrozen)
    {
        // With requests frozen, the whole old cache is kept and the diffs are applied over it in
        // list order, so a later diff overrides an earlier one. Otherwise only the listed types
        // survive and the rest starts from shipped data.
        if (m_server != null && m_server.GetRequestsFrozen())
        {
            LoadCache();
            foreach (var name in diffsToApplyForFrozen ?? Array.Empty<string>()) LoadAndApplyDiff(name);
        }
        else
        {
            var keep = new Dictionary<string, ServerObjectDocument>();
            var types = objectTypesToKeep ?? Array.Empty<string>();
            var old = new List<CacheSerializer>();
            // Read apart from the loop, which takes only the numbered files and stops at the first
            // good one. Up to two records can therefore be compared below.
            if (File.Exists(PathOf(FILE_BZIP))) TryAdd(old, ReadCompressed(FILE_BZIP, false));
            foreach (var (name, read) in Sources())
            {
                if (!name.StartsWith(FILE_GZIP, StringComparison.Ordinal)) continue;
                if (TryAdd(old, read())) break;
            }
            foreach (var record in old)
            {
                foreach (var kv in record.cacheObjects)
                {
                    // With updatedOn 200 in one record and 150 in the other, the 200 copy is kept.
                    // On a tie the copy found first stays, since only a strictly newer one
                    // replaces it.
                    var doc = kv.Value;
                    var type = doc == null ? null : ServerObjectFactory.GetObjectType(doc.GetType());
                    if (type == null || !types.Contains(type)) continue;
                    // The newest copy of a kept document wins, whichever file held it.
                    if (!keep.TryGetValue(kv.Key, out var held) || held.updatedOn < doc.updatedOn) keep[kv.Key] = doc;
                }
            }
            // Must come after the kept documents are read, because it deletes their files.
            // LoadCache then finds no record files and takes the shipped data, and the kept
            // documents are laid over that last.
            NukeLocalCache();
            LoadCache();
            long now = TimeUtils.GetEpochTimeMills();
            foreach (var kv in keep)
            {
                kv.Value.SetWriteToDisk();
                m_cachedObjects[kv.Key] = new CacheItem(kv.Value, false, now);
            }
        }
        // Written at once on both paths, so the next start reads the merged result and not the old
        // version's files.
        WriteOutSerializeCache(false);
    }

    /// <summary>
    /// Tells CleanAndLoadCache whether a record was added, so that it can stop at the first good
    /// numbered file. Null or damaged bytes give false, and the next file is tried.
    /// </summary>
    static bool TryAdd(List<CacheSerializer> records, byte[] bytes)
    {
        if (bytes == null) return false;
        try
        {
            records.Add(ReadRecord(bytes));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[ServerCache] old cache record unreadable: " + e.Message);
            return false;
        }
    }

    /// <summary>Applies the shipped diff of one version, found by the whole version text.</summary>
    public void LoadAndApplyDiff(string name)
    {
        if (string.IsNullOrEmpty(name)) return;
        var text = Resources.LoadText(RESOURCE_DIFFS + name);
        if (string.IsNullOrEmpty(text) || JsonSerializer.JsonDecode(text) is not Dictionary<string, object> table) return;
        if (table.GetValueOrDefault("cached_objects") is not Dictionary<string, object> objects) return;
        long now = TimeUtils.GetEpochTimeMills();
        foreach (var kv in objects)
        {
            if (string.IsNullOrEmpty(kv.Key) || kv.Value is not Dictionary<string, object> entry) continue;
            // A held document is updated in place, so code that already refers to it sees the new
            // values. An id not held yet becomes a new document, marked for writing.
            var held = GetObject(kv.Key)?.objectData;
            if (held != null)
            {
                held.ParseResponse(entry, true);
                continue;
            }
            var doc = ServerObjectFactory.CreateInstance(entry.GetValueOrDefault("object_type") as string);
            // An entry whose type is not registered is skipped, and the rest of the diff still
            // applies.
            if (doc == null) continue;
            doc.ParseResponse(entry, true);
            doc.SetWriteToDisk();
            m_cachedObjects[kv.Key] = new CacheItem(doc, false, now);
        }
    }
}
