/*
 * Checks how SaveDataManager routes keys to buckets, encodes each bucket as one preference entry
 * and reads it back. Most tests follow the same path: fill a manager, save or pause, then build a
 * second manager, often after TestHost.Restart so that only data on disk can answer. Others plant
 * entries straight into the preference store before Initialise, because that is when buckets are
 * loaded. The two helper classes stand for a game that adds buckets of its own through the
 * delegate.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Engine.Storage;
using TLCore.Interface;
using TLCore.SaveData;
using JsonSerializer = TLCore.Utils.JsonSerializer;

namespace Hoplark.Tests.Foundation;

/// <summary>
/// A project bucket with two owned keys; the storage key is a parameter so that a test can make it
/// collide with a built-in bucket.
/// </summary>
public sealed class GameBucket : BucketBase
{
    readonly string m_storageKey;
    public GameBucket(string storageKey = "BUCKET_GAMEPLAY") => m_storageKey = storageKey;
    protected override IReadOnlyList<string> OwnedKeys => new[] { "best_distance", "hats" };
    public override string GetBucketKey() => m_storageKey;
}

public sealed class GameSaveDataInterface : SaveDataInterface
{
    /// <summary>
    /// Must be complete before the manager is initialised with this delegate, as the buckets are
    /// collected then.
    /// </summary>
    public List<BucketBase> Buckets = new() { new GameBucket() };
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.AddRange(Buckets);
}

public class SaveDataTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Loads from whatever store is current, so a call after Restart sees what reached the disk and
    /// nothing held in memory.
    /// </summary>
    SaveDataManager NewManager(SaveDataManager.IDelegate del = null)
    {
        var m = new SaveDataManager();
        m.Initialise(del);
        return m;
    }

    /// <summary>
    /// Undoes the entry's encoding in reverse order: Base64 to bytes, gzip to plain bytes, UTF-8 to
    /// the JSON text of the value table.
    /// </summary>
    static string Unzip(string base64)
    {
        using var gz = new GZipStream(new MemoryStream(Convert.FromBase64String(base64)), CompressionMode.Decompress);
        using var r = new StreamReader(gz, Encoding.UTF8);
        return r.ReadToEnd();
    }

    [Fact]
    public void A_bucket_survives_a_restart_with_every_type_and_the_exact_entry_format()
    {
        var m = NewManager();
        m.SetInt("stats_boot_count", null, 3);
        m.SetBool("interstitials_watched", null, true);
        m.SetFloat("total_number_of_plays", null, 2.5f);
        // This is 2^53 + 1, the first whole number a double cannot hold; a detour through double
        // would come back ending in 992.
        m.SetLong("stats_install_time", null, 9_007_199_254_740_993L);
        m.SetString("current_install_version", null, "1.5.3.2076 \u00e9");
        m.SetList("original_install_version", null, new List<int> { 1, 2, 3 });
        m.SetDictionary("stats_session_count", null, new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        // Key and sub key are joined, giving "agreed_terms", and that name is found in the GDPR
        // bucket at the end of the test.
        m.SetInt("agreed_", "terms", 1);
        // Pausing saves the changed buckets and the file itself, which is why the next lines can
        // read it from disk.
        m.DoOnApplicationPause(true);

        var raw = File.ReadAllText(Path.Combine(m_host.DataFolder, PreferenceStore.FileName));
        // Two layers of JSON: the file maps each key to an object with a typed member, and the
        // "string" member holds the entry, which is JSON text again and needs its own parse.
        var entry = JsonDocument.Parse(raw).RootElement.GetProperty("BUCKET_USE_STATS").GetProperty("string").GetString();
        // Pins member order and spacing as well as content, so a change of writer that yields
        // equivalent JSON still fails.
        Assert.Matches("^\\{\"version\":\"1\\.5\\.3\\.2076\", \"compressed\":true, \"data\":\"[A-Za-z0-9+/=]+\"\\}$", entry);
        var data = JsonDocument.Parse(entry).RootElement.GetProperty("data").GetString();
        var table = (Dictionary<string, object>)JsonSerializer.JsonDecode(Unzip(data));
        Assert.Equal(3, table["stats_boot_count"]);
        // Bools are stored as the number 1, and longs, one line further, as text, which keeps all
        // their digits.
        Assert.Equal(1, table["interstitials_watched"]);
        Assert.Equal("9007199254740993", table["stats_install_time"]);

        m_host.Restart();
        var back = NewManager();
        Assert.Equal(3, back.GetInt("stats_boot_count", null, 0));
        Assert.True(back.GetBool("interstitials_watched", null, false));
        Assert.Equal(2.5f, back.GetFloat("total_number_of_plays", null, 0));
        Assert.Equal(9_007_199_254_740_993L, back.GetLong("stats_install_time", null, 0));
        Assert.Equal("1.5.3.2076 \u00e9", back.GetString("current_install_version", null, ""));
        Assert.Equal(new[] { 1, 2, 3 }, back.GetList<int>("original_install_version", null));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, back.GetDictionary<string, int>("stats_session_count", null));
        Assert.Equal(1, back.GetInt("agreed_", "terms", 0));
        Assert.Equal(1, (int)((Dictionary<string, object>)JsonSerializer.JsonDecode(Unzip(
            JsonDocument.Parse(m_host.Store.GetString("GDPR")).RootElement.GetProperty("data").GetString())))["agreed_terms"]);
    }

    [Fact]
    public void Keys_no_bucket_owns_are_dropped_and_read_as_the_default()
    {
        var m = NewManager();
        m.SetInt("not_a_key", null, 5);
        // The set is ignored without throwing, and the read gives the caller's 7 instead of 5.
        Assert.Equal(7, m.GetInt("not_a_key", null, 7));
        m.Save();
        Assert.DoesNotContain(m_host.Store.Keys, k => k.Contains("not_a_key"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("x")]
    public void A_legacy_preference_under_the_bare_key_is_read_but_not_copied(string subKey)
    {
        // The old value sits under the key without any sub key; with "x" the read still falls back
        // to "stats_boot_count" and returns 11.
        m_host.Store.SetInt("stats_boot_count", 11);
        var m = NewManager();
        Assert.Equal(11, m.GetInt("stats_boot_count", subKey, 0));
        // The bucket's table stays empty, so the 11 came straight from the store and was not
        // migrated.
        Assert.Empty(m.Buckets.Single(b => b.GetBucketKey() == "BUCKET_USE_STATS").m_data);
        Assert.Equal(0, m.GetLong("stats_boot_count", subKey, 0));   // longs have no legacy step
    }

    [Theory]
    [InlineData(null)]
    [InlineData("x")]
    public void Deleting_a_key_removes_its_legacy_entry_so_the_value_cannot_come_back(string subKey)
    {
        m_host.Store.SetInt("stats_boot_count", 11);
        var m = NewManager();
        m.SetInt("stats_boot_count", subKey, 4);
        // Has to remove both the bucket's 4 and the legacy 11. With only the 4 gone, the next read
        // would fall back to 11 instead of the default 0.
        m.DeleteKey("stats_boot_count", subKey);
        Assert.Equal(0, m.GetInt("stats_boot_count", subKey, 0));
        m.Save();
        m_host.Restart();
        // Repeated after a restart to show that the removal of both values was persisted.
        Assert.Equal(0, NewManager().GetInt("stats_boot_count", subKey, 0));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Bools_are_true_only_for_1(int stored, bool expected)
    {
        var m = NewManager();
        m.SetInt("interstitials_watched", null, stored);
        // The default passed is the opposite of the expected value, so a read that merely returned
        // its default would fail. For a stored 2 the default is true and the answer must be false.
        Assert.Equal(expected, m.GetBool("interstitials_watched", null, !expected));
    }

    [Fact]
    public void A_long_that_is_not_a_number_reads_0_and_a_non_text_value_the_default()
    {
        var m = NewManager();
        m.SetString("stats_install_time", null, "soon");
        // Text that does not parse gives 0 and not the caller's 9; the stored int below is not
        // text at all, and there the 9 is returned.
        Assert.Equal(0, m.GetLong("stats_install_time", null, 9));
        m.SetInt("stats_install_time", null, 5);
        Assert.Equal(9, m.GetLong("stats_install_time", null, 9));
    }

    [Fact]
    public void Only_changed_buckets_are_written_and_a_missed_delete_keeps_a_pending_change()
    {
        var m = NewManager();
        m.SetInt("stats_boot_count", null, 1);
        m.Save();
        // Overwrites the entry behind the manager's back, so any later rewrite of this bucket
        // shows up as a lost sentinel.
        m_host.Store.SetString("BUCKET_USE_STATS", "sentinel");
        m.DoOnApplicationPause(true);
        Assert.Equal("sentinel", m_host.Store.GetString("BUCKET_USE_STATS"));   // unchanged: not rewritten

        m.SetInt("stats_boot_count", null, 2);
        // Deleting an absent key must leave the changed mark from the line above standing, or the
        // pause below would skip the bucket and lose the 2.
        m.DeleteKey("stats_session_count", null);                              // not present
        m.DoOnApplicationPause(false);                                         // a resume writes nothing
        Assert.Equal("sentinel", m_host.Store.GetString("BUCKET_USE_STATS"));
        m.DoOnApplicationPause(true);
        Assert.NotEqual("sentinel", m_host.Store.GetString("BUCKET_USE_STATS"));
    }

    [Fact]
    public void A_plain_value_table_entry_loads_with_the_same_values()
    {
        // A bare table without the version, compressed and data members; the loader takes its
        // members as the values themselves.
        m_host.Store.SetString("BUCKET_USE_STATS", "{\"stats_boot_count\":4, \"stats_install_time\":\"12\"}");
        var m = NewManager();
        Assert.Equal(4, m.GetInt("stats_boot_count", null, 0));
        Assert.Equal(12, m.GetLong("stats_install_time", null, 0));
    }

    /// <summary>
    /// Each case breaks a different stage of loading: the JSON parse, the expected object at the
    /// root, the Base64 text, the gzip stream, and a missing data member.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"version\":\"1\", \"compressed\":true, \"data\":\"%%%\"}")]
    [InlineData("{\"version\":\"1\", \"compressed\":true, \"data\":\"aGVsbG8=\"}")]   // Base64 but not gzip
    [InlineData("{\"compressed\":true}")]
    public void An_unreadable_entry_is_kept_aside_and_its_bucket_starts_empty(string entry)
    {
        m_host.Store.SetString("BUCKET_USE_STATS", entry);
        m_host.Store.SetString("BUCKET_CORE", "{\"PUSH_NOTIFICATION_COUNT\":3}");
        var m = NewManager();
        Assert.Equal(0, m.GetInt("stats_boot_count", null, 0));
        Assert.Equal(3, m.GetInt("PUSH_NOTIFICATION_COUNT", null, 0));          // the other buckets still load
        Assert.Equal(entry, m_host.Store.GetString("BUCKET_USE_STATS" + SaveDataManager.UNREADABLE_SUFFIX));

        m.SetInt("stats_boot_count", null, 1);
        // Rewrites the bucket's main entry with valid data; the copy under the suffix must survive
        // that, since it is then the sole remains of the old entry.
        m.Save();
        Assert.Equal(entry, m_host.Store.GetString("BUCKET_USE_STATS" + SaveDataManager.UNREADABLE_SUFFIX));
    }

    [Fact]
    public void A_delegate_bucket_is_added_after_the_table_and_one_reusing_a_storage_key_is_ignored()
    {
        var del = new Engine.SceneObject("SaveData").AddComponent<GameSaveDataInterface>();
        del.Buckets.Add(new GameBucket("BUCKET_CORE"));
        var m = NewManager(del);
        // One of the 18 is the delegate's own bucket, which leaves 17 built in; the second
        // GameBucket is not counted because "BUCKET_CORE" is already taken.
        Assert.Equal(18, m.Buckets.Count);
        Assert.Equal("BUCKET_GAMEPLAY", m.Buckets[^1].GetBucketKey());
        Assert.IsType<BucketCore>(m.Buckets.Single(b => b.GetBucketKey() == "BUCKET_CORE"));
        Assert.Equal(new[] { "BUCKET_DEVICE", "BUCKET_USE_STATS", "BUCKET_DEBUG" }, m.Buckets.Take(3).Select(b => b.GetBucketKey()));
    }

    [Fact]
    public void DeleteAll_empties_every_bucket_and_the_next_write_stores_them_empty()
    {
        var m = NewManager();
        m.SetInt("stats_boot_count", null, 1);
        m.Save();
        m.DeleteAll();
        Assert.Equal(0, m.GetInt("stats_boot_count", null, 0));
        // DeleteAll has to mark buckets as changed, otherwise this save would skip them and the
        // stored 1 would return after the restart.
        m.Save();
        m_host.Restart();
        Assert.Equal(0, NewManager().GetInt("stats_boot_count", null, 0));
    }

    [Fact]
    public void A_float_that_JSON_cannot_hold_is_refused_and_the_bucket_stays_writable()
    {
        var m = NewManager();
        m.SetInt("stats_boot_count", null, 2);
        // JSON has no notation for NaN, so the value is turned away when set; the save that
        // follows still stores the 2 in the same bucket.
        m.SetFloat("total_number_of_plays", null, float.NaN);
        m.Save();
        m_host.Restart();
        Assert.Equal(2, NewManager().GetInt("stats_boot_count", null, 0));
    }
}
