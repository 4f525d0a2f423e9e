/*
 * Tests the response cache on disk: a bank is put into the cache, written out, damaged or
 * obstructed, and usually read back by a restarted server. The host supplies the server and its
 * data folder, and the canary is a sibling folder that holds the targets of planted links. Dispose
 * checks the canary after each test, so a write that strays fails even a test that does not look
 * for it. The last test needs no server and runs a record straight through the writer and reader.
 */
using System.Text;
using Engine.Storage;
using Hoplark.Tests.Backend;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.DataFolderSafety;

/// <summary>The response cache's files: a damaged field costs only itself, and no write leaves the data folder.</summary>
[Collection("Global state")]
public sealed class CacheFileSafetyTests : IDisposable
{
    readonly BackendHost m_host = new();
    readonly Canary m_canary;
    string Current => Path.Combine(DataFolder.Current.PersistentDataPath, "orvel_cache.dat.gz1");
    string Damaged => Path.Combine(DataFolder.Current.PersistentDataPath, ServerCache.FILE_DAMAGED);

    /// <summary>
    /// The canary is placed beside the host's folder, so the host must exist first; its field
    /// initialiser sees to that.
    /// </summary>
    public CacheFileSafetyTests() => m_canary = new Canary(m_host.Folder);

    public void Dispose()
    {
        // Has to run while both folders still exist, since the two calls after it clean up.
        m_canary.AssertUntouchedAndOwnerOnly(m_host.Folder);
        m_canary.Dispose();
        m_host.Dispose();
    }

    Server Registered() => m_host.StartRegistered();

    /// <summary>
    /// Feeds the bank in through the path an answer takes: documents under "hits" by id, and their
    /// order in a separate list. The request asks for caching to disk, so that WriteOutCache has
    /// something to write.
    /// </summary>
    static void HoldBank(Server server, string id, Dictionary<string, object> balances)
    {
        var resources = new Dictionary<string, object>
        {
            ["hits"] = new Dictionary<string, object>
            {
                [id] = new Dictionary<string, object>
                {
                    ["object_type"] = "bank", ["object_id"] = id, ["updated_on"] = 10L, ["balances"] = balances,
                },
            },
            ["order"] = new List<object> { id },
        };
        // The key includes the id, so banks with different ids do not share one cache entry.
        var item = new QueueItem("u", new Request { cacheToDisk = true }) { cacheKey = "bank-key-" + id };
        server.GetServerCache().CreateObjectHandler(resources, item);
    }

