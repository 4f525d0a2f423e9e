/*
 * Runs the client's disk cache through writes, damage, restarts and version changes, using real
 * files in the host's data folder. A test typically registers a player, puts bank documents into
 * the cache with HoldBank, writes the file and calls Restart, which builds a new client over the
 * same folder and preferences. What the new client holds shows what was read from disk. The
 * helpers at the end forge damaged files, and those in the middle make files resist deletion.
 */
using System.Buffers.Binary;
using Engine.Storage;
using TLServer.Requests;
using TLServer.Server;
using Engine.Net;

namespace Hoplark.Tests.Backend;

/// <summary>
/// The host replaces process-wide objects such as DataFolder.Current and PreferenceStore.Current,
/// so tests that touch them share one collection, whose tests do not run in parallel with each
/// other.
/// </summary>
[Collection("Global state")]
public class CacheFileTests : IDisposable
{
    readonly BackendHost m_host = new();
    FakeBackend Fake => m_host.Fake;
    /// <summary>
    /// The newest record is in gz1 and the one before it in gz2. Both paths are worked out on each
    /// use from the current data folder.
    /// </summary>
    string Current => Path.Combine(DataFolder.Current.PersistentDataPath, "orvel_cache.dat.gz1");
    string Previous => Path.Combine(DataFolder.Current.PersistentDataPath, "orvel_cache.dat.gz2");

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Starts a client and waits for its registration to be answered. Both callbacks set the flag,
    /// so the assertion proves an answer within the time limit, not which answer it was.
    /// </summary>
    Server Registered()
    {
        var server = m_host.Start();
        bool done = false;
        PlayersRequest.CreateUser(server, "en", null, _ => done = true, _ => done = true, null);
        Assert.True(m_host.PumpUntil(() => done));
        return server;
    }

    /// <summary>Holds a bank document of the given update time, marked for the file, as a fresh answer would.</summary>
    static void HoldBank(Server server, string id, long updatedOn, int coins)
    {
        // The shape of a server answer: the documents by id under hits, and their sequence under
        // order, which is what lets GetHitFromIndex(0) find the bank later.
        var resources = new Dictionary<string, object>
        {
            ["hits"] = new Dictionary<string, object>
            {
                [id] = new Dictionary<string, object>
                {
                    ["object_type"] = "bank", ["object_id"] = id, ["updated_on"] = updatedOn,
                    ["balances"] = new Dictionary<string, object> { ["coin"] = coins },
                },
            },
            ["order"] = new List<object> { id },
        };
        // The cache key contains the id, so bank1 and bank2 get separate request entries, while
        // holding the same id again uses the same key.
        var item = new QueueItem("u", new Request { cacheToDisk = true }) { cacheKey = "bank-key-" + id };
        server.GetServerCache().CreateObjectHandler(resources, item);
    }

