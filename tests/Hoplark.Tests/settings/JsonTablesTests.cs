/*
 * Pins down how JsonTables turns JSON text into plain .NET values and back: which number type a
 * literal gets, how deep nesting may go and how bad input is reported. Parse reports failure by
 * throwing a FormatException, while TryParse returns false and hands back the error text. The
 * round-trip test sends a table through Write and then ParseTable, so it checks both directions
 * together.
 */
using Engine.Storage;

namespace Hoplark.Tests.Settings;

public class JsonTablesTests
{
    [Theory]
    [InlineData("5", typeof(int), 5L)]
    [InlineData("-123456789", typeof(int), -123456789L)]          // 10 characters, within 32 bits
    [InlineData("2147483647", typeof(int), 2147483647L)]
    [InlineData("2147483648", typeof(long), 2147483648L)]         // 10 characters, past 32 bits
    [InlineData("-2147483648", typeof(long), -2147483648L)]       // 11 characters, magnitude past the maximum
    [InlineData("-1000000000", typeof(int), -1000000000L)]        // 11 characters, within 32 bits
    [InlineData("100000000000", typeof(long), 100000000000L)]     // 12 characters: always 64-bit
    [InlineData("-10000000000", typeof(long), -10000000000L)]
    public void Integers_decode_to_the_kind_their_length_and_magnitude_give(string text, Type kind, long value)
    {
        // Kind and value are checked apart: IsType looks at the boxed type, then Convert.ToInt64
        // brings int and long to one type for comparison.
        var decoded = JsonTables.Parse(text);
        Assert.IsType(kind, decoded);
        Assert.Equal(value, Convert.ToInt64(decoded));
    }

    [Theory]
    [InlineData("5.0", 5f)]
    [InlineData("1e2", 100f)]
    [InlineData("-0.25", -0.25f)]
    public void Numbers_with_a_point_or_exponent_decode_to_floats(string text, float value) =>
        Assert.Equal(value, Assert.IsType<float>(JsonTables.Parse(text)));

    [Fact]
    public void Objects_and_arrays_decode_to_tables_and_lists()
    {
        var table = JsonTables.ParseTable("""{"a": [1, "x", true, null, {"b": 2.5}], "c": {}}""");
        var list = Assert.IsType<List<object>>(table["a"]);
        Assert.Equal(new object[] { 1, "x", true, null }, list.Take(4));
        Assert.Equal(2.5f, Assert.IsType<Dictionary<string, object>>(list[4])["b"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(table["c"]));
    }

    [Fact]
    public void Nesting_of_64_levels_reads_and_65_is_refused_with_a_clear_error()
    {
        // Nest(3) gives "[[[]]]", so depth counts the arrays. In the TryParse call below the
        // enclosing object is a level too: 1 + 64 = 65, so objects and arrays draw on the same
        // limit.
        string Nest(int depth) => new string('[', depth) + new string(']', depth);
        Assert.IsType<List<object>>(JsonTables.Parse(Nest(64)));
        var e = Assert.Throws<FormatException>(() => JsonTables.Parse(Nest(65)));
        Assert.Contains("deeper than 64", e.Message);
        Assert.False(JsonTables.TryParse("{\"a\":" + Nest(64) + "}", out _, out var error));
        Assert.Contains("deeper than 64", error);
    }

    /// <summary>
    /// One assertion holds two conditions: TryParse must return false, and only then is the error
    /// text looked at, which must not be empty. A refusal without a message fails as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"a\": 1")]
    [InlineData("{\"a\": 1} 2")]
    [InlineData("1e400")]                      // past a double's range (past a float's reads as a double)
    [InlineData("-1e309")]
    public void Malformed_text_is_refused_with_a_format_error(string text) =>
        Assert.False(JsonTables.TryParse(text, out _, out var error) || string.IsNullOrEmpty(error));

    [Fact]
    public void Written_tables_read_back_with_the_same_kinds()
    {
        var table = new Dictionary<string, object>
        {
            ["i"] = 5, ["l"] = 5_000_000_000L, ["f"] = 5f, ["s"] = "say \"hi\"", ["b"] = false, ["n"] = null,
            ["list"] = new List<object> { 1, 0.5f }, ["nested"] = new Dictionary<string, object> { ["x"] = "y" },
        };
        var back = JsonTables.ParseTable(JsonTables.Write(table));
        Assert.Equal(5, back["i"]);
        Assert.Equal(5_000_000_000L, back["l"]);
        Assert.Equal(5f, back["f"]);   // written as "5.0", so it stays a float
        Assert.Equal("say \"hi\"", back["s"]);
        Assert.Equal(false, back["b"]);
        Assert.Null(back["n"]);
        Assert.Equal(new object[] { 1, 0.5f }, (List<object>)back["list"]);
        Assert.Equal("y", ((Dictionary<string, object>)back["nested"])["x"]);
    }

    [Fact]
    public void Writing_a_table_that_contains_itself_is_refused_not_a_crash()
    {
        // The table is its own value, so a writer that simply followed references would recurse
        // without end. A stack overflow cannot be caught in .NET and would take down the test run.
        var table = new Dictionary<string, object>();
        table["self"] = table;
        Assert.Throws<FormatException>(() => JsonTables.Write(table));
    }
}
