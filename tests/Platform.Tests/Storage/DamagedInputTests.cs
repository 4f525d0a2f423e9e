/*
 * Feeds broken or extreme JSON to PreferenceStore, JsonTables and MediationAdInfo, and checks what
 * each keeps, refuses or replaces with a default. The store cases write a damaged file into a
 * temporary folder and open the store on it twice, since the first opening repairs and the second
 * shows the result. The other cases work on text alone.
 */
using Engine.Storage;
using Vendors.Mediation;

namespace Platform.Tests.Storage;

/// <summary>The smallest damaged inputs found by fuzzing, each answered with its safe default.</summary>
public sealed class DamagedInputTests : IDisposable
{
    readonly TempFolder m_dir = new();

    public void Dispose() => m_dir.Dispose();

    /// <summary>
    /// Each file starts with a sound entry, "kept", so the test can tell that what stands before
    /// the damage survives. The bytes 0xFF and 0x80 are spliced in because a text literal cannot
    /// hold invalid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedStores => new()
    {
        { "invalid UTF-8 in a text", [.. "{\"kept\":{\"int\":41},\"\":{\"string\":\""u8, 0xFF, .. "\"}}"u8] },
        { "a lone surrogate in a key", "{\"kept\":{\"int\":41},\"\\ud800\":{\"int\":1}}"u8.ToArray() },
        { "a stray byte in a key", [.. "{\"kept\":{\"int\":41},\""u8, 0x80, .. "\":"u8] },
        { "cut off", "{\"kept\":{\"int\":41},\"b\":{\"in"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_file_is_moved_aside_keeping_what_reads_and_the_next_start_is_clean(string damage, byte[] file)
    {
        File.WriteAllBytes(m_dir.File(PreferenceStore.FileName), file);

        var store = new PreferenceStore(m_dir.Path);
        Assert.Equal(41, store.GetInt("kept"));
        Assert.True(store.MovedAsidePath != null, damage + ": the file was not moved aside");
        // The file set aside is the damaged one byte for byte, so what could not be read is still
        // there to look at.
        Assert.Equal(file, File.ReadAllBytes(store.MovedAsidePath));

        // No save is called in between, so the first opening must itself have left a sound file
        // holding just the entry that was read.
        var next = new PreferenceStore(m_dir.Path);
        Assert.Null(next.MovedAsidePath);
        Assert.Equal(41, next.GetInt("kept"));
        Assert.Equal(new[] { "kept" }, next.Keys);
    }

    [Theory]
    [InlineData("\"\\ud800\"")]
    [InlineData("{\"\\udc00\":1}")]
    [InlineData("[\"a\\ud800b\"]")]
    public void Reading_a_lone_surrogate_is_refused_without_throwing(string json)
    {
        Assert.False(JsonTables.TryParse(json, out var value, out var error));
        Assert.Null(value);
        Assert.Contains("not valid text", error);
    }

    [Fact]
    public void A_number_the_reader_would_refuse_is_not_written()
    {
        Assert.Throws<FormatException>(() => JsonTables.Write(double.PositiveInfinity));
        Assert.Throws<FormatException>(() => JsonTables.Write(new List<object> { double.NaN }));
        // 1e30 fits a float, whose limit is about 3.4e38, and comes back as one; 1e300 and -1e39
        // do not fit and come back as doubles.
        Assert.Equal(1e30f, JsonTables.Parse(JsonTables.Write(1e30)));
        Assert.Equal(1e300, JsonTables.Parse(JsonTables.Write(1e300)));
        Assert.Equal(new List<object> { -1e39 }, JsonTables.Parse(JsonTables.Write(new List<object> { -1e39 })));
    }

    // Valid JSON from a public conformance suite: beyond a float's range, within a double's.
    [Theory]
    [InlineData("[123e65]", 123e65)]
    [InlineData("[123.456e78]", 123.456e78)]
    [InlineData("[-1e39]", -1e39)]
    [InlineData("[18446744073709551616]", 18446744073709551616.0)]
    public void A_number_beyond_a_float_within_a_double_reads_as_a_double(string json, double expected)
    {
        var list = Assert.IsType<List<object>>(JsonTables.Parse(json));
        // The type is checked as well as the value. 18446744073709551616 is 2 to the 64th, one
        // more than a ulong holds, and must be a double too.
        Assert.Equal(expected, Assert.IsType<double>(Assert.Single(list)));
    }

    /// <summary>
    /// A double ends near 1.8e308, so these would turn into infinity, which the writer refuses as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("[1e400]")]
    [InlineData("[-1e309]")]
    public void A_number_beyond_a_double_is_refused(string json) =>
        Assert.False(JsonTables.TryParse(json, out _, out _));

    [Theory]
    [InlineData("{\"adUnit\":\"first\",\"country\":\"GB\",\"adUnit\":\"last\"}", "last", "GB")]   // a repeated key keeps its last value
    [InlineData("{\"adUnit\":\"x\",\"country\":\"\\ud800\"}", "x", null)]                           // unreadable text counts as missing
    [InlineData("{\"adUnit\":\"x\",\"\\udc00\":1,\"country\":\"FR\"}", "x", "FR")]
    [InlineData("{\"adUnit\":\"x\"", null, null)]                                                    // not JSON: all empty
    public void An_impression_with_a_repeated_key_or_a_lone_surrogate_reads_its_safe_default(string json, string adUnit, string country)
    {
        var info = MediationAdInfo.FromJson(json);
        Assert.Equal(adUnit, info.AdUnit);
        Assert.Equal(country, info.Country);
        // Comparing the texts shows that defaults and missing fields also survive being written
        // and read again.
        Assert.Equal(info.ToString(), MediationAdInfo.FromJson(info.ToJson()).ToString());
    }
}