    [Fact]
    public void The_cache_round_trips_through_its_file_and_rotates_on_every_write()
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        server.WriteOutCache(false);
        var first = File.ReadAllBytes(Current);
        HoldBank(server, "bank2", 10, 8);
        server.WriteOutCache(false);
        // The second write has to leave the first record byte for byte under the previous name.
        Assert.Equal(first, File.ReadAllBytes(Previous));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Current));

        var again = m_host.Restart();
        var bank = again.GetObjectFromCache<Bank>("bank2");
        Assert.Equal(8, bank.balances["coin"]);
        Assert.Equal(10, bank.updatedOn);
        // Reaching bank1 through its request entry checks that the restored entry is linked to its
        // documents again. The disk flag has to survive as well, or the next write would leave the
        // entry out.
        var handler = again.GetServerCache().RequestCache["bank-key-bank1"];
        Assert.Equal(7, handler.GetHitFromIndex<Bank>(0).balances["coin"]);
        Assert.True(handler.ShouldWriteToDisk());
    }

    public static TheoryData<string> Damages => new() { "truncated after length", "gzip cut off", "negative length", "huge length", "shorter stream than length, not a record", "garbage" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_current_file_falls_back_to_the_previous_one(string damage)
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        server.WriteOutCache(false);
        server.WriteOutCache(false); // the previous file now holds the same good record
        var good = File.ReadAllBytes(Current);
        // Most cases break the frame itself. The 4096 case does not: the seven bytes of {"x":1}
        // read back with zeros after them, so the fallback has to come from rejecting the content
        // as a record.
        byte[] bad = damage switch
        {
            "truncated after length" => good[..4],
            "gzip cut off" => good[..(good.Length / 2)],
            "negative length" => WithLength(good, -1),
            "huge length" => WithLength(good, int.MaxValue),
            "shorter stream than length, not a record" => Framed(System.Text.Encoding.UTF8.GetBytes("{\"x\":1}"), 4096),
            _ => System.Text.Encoding.ASCII.GetBytes("not a cache file at all"),
        };
        // Restart does not call the old client's quit handler, which would write the cache again
        // over these damaged bytes.
        File.WriteAllBytes(Current, bad);

        var again = m_host.Restart();
        Assert.Equal(7, again.GetObjectFromCache<Bank>("bank1")?.balances["coin"]);
        Assert.True(File.Exists(Previous));
    }

    [Fact]
    public void Both_files_damaged_reset_the_files_and_start_empty()
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        server.WriteOutCache(false);
        server.WriteOutCache(false);
        // Both frames can be read, so it is their content, an array in one and an empty object in
        // the other, that has to be refused. With no file left to fall back to, the cache starts
        // empty.
        File.WriteAllBytes(Current, Framed(System.Text.Encoding.UTF8.GetBytes("[1,2]"), 100));
        File.WriteAllBytes(Previous, Framed(System.Text.Encoding.UTF8.GetBytes("{}"), 100));
        var again = m_host.Restart();
        Assert.Null(again.GetObjectFromCache("bank1"));
    }

    [SkippableFact]
    public void Damaged_files_that_cannot_be_deleted_leave_start_up_going_with_an_empty_cache()
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        server.WriteOutCache(false);
        File.WriteAllBytes(Current, Framed(System.Text.Encoding.UTF8.GetBytes("[1,2]"), 100));
        File.WriteAllBytes(Previous, Framed(System.Text.Encoding.UTF8.GetBytes("{}"), 100));
        // The probe stands last in the list because Undeletable tries to delete the last entry,
        // and losing it does not disturb the two cache files.
        string probe = Path.Combine(Path.GetDirectoryName(Current)!, "probe");
        File.WriteAllText(probe, "x");
        var locked = new[] { Current, Previous, probe };
        try
        {
            // A skip is thrown as an exception, so this has to sit inside the try for the finally
            // block to undo the flags or folder mode.
            Skip.IfNot(Undeletable(locked), "This file system lets every file here be deleted.");
            var again = m_host.Restart(); // once, not for ever
            Assert.Null(again.GetObjectFromCache("bank1"));
            Assert.DoesNotContain(again.GetServerCache().RequestCache.Keys, k => k.StartsWith("bank-key-"));
            // The file is still there, which shows that the start really got by without deleting
            // it.
            Assert.True(File.Exists(Current));
        }
        finally
        {
            Deletable(locked);
        }
    }

    /// <summary>Makes the files undeletable (immutable for root, a read-only folder otherwise); true when a probe resists deletion.</summary>
    static bool Undeletable(string[] files)
    {
        if (OperatingSystem.IsWindows()) return false;
        // Root is not held back by folder permissions and needs the immutable flag. For other
        // users, deleting a file takes write permission on its folder, so the folder is made
        // read-only rather than the files.
        if (Environment.UserName == "root") Run("chattr", "+i", files);
        else File.SetUnixFileMode(Path.GetDirectoryName(files[0])!, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.Delete(files[^1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The exception alone does not decide; the file still being there does.
            return File.Exists(files[^1]);
        }
        return File.Exists(files[^1]);
    }

    /// <summary>
    /// Has to run before Dispose, which deletes the folder and swallows errors, so files left
    /// locked would stay behind on disk unnoticed.
    /// </summary>
    static void Deletable(string[] files)
    {
        if (OperatingSystem.IsWindows()) return;
        // The probe is gone if locking had no effect, so only files that still exist are passed to
        // the tool.
        if (Environment.UserName == "root") Run("chattr", "-i", files.Where(File.Exists).ToArray());
        else File.SetUnixFileMode(Path.GetDirectoryName(files[0])!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Runs the tool for at most five seconds and does not look at its exit code. If the tool is
    /// missing, the Win32Exception is swallowed, the probe can then be deleted, and the test is
    /// skipped instead of failing.
    /// </summary>
    static void Run(string tool, string flag, string[] files)
    {
        if (files.Length == 0) return;
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            info.ArgumentList.Add(flag);
            foreach (var f in files) info.ArgumentList.Add(f);
            using var p = System.Diagnostics.Process.Start(info);
            p?.WaitForExit(5000);
        }
        catch (System.ComponentModel.Win32Exception) { }
    }

    [Fact]
    public void FILE_TO_LOAD_chooses_the_first_file_once()
    {
        var server = Registered();
        HoldBank(server, "old", 10, 1);
        server.WriteOutCache(false);
        // Dropping the object and clearing the disk flag on its request entry keeps "old" out of
        // the second write. After that write "old" is only in gz2 and "new" only in gz1, so the
        // loaded document tells which file was read.
        server.GetServerCache().RemoveObject("old");
        foreach (var key in server.GetServerCache().RequestCache.Keys.ToArray())
            if (key.StartsWith("bank-key-")) server.GetServerCache().RequestCache[key].SetWriteToDisk(false);
        HoldBank(server, "new", 10, 2);
        server.WriteOutCache(false);
        // The value 2 selects gz2. It reaches the next start because Restart saves the preference
        // store before reading it again.
        PreferenceStore.Current.SetInt("FILE_TO_LOAD", 2);
        var again = m_host.Restart();
        Assert.NotNull(again.GetObjectFromCache("old"));
        Assert.Null(again.GetObjectFromCache("new"));
        // The start sets the preference to -1, so the choice holds for one start. The default of 0
        // makes a missing key fail here too.
        Assert.Equal(-1, PreferenceStore.Current.GetInt("FILE_TO_LOAD", 0));
    }

    [Fact]
    public void Only_unfinished_saved_requests_go_into_the_file_with_their_ignore_frozen_flag_and_are_sent_at_the_next_start()
    {
        var server = Registered();
        // The fake leaves one gdpr request unanswered, so the consent is still unfinished when the
        // file is written, while the "done" request has been answered and has to be left out.
        Fake.Script(FakeBackend.Mode.NoAnswer, 1, "gdpr");
        new GDPRServer().UpdateGDPRAgreed("v2", false, 1234);
        bool answered = false;
        var done = new Request { method = "POST", endpoint = "done", retryRequestFromDisk = true };
        server.QueueRequest(done, null, _ => answered = true, _ => answered = true, null, 0, -1);
        Assert.True(m_host.PumpUntil(() => answered && Fake.RequestsTo("gdpr").Count == 1));
        server.WriteOutCache(false);
        // Released only after the write, so that the answer cannot finish the request before it
        // has been saved.
        Fake.ReleaseHeld();

        var again = m_host.Restart();
        // Read before any frame is pumped, while the restored request is still waiting in the
        // queue.
        var saved = again.RequestQueue.Values.Select(i => i.request).ToList();
        var consent = Assert.Single(saved);
        Assert.Equal("gdpr", consent.endpoint);
        Assert.True(consent.ignoreFrozenRequestsFlag);
        Assert.True(consent.retryRequestFromDisk);
        // The count includes the send from before the restart, so 2 means one new send.
        Assert.True(m_host.PumpUntil(() => Fake.RequestsTo("gdpr").Count == 2));
        var resent = Fake.RequestsTo("gdpr")[1];
        Assert.True(resent.SignatureValid);
        // Traces the call above through the file: "v2" comes back as consent_id and the false
        // argument as the status "refused".
        var element = (System.Text.Json.Nodes.JsonObject)resent.Args["consent_list"][0];
        Assert.Equal("refused", (string)element["status"]);
        Assert.Equal("v2", (string)element["consent_id"]);
        // Saving and restoring must not change what the hash is computed from, so both sends carry
        // the same one.
        Assert.Equal(Fake.RequestsTo("gdpr")[0].Hash, resent.Hash);
    }

    /// <summary>
    /// The scheme and host have to match the analytics endpoint, but not the port: https without a
    /// port is kept against an endpoint on 743, while http to the same host is dropped.
    /// </summary>
    [Theory]
    [InlineData("https://collect.example.org/", true)]
    [InlineData("http://collect.example.org/", false)]
    [InlineData("https://evil.example.org/", false)]
    [InlineData("LOCAL", true)]
    public void A_restored_request_with_its_own_address_goes_only_to_the_analytics_host_or_the_backend(string url, bool kept)
    {
        var server = Registered();
        TLAnalytics.Analytics.AnalyticsConfig.TestCollectionEndpoint = "https://collect.example.org:743/";
        // The fake's address is known only at run time and attribute arguments must be constants,
        // so the row carries a marker that is replaced here.
        if (url == "LOCAL") url = Fake.LiveUrl + "collect";
        var request = new Request { method = "POST", urlOverride = url, retryRequestFromDisk = true, forceDoRequest = true };
        request.requestData.argsString = "{\"e\":1}";
        Network.OverrideForThisFlow = Reachability.NotReachable; // keep it queued while the file is written
        server.QueueRequest(request, null, null, null, null, 0, -1);
        server.WriteOutCache(false);
        // NewProcess resets statics and makes the network reachable again. Both settings are
        // therefore repeated after it and before Start, so that the restored request is judged
        // against the right endpoint and stays in the queue to be checked.
        var again = m_host.Restart(beforeStart: () =>
        {
            TLAnalytics.Analytics.AnalyticsConfig.TestCollectionEndpoint = "https://collect.example.org:743/";
            Network.OverrideForThisFlow = Reachability.NotReachable;
        });
        Assert.Equal(kept, again.RequestQueue.Values.Any(i => i.request.urlOverride == url));
    }

    [Fact]
    public void A_fresh_install_seeds_from_the_prepared_cache_or_else_the_json_cache()
    {
        var resources = Path.Combine(m_host.Folder, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Configs"));
        // The entry cat1 has a registered type and loads; "odd" names a type that is not a backend
        // document and has to be left out. The request key1 refers to cat1 by id, so its hit
        // resolves only if the object was restored as well.
        File.WriteAllText(Path.Combine(resources, "Configs", "orvel_cache.json"),
            "{\"cached_objects\":{\"cat1\":{\"object_type\":\"product_category\",\"object_id\":\"cat1\",\"name\":\"Hats\"},\"odd\":{\"object_type\":\"System.IO.File\"}}," +
            "\"cached_requests\":{\"key1\":{\"creation_time\":5,\"order\":[\"cat1\"],\"hit_ids\":[\"cat1\"],\"helper_object_ids\":[]}}}");
        // The resource root is static, so the finally block puts it back for the tests that
        // follow.
        var oldRoot = Engine.Resources.Root;
        try
        {
            Engine.Resources.Root = resources;
            var server = m_host.Start();
            Assert.Equal("Hats", server.GetObjectFromCache<ProductCategory>("cat1").name);
            Assert.Null(server.GetObjectFromCache("odd"));
            var held = server.GetServerCache().RequestCache["key1"];
            Assert.Equal(5, held.GetCreationTime());
            Assert.Equal("Hats", held.GetHitFromIndex<ProductCategory>(0).name);

            // The record the first start wrote becomes the prepared cache of a build; it wins over the JSON one.
            File.Copy(Current, Path.Combine(resources, "Configs", "orvel_cache_serialized.bytes"));
            // With no objects left in the JSON cache, "Hats" can come only from the prepared one.
            File.WriteAllText(Path.Combine(resources, "Configs", "orvel_cache.json"), "{\"cached_objects\":{}}");
            // Without data folder and preferences the next start looks like a first installation;
            // otherwise the saved cache file would be read instead of the seed.
            Directory.Delete(DataFolder.Current.PersistentDataPath, true);
            PreferenceStore.Current.DeleteAll();
            var fresh = m_host.Restart();
            Assert.Equal("Hats", fresh.GetObjectFromCache<ProductCategory>("cat1").name);
        }
        finally
        {
            Engine.Resources.Root = oldRoot;
        }
    }

    [Fact]
    public void The_threaded_write_writes_the_same_file_from_a_worker()
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        // Removed so that the wait below ends on the file from the threaded write, not on one left
        // by the first start.
        File.Delete(Current);
        server.GetServerCache().WriteOutSerializeCache(true);
        Assert.True(m_host.PumpUntil(() => File.Exists(Current)));
        // The file can appear before the worker has finished filling it, so a short pause comes
        // before the restart reads it.
        m_host.PumpFor(0.1);
        Assert.Equal(7, m_host.Restart().GetObjectFromCache<Bank>("bank1").balances["coin"]);
    }

    [Fact]
    public void Quitting_writes_the_cache_file()
    {
        var server = Registered();
        HoldBank(server, "bank1", 10, 7);
        File.Delete(Current); // the first start of an installation wrote one already
        server.DoOnApplicationQuit();
        Assert.True(File.Exists(Current));
        Assert.Equal(7, m_host.Restart().GetObjectFromCache<Bank>("bank1").balances["coin"]);
    }

    [Fact]
    public void A_version_change_keeps_the_newest_bank_and_inventory_and_drops_the_rest()
    {
        var server = Registered();
        HoldBank(server, "bank1", 5, 1);
        server.WriteOutCache(false);
        // This copy under a third name holds the bank as of time 5 with 1 coin, while the current
        // file will hold it as of time 9 with 2 coins. The later assertion of 2 coins shows that
        // the newest one wins.
        File.Copy(Current, Path.Combine(DataFolder.Current.PersistentDataPath, "orvel_cache.dat.bz"));
        server.GetServerCache().RemoveObject("bank1");
        HoldBank(server, "bank1", 9, 2);
        // A settings document sent as a helper object, with no hits. It is neither bank nor
        // inventory, so the version change has to drop it together with its request entry.
        var settings = new Dictionary<string, object> { ["helper_objects"] = new Dictionary<string, object> { ["settings"] = new Dictionary<string, object> { ["updated_on"] = 3 } }, ["hits"] = new Dictionary<string, object>(), ["order"] = new List<object>() };
        server.GetServerCache().CreateObjectHandler(settings, new QueueItem("u", new Request { cacheToDisk = true }) { cacheKey = "settings-key" });
        server.WriteOutCache(false);

        // A stored version other than the running one is what makes the restart count as a version
        // change.
        PreferenceStore.Current.SetString("authGameEditionVersion", "1.0.0.1");
        var again = m_host.Restart();
        Assert.True(again.IsNewVersion);
        Assert.Equal(2, again.GetObjectFromCache<Bank>("bank1").balances["coin"]);
        Assert.Null(again.GetObjectFromCache("settings"));
        Assert.False(again.GetServerCache().RequestCache.ContainsKey("settings-key"));
        Assert.Equal(TLCore.Utils.Application.GetApplicationVersion(), again.GetAuthPlayer().authGameEditionVersion);
        Assert.Equal(TLCore.Utils.Application.GetApplicationVersion(), PreferenceStore.Current.GetString(Server.INSTALLED_ON_VERSION_KEY)); // kept from the first install
    }

    [Fact]
    public void A_version_change_while_frozen_applies_each_newer_diff_found_by_its_whole_version()
    {
        var resources = Path.Combine(m_host.Folder, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Configs", "Diffs"));
        File.WriteAllText(Path.Combine(resources, "Configs", "Diffs", "DiffVersions.txt"), "1.0.0.5\n0.9.9.9\n1.0.1.0\n");
        File.WriteAllText(Path.Combine(resources, "Configs", "Diffs", "1.0.0.5.json"),
            "{\"cached_objects\":{\"bank1\":{\"balances\":{\"coin\":50}},\"cat1\":{\"object_type\":\"product_category\",\"object_id\":\"cat1\",\"name\":\"Hats\"}}}");
        File.WriteAllText(Path.Combine(resources, "Configs", "Diffs", "1.0.1.0.json"), "{\"cached_objects\":{\"bank1\":{\"balances\":{\"coin\":60}}}}");
        File.WriteAllText(Path.Combine(resources, "Configs", "Diffs", "0.9.9.9.json"), "{\"cached_objects\":{\"bank1\":{\"balances\":{\"coin\":99}}}}");
        var oldRoot = Engine.Resources.Root;
        try
        {
            var server = Registered();
            HoldBank(server, "bank1", 5, 1);
            server.WriteOutCache(false);
            PreferenceStore.Current.SetString("authGameEditionVersion", "1.0.0.1");
            PreferenceStore.Current.SetInt("freezeRequests", 1);
            // Set only now, so the first client runs without the diffs and only the restart can
            // see them.
            Engine.Resources.Root = resources;
            var again = m_host.Restart();
            Assert.Equal(60, again.GetObjectFromCache<Bank>("bank1").balances["coin"]);
            Assert.Equal("Hats", again.GetObjectFromCache<ProductCategory>("cat1").name);
        }
        finally
        {
            Engine.Resources.Root = oldRoot;
        }
    }

    /// <summary>
    /// Overwrites the length in a copy, which leaves the gzip body and the caller's array as they
    /// were.
    /// </summary>
    static byte[] WithLength(byte[] file, int n)
    {
        var copy = (byte[])file.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy, n);
        return copy;
    }

    /// <summary>
    /// Passes the writer the content's own length and then patches the length field to n, so the
    /// frame can claim more than its stream holds, such as 100 for the five bytes of [1,2].
    /// </summary>
    static byte[] Framed(byte[] content, int n)
    {
        var ms = new MemoryStream();
        var padded = new byte[Math.Max(n, content.Length)];
        content.CopyTo(padded, 0);
        CacheFileFraming.Write(ms, padded, content.Length);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes, n);
        return bytes;
    }
}