    /// <summary>Rewrites the current file's record with one text replaced, framed as the cache frames it.</summary>
    void Damage(string find, string replace)
    {
        byte[] record;
        using (var file = File.OpenRead(Current)) record = CacheFileFraming.Read(file);
        // The record may carry zero bytes after its text, so the text ends at the first one, or at
        // the end of the array when there is none.
        int end = Array.IndexOf(record, (byte)0);
        var text = Encoding.UTF8.GetString(record, 0, end < 0 ? record.Length : end);
        // Without this check a changed number format would leave the file undamaged and the test
        // would prove nothing.
        Assert.Contains(find, text);
        var bytes = Encoding.UTF8.GetBytes(text.Replace(find, replace));
        using (var output = File.Create(Current)) CacheFileFraming.Write(output, bytes, bytes.Length);
        // Dispose demands that files in the data folder have no group or other access, so the
        // rewritten file must be owner-only too. Windows has no such modes.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Current, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("1e300")]
    [InlineData("18446744073709551616")]
    [InlineData("2.5")]
    [InlineData("\"lots\"")]
    public void A_bad_balance_in_the_cached_bank_loses_only_itself_and_the_file_is_kept_aside(string bad)
    {
        // Each row replaces the number 777 by a value that is no valid int: a wrong type, a
        // fraction, or a number too large, such as 18446744073709551616, which is 2 to the power
        // of 64.
        var server = Registered();
        HoldBank(server, "bank1", new Dictionary<string, object> { ["coin"] = 777, ["gem"] = 5 });
        server.WriteOutCache(false);
        server.WriteOutCache(false); // the previous file holds the same record, so the damage is in both reads
        File.Copy(Current, Path.Combine(DataFolder.Current.PersistentDataPath, "orvel_cache.dat.gz2"), overwrite: true);
        Damage("\"coin\":777", "\"coin\":" + bad);
        // Taken before the restart, so the file kept aside can be compared byte for byte with what
        // the server found.
        var damagedFile = File.ReadAllBytes(Current);

        var again = m_host.Restart();
        var bank = again.GetObjectFromCache<Bank>("bank1");
        Assert.NotNull(bank);
        Assert.Equal("bank1", bank.objectID);
        Assert.Equal(10, bank.updatedOn);
        // The neighbouring balance, like the id and the update time above, must survive the
        // damaged coin entry.
        Assert.Equal(5, bank.balances["gem"]);
        Assert.True(File.Exists(Damaged), bad + ": the damaged record was not kept aside");
        Assert.Equal(damagedFile, File.ReadAllBytes(Damaged));
    }

    [SkippableFact]
    public void A_link_planted_at_the_temporary_file_is_never_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need a Unix file system here.");
        var server = Registered();
        HoldBank(server, "bank1", new Dictionary<string, object> { ["coin"] = 7 });
        var victim = m_canary.File("victim.txt", "keep me");
        // The link sits where the cache puts its temporary file, so a plain open for writing would
        // follow it and overwrite the victim.
        File.CreateSymbolicLink(Current + ".tmp", victim);
        Assert.True(server.WriteOutCache(false));
        // The first write meets the planted link; the second shows that writing goes on normally
        // afterwards.
        Assert.True(server.WriteOutCache(false));
        Assert.Equal("keep me", File.ReadAllText(victim));
        // Renaming the link into place would spare the victim but leave the cache file itself a
        // link, so that is ruled out as well.
        Assert.False(OwnerOnly.IsLink(Current));
        Assert.Equal(7, m_host.Restart().GetObjectFromCache<Bank>("bank1").balances["coin"]);
    }

    [SkippableFact]
    public void A_persistent_folder_that_leads_out_of_the_data_folder_is_not_written()
    {
        Skip.If(OperatingSystem.IsWindows(), "Links need a Unix file system here.");
        var server = Registered();
        HoldBank(server, "bank1", new Dictionary<string, object> { ["coin"] = 7 });
        var persistent = DataFolder.Current.PersistentDataPath;
        // The real folder has to go before a link can take its name.
        Directory.Delete(persistent, recursive: true);
        var outside = m_canary.Folder("persistent-elsewhere");
        Directory.CreateSymbolicLink(persistent, outside);
        try
        {
            // The write must report failure, and the folder behind the link must stay empty.
            Assert.False(server.WriteOutCache(false));
            Assert.Empty(Directory.GetFileSystemEntries(outside));
        }
        finally
        {
            // Removes the link itself and not the folder it points to, before Dispose looks
            // through the data folder.
            File.Delete(persistent);
        }
    }

    [Fact]
    public void Sound_documents_read_with_no_field_counted_as_damaged()
    {
        // The built-in settings document holds every kind of field: numbers, texts, lists, tables, nested groups.
        var settings = TLGameSettings.GameSettings.GameSettingsScriptable.Load().gameSettings;
        Assert.NotNull(settings);
        settings.objectID = "settings";
        var bank = new Bank { objectID = "bank1", balances = new Dictionary<string, int> { ["coin"] = 7, ["gem"] = 0 } };
        var record = new ServerCache.CacheSerializer { cacheObjects = { ["settings"] = settings, ["bank1"] = bank } };

        // Goes through text and bytes in memory only, so a damaged count could come from the
        // reader or writer but not from file handling.
        var back = ServerCache.ReadRecord(Encoding.UTF8.GetBytes(ServerCache.WriteRecord(record)));
        // Keys are sorted because the order in the record is not part of what is tested.
        Assert.Equal(new[] { "bank1", "settings" }, back.cacheObjects.Keys.Order());
        Assert.Equal(0, back.damagedDocuments);
    }
}
