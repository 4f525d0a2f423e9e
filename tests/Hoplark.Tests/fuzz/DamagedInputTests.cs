/*
 * Feeds malformed or extreme input to the JSON codec, the saved buckets, the settings and cache
 * readers, the server's answers and the creative counters, and checks that it is refused, repaired
 * or capped. Save-data tests run on a TestHost; server tests run on a BackendHost, whose Fake
 * supplies the answers and whose PumpUntil runs the work until a callback has fired. Where
 * persistence matters, the host is restarted and the data read again, so the check covers what was
 * stored and not what was in memory. The shared collection keeps these tests from running in
 * parallel with others in it, since they work on process-wide state such as DataFolder.Current.
 */
using System.IO.Compression;
using System.Text;
using Engine.Storage;
using Hoplark.Tests.Backend;
using Hoplark.Tests.Foundation;
using TLCore.SaveData;
using TLServer.Requests;
using TLServer.Server;
using TLXPromo.LowLatency;
using JsonSerializer = TLCore.Utils.JsonSerializer;

namespace Hoplark.Tests.Fuzz;

/// <summary>The smallest damaged inputs found by fuzzing the system's readers, each answered with its safe default.</summary>
[Collection("Global state")]
public class DamagedInputTests
{
    /// <summary>
    /// A double ends near 1.8e308, and JSON has no way to write infinity, so a value read as
    /// infinity could not be written back. The last row reaches the limit with plain digits and no
    /// exponent.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1e400}")]
    [InlineData("[-1e400]")]
    [InlineData("{\"a\":1.5e39999}")]
    [InlineData("[1000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000]")]
    public void The_codec_refuses_a_number_beyond_the_range_it_can_write(string json)
    {
        // The flag is checked too, because a null result alone would look the same as a valid JSON
        // null.
        Assert.Null(JsonSerializer.JsonDecode(json, out bool ok));
        Assert.False(ok);
    }

    /// <summary>
    /// The columns are the text, the JSON expected for it and the text read back. Half a surrogate
    /// pair has no valid UTF-8 form, so it becomes U+FFFD; a full pair is written as two escapes
    /// and comes back unchanged.
    /// </summary>
    public static TheoryData<string, string, string> Surrogates => new()
    {
        { "a" + (char)0xD800 + "b", "\"a\\ufffdb\"", "a\ufffdb" },      // a lone high surrogate
        { ((char)0xDC00).ToString(), "\"\\ufffd\"", "\ufffd" },        // a lone low surrogate
        { "x\ud83d\ude00", "\"x\\ud83d\\ude00\"", "x\ud83d\ude00" }, // a pair stays as it is
    };

