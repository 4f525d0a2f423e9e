/*
 * Pins the behaviour of a hand-written JSON reader and writer, including where it is looser or
 * stricter than the standard. JsonDecode returns int, long, float, string, bool, null, List or
 * Dictionary values, and reports through ok whether the text was readable. JsonEncode returns
 * text, or null for a value it cannot write. The later tests join both halves, so a change to
 * number or escape format on one side has to be matched on the other.
 */
using TLCore.Utils;

namespace Hoplark.Tests.Foundation;

public class JsonSerializerTests
{
    /// <summary>
    /// The text alone decides the type. A point or an exponent gives float; otherwise the number is
    /// an int if it fits and a long if not, so 2147483647 is an int and 2147483648 a long.
    /// </summary>
    [Theory]
    [InlineData("1", typeof(int), "1")]
    [InlineData("-123456789", typeof(int), "-123456789")]           // 10 characters with the sign, in range
    [InlineData("2147483647", typeof(int), "2147483647")]
    [InlineData("2147483648", typeof(long), "2147483648")]
    [InlineData("-2147483648", typeof(long), "-2147483648")]        // magnitude beyond 2147483647
    [InlineData("12345678901", typeof(long), "12345678901")]
    [InlineData("000000000012", typeof(long), "12")]                // 12 characters: always 64-bit
    [InlineData("9223372036854775807", typeof(long), "9223372036854775807")]
    [InlineData("2.5", typeof(float), "2.5")]
    [InlineData("-0.125", typeof(float), "-0.125")]
    [InlineData("1E+15", typeof(float), "1E+15")]                    // exponent without a point, as the writer writes
    [InlineData("1E-05", typeof(float), "1E-05")]
    public void Numbers_read_by_their_kind(string text, Type type, string expected)
    {
        var value = JsonSerializer.JsonDecode(text, out bool ok);
        Assert.True(ok);
        Assert.IsType(type, value);
        // The invariant culture keeps the decimal point: under a culture with a decimal comma, 2.5
        // would print as "2,5" and the comparison would fail.
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_mixed_array_reads_each_value_by_its_kind()
    {
        var list = Assert.IsType<List<object>>(JsonSerializer.JsonDecode("[1, 2.5, \"s\", true, null, 12345678901]"));
        // One array can hold both int and long, as 1 and 12345678901 do here, so code that unboxes
        // elements must look at the type of each.
        Assert.Equal(new object[] { 1, 2.5f, "s", true, null, 12345678901L }, list);
    }

    [Theory]
    [InlineData("{\"a\":1,\"a\":2}", "a", 2)]          // a repeated key keeps the last value
    [InlineData("{\"a\":1 \"b\":2}", "b", 2)]          // commas are optional
    [InlineData("{\"a\":1,, \"b\":2,,}", "b", 2)]      // and may repeat
    [InlineData("  {\"a\" : 3}  trailing", "a", 3)]    // text after the first value is ignored
    public void Lenient_objects_decode(string text, string key, int expected)
    {
        var table = Assert.IsType<Dictionary<string, object>>(JsonSerializer.JsonDecode(text, out bool ok));
        Assert.True(ok);
        Assert.Equal(expected, table[key]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\" 1}")]          // no colon
    [InlineData("[1, 2")]              // unterminated
    [InlineData("\"abc")]
    [InlineData("nul")]
    [InlineData("\"\\u12\"")]          // short \u escape
    [InlineData("\"\\u00e\0\"")]        // three digits: the NUL after them is no digit
    [InlineData("\"\\uD83D\"")]        // unpaired high surrogate
    [InlineData("\"\\uDE00\"")]        // lone low surrogate
    [InlineData("{1:2}")]              // keys are strings
    [InlineData("-")]
    public void Malformed_text_fails_with_null(string text)
    {
        // A null result alone is ambiguous, because the valid text null decodes to it as well. The
        // ok flag tells the two apart.
        Assert.Null(JsonSerializer.JsonDecode(text, out bool ok));
        Assert.False(ok);
    }

    [Fact]
    public void Null_text_is_null_with_success()
    {
        // A null reference counts as success, unlike the empty string, which fails. The cast
        // selects the string overload, since a bare null would fit the byte array one too.
        Assert.Null(JsonSerializer.JsonDecode((string)null, out bool ok));
        Assert.True(ok);
    }

    /// <summary>
    /// The two escapes D83D and DE00 are a surrogate pair and join into the single character
    /// U+1F600. For an unknown escape both the backslash and its letter vanish, so a\qb becomes ab.
    /// </summary>
    [Theory]
    [InlineData("\"\\u00e9\"", "\u00e9")]
    [InlineData("\"\\uD83D\\uDE00\"", "\U0001F600")]
    [InlineData("\"a\\qb\"", "ab")]                     // an unknown escape gives nothing
    [InlineData("\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"", "\"\\/\b\f\n\r\t")]
    public void String_escapes_decode(string text, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonDecode(text));

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Nesting_is_refused_beyond_64_levels(int depth, bool accepted)
    {
        // Depth 2 would be "[[]]". One level past the limit fails the whole text; no partly filled
        // list is returned.
        var text = new string('[', depth) + new string(']', depth);
        Assert.Equal(accepted, JsonSerializer.JsonDecode(text, out bool ok) != null);
        Assert.Equal(accepted, ok);
    }

    [Fact]
    public void Very_deep_nesting_fails_without_overflowing_the_stack()
    {
        // The first term is an empty string and adds nothing; the text is 200,000 objects inside
        // one another. Recursion without a limit would exhaust the stack, which .NET cannot catch
        // and which would end the whole test run.
        var text = new string('{', 0) + string.Concat(Enumerable.Repeat("{\"a\":", 200_000)) + "1" + new string('}', 200_000);
        Assert.Null(JsonSerializer.JsonDecode(text, out bool ok));
        Assert.False(ok);
    }

    [Fact]
    public void Bytes_read_as_ascii_with_question_marks()
    {
        // C3 A9 is the UTF-8 form of one accented letter. The byte overload reads ASCII and gives
        // one question mark for each byte, hence two. Text beyond ASCII must be turned into a
        // string before decoding.
        var bytes = new byte[] { (byte)'"', 0xC3, 0xA9, (byte)'"' };
        Assert.Equal("??", JsonSerializer.JsonDecode(bytes));
    }

    [Fact]
    public void Compact_tables_keep_their_order_with_comma_and_space()
    {
        var table = new Dictionary<string, object> { ["z"] = 1, ["a"] = "x" };
        // "z" was added first and stays first: compact output follows the dictionary's order,
        // whereas pretty output sorts by key.
        Assert.Equal("{\"z\":1, \"a\":\"x\"}", JsonSerializer.JsonEncode(table, false));
    }

    [Fact]
    public void Pretty_tables_sort_keys_and_indent_three_spaces_per_level()
    {
        var table = new Dictionary<string, object>
        {
            ["b"] = new Dictionary<string, object> { ["y"] = true },
            ["a"] = new List<object> { 1, new Dictionary<string, object> { ["k"] = null } },
        };
        // Indenting applies to tables nested directly in tables: "b" gets three spaces and "y"
        // six. A list stays on one line, and a table inside it is written in compact form even in
        // pretty mode.
        Assert.Equal("{\n   \"a\": [1, {\"k\":null}],\n   \"b\": {\n      \"y\": true\n   }\n}", JsonSerializer.JsonEncode(table, true));
        // With no entries the line breaks after the opening and before the closing brace both
        // remain, which leaves an empty line between them.
        Assert.Equal("{\n\n}", JsonSerializer.JsonEncode(new Dictionary<string, object>(), true));
        Assert.Equal("{}", JsonSerializer.JsonEncode(new Dictionary<string, object>(), false));
    }

    [Theory]
    [InlineData("\t/\u00e9\"\\\u0001\ud83d\ude00", "\"\\t/\\u00e9\\\"\\\\\\u0001\\ud83d\\ude00\"")]
    public void Strings_escape_controls_and_non_ascii(string value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    /// <summary>
    /// A float is widened to double and written with 15 significant digits, which is why 0.1f shows
    /// its rounding error. Whole doubles lose their point, so 5.0 is written as 5 and would be read
    /// back as an int. The value -9007199254740993 is one step past the range in which a double
    /// holds each integer, so it proves that longs are not converted.
    /// </summary>
    public static TheoryData<object, string> Numbers => new()
    {
        { 5, "5" },
        { 5.0, "5" },
        { 1669131322136L, "1669131322136" },
        { 0.1f, "0.100000001490116" },
        { 1e15, "1E+15" },
        { long.MaxValue, "9223372036854775807" },       // exact, not through a 64-bit float
        { -9007199254740993L, "-9007199254740993" },
        { (byte)7, "7" },
        { 2.5m, "2.5" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_write_in_general_form(object value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    /// <summary>
    /// JSON has no form for NaN or infinity. The last row shows that one unsupported element makes
    /// the whole result null, not just its own place in the list.
    /// </summary>
    public static TheoryData<object> Unwritable => new()
    {
        new object(),
        new[] { 1, 2 },                                   // an array of a value type
        new Dictionary<int, object> { [1] = 2 },          // a key that is not a string
        double.NaN,
        float.PositiveInfinity,
        new List<object> { 1, new object() },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void Unsupported_values_write_null(object value) => Assert.Null(JsonSerializer.JsonEncode(value));

    /// <summary>
    /// These values keep their type on the way back; an int-sized long or a double would return as
    /// another type. The magnitude of long.MinValue is one more than long.MaxValue, so the reader
    /// cannot parse the digits as a positive long and negate them. Floats survive because 15 digits
    /// exceed the 9 that identify a float.
    /// </summary>
    public static TheoryData<object> RoundTrips => new()
    {
        long.MaxValue,
        long.MinValue,
        1_234_567_890_123_456_789L,
        1e20f,                                            // exponent form
        1e-7f,
        -3.4e38f,
        "text with \u00e9 and \ud83d\ude00 and \"quotes\"",
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void What_the_writer_writes_the_reader_reads(object value)
    {
        var back = JsonSerializer.JsonDecode(JsonSerializer.JsonEncode(value), out bool ok);
        Assert.True(ok);
        Assert.Equal(value, back);
    }

    [Fact]
    public void A_table_round_trips_with_nested_values()
    {
        var table = new Dictionary<string, object>
        {
            ["version"] = "1.5.3.2076",
            ["compressed"] = true,
            ["n"] = new List<object> { 1, 2L * int.MaxValue, 0.5f, null, new Dictionary<string, object>() },
        };
        var text = JsonSerializer.JsonEncode(table);
        // The comparison is between two texts, which covers nested lists and tables, their order
        // and the number formats at once.
        Assert.Equal(text, JsonSerializer.JsonEncode(JsonSerializer.JsonDecode(text)));
    }
}