    [Theory]
    [MemberData(nameof(Surrogates))]
    public void The_codec_writes_a_lone_surrogate_as_the_replacement_character(string text, string written, string readBack)
    {
        Assert.Equal(written, JsonSerializer.JsonEncode(text));
        Assert.Equal(readBack, JsonSerializer.JsonDecode(written));
        // A large number within the range still makes the round trip, so the refusal of 1e400 does
        // not reach too far down.
        Assert.Equal(1e300, JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(1e300)));
    }

    /// <summary>
    /// One bad character must cost only itself: after the restart the boot count is still 41 and
    /// the version has U+FFFD in its place. The last assertion shows that the bucket was read
    /// normally and not put aside as unreadable.
    /// </summary>
    [Fact]
    public void A_bucket_holding_a_lone_surrogate_keeps_its_other_values_at_the_next_start()
    {
        using var host = TestHost.Start();
        var saves = new SaveDataManager();
        saves.Initialise(null);
        saves.SetInt("stats_boot_count", null, 41);
        saves.SetString("current_install_version", null, "1.0\ud800");
        saves.Save();

        host.Restart();
        var next = new SaveDataManager();
        next.Initialise(null);
        Assert.Equal(41, next.GetInt("stats_boot_count", null, -1));
        Assert.Equal("1.0\ufffd", next.GetString("current_install_version", null, ""));
        Assert.DoesNotContain(host.Store.Keys, k => k.EndsWith(SaveDataManager.UNREADABLE_SUFFIX, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a bucket entry as the store holds it: gzip, then base64, inside a small JSON
    /// envelope. The flag is a parameter so that a test can damage the marker while the packed data
    /// stays intact.
    /// </summary>
    static string Packed(byte[] inflated, string flag = "\"compressed\":true")
    {
        using var output = new MemoryStream();
        // The gzip stream is disposed before the array is taken, because only then are its last
        // bytes written; leaveOpen keeps the memory stream usable.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(inflated);
        return "{\"version\":\"1.0\", " + flag + ", \"data\":\"" + Convert.ToBase64String(output.ToArray()) + "\"}";
    }

    /// <summary>
    /// The first text only names the damage in a failure message; the second is the stored entry.
    /// The first entry is one byte over the limit and, being all equal bytes, packs very small.
    /// </summary>
    public static TheoryData<string, string> UnreadableBuckets => new()
    {
        // Inflates far past the bound (a bomb of this kind ran every start out of memory).
        { "inflates past its bound", Packed(new byte[SaveDataManager.MAX_INFLATED_BYTES + 1]) },
        // A bit flipped in the flag's name or value made the packed entry read as an empty plain table.
        { "flag name damaged", Packed(Encoding.UTF8.GetBytes("{\"stats_boot_count\":41}"), "\"compresseD\":true") },
        { "flag value damaged", Packed(Encoding.UTF8.GetBytes("{\"stats_boot_count\":41}"), "\"compressed\":1") },
        { "not JSON", "{\"version\":\"1.0\", \"compressed\":tru" },
    };

    /// <summary>
    /// Three starts run on the same store. The first reads the default 0 and writes 1, the second
    /// reads 1 and writes 2, the third reads 2. This proves that the replacement bucket is saved
    /// normally and that later starts put nothing more aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableBuckets))]
    public void An_unreadable_bucket_is_kept_aside_once_and_never_silently_reset(string damage, string entry)
    {
        using var host = TestHost.Start();
        // Planted before the first Initialise, which is when the entry is read.
        host.Store.SetString("BUCKET_USE_STATS", entry);
        for (int start = 0; start < 3; start++)
        {
            var saves = new SaveDataManager();
            saves.Initialise(null);
            Assert.Equal(start, saves.GetInt("stats_boot_count", null, 0));   // empty once, then what this start wrote
            saves.SetInt("stats_boot_count", null, start + 1);
            saves.Save();
            host.Restart();
        }
        var aside = host.Store.Keys.Where(k => k.StartsWith("BUCKET_USE_STATS" + SaveDataManager.UNREADABLE_SUFFIX, StringComparison.Ordinal)).ToList();
        Assert.True(aside.Count == 1, damage + ": kept aside " + aside.Count + " times");
        // The copy must equal the damaged entry exactly, so that nothing in it is lost.
        Assert.Equal(entry, host.Store.GetString(aside[0]));
    }

    [Fact]
    public void A_text_list_with_a_non_text_element_is_refused_when_it_arrives()
    {
        // The bundled settings serve as the base and only one list is changed, so the exception
        // can be put down to the true among the country codes.
        var settings = JsonTables.ParseTable(Engine.Resources.LoadText("Configs/GameSettings"));
        ((Dictionary<string, object>)settings["gdpr"])["euCountries"] = new List<object> { "GB", true };
        var document = new TLGameSettings.GameSettings.GameSettings();
        Assert.Throws<ServerObjectParseException>(() => document.ParseResponse(settings, true));
    }

    /// <summary>
    /// One row has a list element of the wrong type, the other a number past the range of a double.
    /// After the refusal the test stores another document, since a bad value held in memory could
    /// make later writes of the whole cache fail.
    /// </summary>
    [Theory]
    [InlineData("{\"gdpr\":{\"euCountries\":[\"GB\",true]}}")]
    [InlineData("{\"gdpr\":{\"bootsRequired\":1e400}}")]
    public void A_settings_answer_that_could_not_be_stored_again_is_refused_and_the_cache_stays_writable(string groups)
    {
        using var host = new BackendHost();
        var server = host.Start();
        bool registered = false;
        // Both callbacks set the flag, so it says that the request has been answered, not how.
        PlayersRequest.CreateUser(server, "en", null, _ => registered = true, _ => registered = true, null);
        Assert.True(host.PumpUntil(() => registered));
        host.Fake.SettingsGroups = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(groups);
        bool failed = false, succeeded = false;
        GameSettingsRequest.RequestGameSettings(null, _ => failed = true, _ => succeeded = true, null);
        // Waiting for either callback lets a wrongly accepted answer fail at the next assertion
        // instead of running into the pump's limit.
        Assert.True(host.PumpUntil(() => failed || succeeded));
        Assert.True(failed);

        // A bank document received later still reaches the cache file and comes back after a restart.
        var bank = new Dictionary<string, object>
        {
            ["hits"] = new Dictionary<string, object>
            {
                ["bank1"] = new Dictionary<string, object>
                {
                    ["object_type"] = "bank", ["object_id"] = "bank1", ["updated_on"] = 10L,
                    ["balances"] = new Dictionary<string, object> { ["coin"] = 7 },
                },
            },
            ["order"] = new List<object> { "bank1" },
        };
        // The request asks for caching to disk, and the restarted server has only the stored files
        // to read from, so the 7 coins prove that the write succeeded.
        server.GetServerCache().CreateObjectHandler(bank, new QueueItem("u", new Request { cacheToDisk = true }) { cacheKey = "bank-key" });
        server.WriteOutCache(false);
        Assert.Equal(7, host.Restart().GetObjectFromCache<Bank>("bank1").balances["coin"]);
    }

    /// <summary>
    /// Document x has no object_id and a text where updated_on needs a number, so it is dropped,
    /// while y beside it must survive. The second start checks that y is still found after the
    /// first one has dealt with the old file.
    /// </summary>
    [Fact]
    public void A_damaged_old_text_cache_does_not_stop_the_start_and_keeps_its_readable_documents()
    {
        using var host = new BackendHost();
        var text = Path.Combine(DataFolder.Current.PersistentDataPath, ServerCache.FILE_TEXT);
        var damaged = "{\"cached_objects\":{\"x\":{\"object_type\":\"bank\",\"updated_on\":\"abc\"}," +
                      "\"y\":{\"object_type\":\"product_category\",\"object_id\":\"y\",\"name\":\"Hats\"}}}";
        // Written before the server starts, because the cache is read during the start.
        File.WriteAllText(text, damaged);

        var server = host.Start();
        Assert.Null(server.GetObjectFromCache("x"));
        Assert.Equal("Hats", server.GetObjectFromCache<ProductCategory>("y").name);
        Assert.Equal("Hats", host.Restart().GetObjectFromCache<ProductCategory>("y").name);
        Assert.Equal(damaged, File.ReadAllText(text));   // the old file is never written
    }

    /// <summary>
    /// The second value is 200 - 2^32, so its low 32 bits also read as 200. Cutting either value
    /// down to an int would turn it into a success.
    /// </summary>
    [Theory]
    [InlineData(4294967496L)]          // 2^32 + 200: its low 32 bits read as success
    [InlineData(-4294967096L)]
    public void A_status_code_beyond_32_bits_is_no_code_not_a_success(long code)
    {
        using var host = new BackendHost();
        var server = host.Start();
        bool registered = false;
        PlayersRequest.CreateUser(server, "en", null, _ => registered = true, _ => registered = true, null);
        Assert.True(host.PumpUntil(() => registered));
        host.Fake.EnvelopeCodeValue = code;
        // The HTTP status is a plain success, so the failure can come only from the code inside
        // the envelope.
        host.Fake.EnvelopeHttpStatus = 200;
        host.Fake.Script(FakeBackend.Mode.EnvelopeCode, 1, "things");
        Dictionary<string, object> error = null;
        bool finished = false;
        server.QueueRequest(new Request { method = "GET", endpoint = "things" }, "g", e => error = e, _ => finished = true, null, 0, -1);
        Assert.True(host.PumpUntil(() => error != null || finished));
        Assert.False(finished);
        Assert.Equal(Server.NO_CODE_RETURNED, Convert.ToInt32(error["code"]));
    }

    /// <summary>
    /// In 32 bits int.MaxValue + int.MaxValue wraps to -2 and int.MaxValue + 1 to int.MinValue. The
    /// same full counts are loaded twice and one more impression is added, and the record must stay
    /// at int.MaxValue.
    /// </summary>
    [Fact]
    public void Creative_counts_stop_at_the_top_of_their_range()
    {
        var read = new LowLatencyClientReadStructure();
        var full = new Dictionary<string, object>
        {
            ["player_creative"] = new Dictionary<string, object>
            {
                ["c1"] = new Dictionary<string, object> { ["reward"] = new Dictionary<string, object> { ["impressions"] = int.MaxValue, ["clicks"] = int.MaxValue } },
            },
        };
        read.SetPlayerReadDataStructure(full);
        read.SetPlayerReadDataStructure(full);
        read.AddCreativeDataImpressions(new Counters.CountersHost.Ad { CampaignCreativeID = "c1", IsRewardAd = true });
        var record = read.GetPlayerCreatives()["c1"];
        Assert.Equal(int.MaxValue, record.reward.impressions);
        Assert.Equal(int.MaxValue, record.reward.clicks);
        // The casts make the sums 64-bit, 4,294,967,294 each; equal clicks and impressions give a
        // rate of 1.
        Assert.Equal(1f, XPromoStoreAndReturnCreativesData.Rate((long)int.MaxValue + int.MaxValue, (long)int.MaxValue + int.MaxValue));
    }

    /// <summary>
    /// Unbounded recursion over 100,000 levels could overflow the stack, which .NET cannot catch
    /// and which would end the whole test process. The second check shows the normal work: an
    /// object held as text inside a value is unfolded into a real object.
    /// </summary>
    [Fact]
    public void Normalising_a_deeply_nested_text_is_bounded_and_leaves_it_as_it_was()
    {
        var deep = new string('{', 100_000) + new string('}', 100_000);
        Assert.Equal(deep, LowLatencyJson.FormatJsonSubstring(deep));
        Assert.Equal("{\"a\":{\"b\":1}}", LowLatencyJson.FormatJsonSubstring("{\"a\":\"{\\\"b\\\":1}\"}"));
    }
}
