using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Storage;
using JsonSerializer = TLCore.Utils.JsonSerializer;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// The SDK's codec and the platform's reader are one reader under two sets of options. They must decode every
/// text to the same tree (same kinds, same values, same key order) or both refuse it; where they part, the case
/// is listed with the one option that makes the difference.
/// </summary>
[Collection("Global state")]
public class JsonDecoderAgreementTests
{
    const string Refused = "refused";

    [Fact]
    public void Every_text_the_code_itself_writes_decodes_to_the_same_tree_in_both()
    {
        using var world = new FuzzWorld();
        var seeds = FuzzSeeds.Build(world);
        var texts = new List<(string Name, string Text)>
        {
            ("cache record", seeds.CacheRecord),
            ("answer", seeds.Answer),
            ("legacy cache text", seeds.LegacyCacheText),
            ("platform json", seeds.PlatformJson),
            ("impression", seeds.Impression),
            ("counter body", seeds.CounterBody),
            ("preferences file", Encoding.UTF8.GetString(seeds.PreferencesFile)),
        };
        texts.AddRange(seeds.Documents.Select((d, i) => ($"document {i}", d)));
        texts.AddRange(seeds.BucketEntries.Select(b => ($"bucket {b.Key}", b.Text)));
        // The answer carries its body as a string of JSON; that text is read too.
        var answer = (Dictionary<string, object>)JsonTables.Parse(seeds.Answer);
        texts.Add(("answer body", (string)answer["response"]));

        foreach (var (name, text) in texts)
        {
            var sdk = SdkOutcome(text);
            Assert.True(sdk != Refused, $"{name}: the SDK's codec refused a text the code wrote");
            Assert.Equal(sdk, PlatformOutcome(text));
        }
    }

    /// <summary>
    /// Damaged copies of the seeds: whatever the platform's reader accepts, the SDK's codec reads to the same
    /// tree. The SDK's codec accepts more (the listed differences below), never something else.
    /// </summary>
    [Fact]
    public void Damaged_seeds_the_platform_accepts_decode_to_the_same_tree_in_the_sdk_codec()
    {
        using var world = new FuzzWorld();
        var seeds = FuzzSeeds.Build(world);
        string[] pool = [seeds.CacheRecord, seeds.Answer, seeds.LegacyCacheText, seeds.PlatformJson, seeds.Impression, seeds.CounterBody, .. seeds.Documents];
        var mutator = new Mutator(33);
        int compared = 0;
        for (int n = 0; n < 20_000; n++)
        {
            var text = FuzzText.Decode(mutator.Mutate(Encoding.UTF8.GetBytes(pool[mutator.Random.Next(pool.Length)])));
            // A raw lone surrogate is a listed difference (see below).
            if (HasLoneSurrogate(text)) continue;
            var sdk = SdkOutcome(text);
            var platform = PlatformOutcome(text);
            if (platform == Refused) continue;
            compared++;
            Assert.True(sdk == platform, $"damaged input {n} decodes differently:\n{text}\nSDK:      {sdk}\nplatform: {platform}");
        }
        // Most damage leaves a readable text; a run where nearly nothing is compared proves nothing.
        Assert.True(compared > 1_000, $"only {compared} damaged texts were read by the platform");
    }

    // What a text gets to test the grammar's edges: comments in every place, broken ones, separators.
    static readonly string[] s_grammarDamage =
    [
        "/*x*/", "//c\n", "// c", "/", "*/", "/*", "//\u2028\n", "/*\u2028*/", "\u2028", "\t", "\u0001", "\\q", "\\u00e\u0000",
        "0", "00", ".", "e", "-", "+", ",", " ", "\r", "\"", "\\u", "\ud83d\ude00", "1.", ".5", "E+", "true", "nul",
    ];

    /// <summary>
    /// The platform's reading accepts exactly what System.Text.Json's reader accepts with comments skipped (what
    /// it read the settings with before), to the same tree: damaged seeds, with comments and separators put in.
    /// </summary>
    [Fact]
    public void The_platform_reading_accepts_what_system_text_json_accepts()
    {
        using var world = new FuzzWorld();
        var seeds = FuzzSeeds.Build(world);
        string[] pool = [seeds.CacheRecord, seeds.Answer, seeds.PlatformJson, seeds.Impression, seeds.CounterBody, .. seeds.Documents];
        var mutator = new Mutator(34);
        int accepted = 0;
        for (int n = 0; n < 10_000; n++)
        {
            var text = new StringBuilder(FuzzText.Decode(mutator.Mutate(Encoding.UTF8.GetBytes(pool[mutator.Random.Next(pool.Length)]))));
            for (int k = mutator.Random.Next(4); k > 0; k--)
                text.Insert(DamagePlace(text, mutator.Random), s_grammarDamage[mutator.Random.Next(s_grammarDamage.Length)]);
            var json = text.ToString();
            var expected = SystemTextJsonOutcome(json);
            var platform = PlatformOutcome(json);
            if (platform != Refused) accepted++;
            Assert.True(expected == platform, $"damaged input {n}:\n{json}\nSystem.Text.Json: {expected}\nplatform:         {platform}");
        }
        Assert.True(accepted > 1_000, $"only {accepted} damaged texts were read");
    }

    // Half the time just after a structural character, where comments may stand; most other places are in strings.
    static int DamagePlace(StringBuilder text, Random random)
    {
        int at = random.Next(text.Length + 1);
        if (random.Next(2) == 0) return at;
        for (int i = at; i < text.Length; i++)
            if (text[i] is ',' or ':' or '{' or '[' or '}' or ']') return i + 1;
        return at;
    }

    static string SystemTextJsonOutcome(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(Encoding.UTF8.GetBytes(json), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = JsonTables.MaxDepth + 2,
            });
            return Describe(Tree(document.RootElement, 0));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return Refused;
        }
    }

    static object Tree(JsonElement element, int depth)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                if (depth >= JsonTables.MaxDepth) throw new FormatException("too deep");
                var table = new Dictionary<string, object>();
                foreach (var member in element.EnumerateObject()) table[member.Name] = Tree(member.Value, depth + 1);
                return table;
            case JsonValueKind.Array:
                if (depth >= JsonTables.MaxDepth) throw new FormatException("too deep");
                return element.EnumerateArray().Select(item => Tree(item, depth + 1)).ToList();
            case JsonValueKind.String: return element.GetString();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // The number's kind is the reader's own rule, tested on its own; here it is the grammar that counts.
            case JsonValueKind.Number: return JsonTables.Parse(element.GetRawText());
            default: return null;
        }
    }

    public static TheoryData<string, string> Agreed => new()
    {
        // Empty containers.
        { "empty table", "{}" },
        { "empty list", "[]" },
        { "empty containers inside", "{\"a\":{},\"b\":[],\"c\":[[],[{}]]}" },
        { "empty string and key", "{\"\":\"\"}" },
        // Scalars at the top and whitespace around them.
        { "top-level true", "true" },
        { "top-level null", "null" },
        { "top-level string", "\"x\"" },
        { "top-level number", "42" },
        { "whitespace everywhere", " \t\n{ \"a\" : [ 1 , false ] }\r\n" },
        // Number kinds at each boundary.
        { "zero", "[0]" },
        { "minus zero", "[-0]" },
        { "minus zero float", "[-0.0]" },
        { "nine digits", "[123456789, -12345678]" },
        { "ten digits within int", "[1234567890, -123456789]" },
        { "int max", "[2147483647]" },
        { "past int max", "[2147483648]" },
        { "int min is long", "[-2147483648]" },
        { "minus int max", "[-2147483647]" },
        { "long max", "[9223372036854775807]" },
        { "long min", "[-9223372036854775808]" },
        { "past long max", "[9223372036854775808]" },
        { "past long min", "[-9223372036854775809]" },
        { "beyond 64 bits", "[18446744073709551616]" },
        { "integer beyond a double", "[1" + new string('0', 400) + "]" },
        { "float", "[1.5, -2.25, 1E5, 1e+5, 1e-5]" },
        { "float max", "[3.4028235e38]" },
        { "beyond float", "[3.5e38, -1e39, 123e65, 1e308]" },
        { "beyond double", "[1e309]" },
        { "beyond double negative", "[-1e400]" },
        { "underflow", "[1e-50]" },
        { "bad exponent", "[1e]" },
        { "lone minus", "[-]" },
        { "sign inside", "[1+2]" },
        { "plus sign", "[+1]" },
        { "point first", "[.5]" },
        // Escapes.
        { "simple escapes", "\"\\\"\\\\\\/\\b\\f\\n\\r\\t\"" },
        { "unicode escapes", "\"\\u00e9\\u2603\\u0000\\u001F\"" },
        { "surrogate pair", "\"\\ud83d\\ude00\\uD83D\\uDE00\"" },
        { "lone high surrogate escape", "\"\\ud800\"" },
        { "lone low surrogate escape", "\"\\udc00\"" },
        { "high surrogate then letter", "\"\\ud800\\u0041\"" },
        { "short unicode escape", "\"\\u12\"" },
        { "short unicode escape before a NUL", "\"\\u00e\u0000\"" },
        { "escape in a key", "{\"a\\nb\":1}" },
        // Neither skips a leading byte-order mark: it is a character that starts no value.
        { "byte-order mark", "\ufeff{\"a\":1}" },
        { "raw non-ASCII", "\"\u00e9t\u00e9 \u2603 \ud83d\ude00\"" },
        // Duplicate keys keep the last value where the first stood.
        { "duplicate keys", "{\"a\":1,\"b\":2,\"a\":3}" },
        { "duplicate keys nested", "{\"a\":{\"x\":1},\"a\":{\"y\":2}}" },
        // Nesting at and past the limit.
        { "lists at the limit", Nest("[", "]", JsonSerializer.MAX_DEPTH) },
        { "lists past the limit", Nest("[", "]", JsonSerializer.MAX_DEPTH + 1) },
        { "tables at the limit", NestTables(JsonTables.MaxDepth) },
        { "tables past the limit", NestTables(JsonTables.MaxDepth + 1) },
        { "far past the limit", Nest("[", "]", 10_000) },
        { "mixed at the limit", MixedNest(JsonTables.MaxDepth) },
        { "mixed past the limit", MixedNest(JsonTables.MaxDepth + 1) },
        // Plainly malformed.
        { "empty text", "" },
        { "only whitespace", "   " },
        { "open table", "{" },
        { "open list", "[1," },
        { "key without colon", "{\"a\" 1}" },
        { "key without value", "{\"a\":}" },
        { "key not a string", "{1:2}" },
        { "cut literal", "nul" },
        { "capital literal", "True" },
        { "open string", "\"abc" },
        { "escape at the end", "\"abc\\" },
        { "single quotes", "['a']" },
    };

    [Theory]
    [MemberData(nameof(Agreed))]
    public void Edge_inputs_decode_the_same_in_both(string name, string json)
    {
        var sdk = SdkOutcome(json);
        var platform = PlatformOutcome(json);
        Assert.True(sdk == platform, $"{name}:\nSDK:      {sdk}\nplatform: {platform}");
    }

    /// <summary>
    /// Where the two decoders part, with what each gives and the option that makes it. The SDK's codec forgives
    /// what its old hand-written scanner forgave; the platform's reading follows the JSON grammar strictly, skips
    /// comments and reads text as UTF-8 would.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Differences => new()
    {
        // The SDK's codec reads one value and ignores whatever follows it.
        { "text after the value", "[1]]", "[i:1]", Refused, nameof(JsonReadOptions.IgnoreTextAfterValue) },
        { "two values", "{} {}", "{}", Refused, nameof(JsonReadOptions.IgnoreTextAfterValue) },
        { "word after a literal", "truex", "true", Refused, nameof(JsonReadOptions.IgnoreTextAfterValue) },
        // Commas are skipped wherever they stand, and none is needed between items.
        { "missing comma in a list", "[1 2]", "[i:1,i:2]", Refused, nameof(JsonReadOptions.LooseCommas) },
        { "missing comma in a table", "{\"a\":1 \"b\":2}", "{a:i:1,b:i:2}", Refused, nameof(JsonReadOptions.LooseCommas) },
        { "trailing comma", "[1,]", "[i:1]", Refused, nameof(JsonReadOptions.LooseCommas) },
        { "leading comma", "{,\"a\":1}", "{a:i:1}", Refused, nameof(JsonReadOptions.LooseCommas) },
        { "doubled comma", "[1,,2]", "[i:1,i:2]", Refused, nameof(JsonReadOptions.LooseCommas) },
        // An escape it does not know gives nothing instead of failing.
        { "unknown escape", "\"a\\qb\"", "s:ab", Refused, nameof(JsonReadOptions.DropUnknownEscapes) },
        // Control characters are taken raw inside strings.
        { "raw control character", "\"a\u0001b\"", "s:a\\u0001b", Refused, nameof(JsonReadOptions.RawControlCharacters) },
        { "raw tab and newline", "\"a\tb\nc\"", "s:a\\u0009b\\u000ac", Refused, nameof(JsonReadOptions.RawControlCharacters) },
        // Its number scan hands the .NET parsers texts JSON does not allow.
        { "leading zero", "[01]", "[i:1]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        { "leading zeros", "[-007]", "[i:-7]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        { "leading zeros in eleven characters", "[-0002147483]", "[i:-2147483]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        { "point without digits after", "[1.]", "[f:1]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        { "point before an exponent", "[1.e5]", "[f:100000]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        { "minus then point", "[-.5]", "[f:-0.5]", Refused, nameof(JsonReadOptions.LooseNumbers) },
        // The platform's reader skips comments; the SDK's codec refuses them.
        { "block comment", "/* c */ 1", Refused, "i:1", nameof(JsonReadOptions.SkipComments) },
        { "line comment", "[1 // c\n]", Refused, "[i:1]", nameof(JsonReadOptions.SkipComments) },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Known_differences_stay_as_listed(string name, string json, string sdk, string platform, string option)
    {
        AssertDifference(name, json, sdk, platform);
        AssertOnlyTheOptionDiffers(json, sdk, platform, option);
    }

    // A lone surrogate character in the text itself (not an escape): the SDK's codec keeps it, the platform reads
    // it as UTF-8 would, where it has no encoding and becomes U+FFFD. A fact, because theory data is carried as
    // UTF-8 too and would lose the surrogate before the test sees it.
    [Fact]
    public void A_raw_lone_surrogate_is_kept_by_one_and_replaced_by_the_other()
    {
        AssertDifference("raw lone surrogate", "\"a\ud800b\"", "s:a\\ud800b", "s:a\\ufffdb");
        AssertDifference("raw lone surrogate in a key", "{\"\udc00\":1}", "{\\udc00:i:1}", "{\\ufffd:i:1}");
        AssertOnlyTheOptionDiffers("\"a\ud800b\"", "s:a\\ud800b", "s:a\\ufffdb", nameof(JsonReadOptions.ReplaceLoneSurrogates));
    }

    /// <summary>
    /// Each difference is its one option: either caller's options with only that option taken from the other
    /// read the text as the other does.
    /// </summary>
    static void AssertOnlyTheOptionDiffers(string json, string sdk, string platform, string option)
    {
        var take = s_takeOption[option];
        Assert.Equal(sdk, Outcome(json, take(JsonTables.ReadOptions, JsonSerializer.ReadOptions)));
        Assert.Equal(platform, Outcome(json, take(JsonSerializer.ReadOptions, JsonTables.ReadOptions)));
    }

    static readonly Dictionary<string, Func<JsonReadOptions, JsonReadOptions, JsonReadOptions>> s_takeOption = new()
    {
        [nameof(JsonReadOptions.IgnoreTextAfterValue)] = (o, from) => o with { IgnoreTextAfterValue = from.IgnoreTextAfterValue },
        [nameof(JsonReadOptions.LooseCommas)] = (o, from) => o with { LooseCommas = from.LooseCommas },
        [nameof(JsonReadOptions.DropUnknownEscapes)] = (o, from) => o with { DropUnknownEscapes = from.DropUnknownEscapes },
        [nameof(JsonReadOptions.RawControlCharacters)] = (o, from) => o with { RawControlCharacters = from.RawControlCharacters },
        [nameof(JsonReadOptions.LooseNumbers)] = (o, from) => o with { LooseNumbers = from.LooseNumbers },
        [nameof(JsonReadOptions.SkipComments)] = (o, from) => o with { SkipComments = from.SkipComments },
        [nameof(JsonReadOptions.ReplaceLoneSurrogates)] = (o, from) => o with { ReplaceLoneSurrogates = from.ReplaceLoneSurrogates },
    };

    static string Outcome(string json, JsonReadOptions options) =>
        JsonTableReader.TryRead(json, options, out var value, out _) ? Describe(value) : Refused;

    static void AssertDifference(string name, string json, string sdk, string platform)
    {
        Assert.True(sdk != platform, name + ": a listed difference must differ");
        Assert.Equal(sdk, SdkOutcome(json));
        Assert.Equal(platform, PlatformOutcome(json));
    }

    static string SdkOutcome(string json)
    {
        var value = JsonSerializer.JsonDecode(json, out bool ok);
        return ok ? Describe(value) : Refused;
    }

    static string PlatformOutcome(string json) =>
        JsonTables.TryParse(json, out var value, out _) ? Describe(value) : Refused;

    /// <summary>The tree as text that names each kind: i int, l long, f float, d double, s string.</summary>
    static string Describe(object value)
    {
        var sb = new StringBuilder();
        Describe(value, sb);
        return sb.ToString();
    }

    static void Describe(object value, StringBuilder sb)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case int i: sb.Append("i:").Append(i.ToString(CultureInfo.InvariantCulture)); return;
            case long l: sb.Append("l:").Append(l.ToString(CultureInfo.InvariantCulture)); return;
            // "R" tells -0 from 0 and keeps every bit of the value.
            case float f: sb.Append("f:").Append(f.ToString("R", CultureInfo.InvariantCulture)); return;
            case double d: sb.Append("d:").Append(d.ToString("R", CultureInfo.InvariantCulture)); return;
            case string s: sb.Append("s:"); Text(s, sb); return;
            case Dictionary<string, object> table:
                sb.Append('{');
                bool first = true;
                foreach (var (key, item) in table)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Text(key, sb);
                    sb.Append(':');
                    Describe(item, sb);
                }
                sb.Append('}');
                return;
            case List<object> list:
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Describe(list[i], sb);
                }
                sb.Append(']');
                return;
            default: sb.Append("?").Append(value.GetType().Name); return;
        }
    }

    // Anything outside printable ASCII, and the characters the description uses, as \uXXXX.
    static void Text(string s, StringBuilder sb)
    {
        foreach (char c in s)
        {
            if (c >= 32 && c <= 126 && c != '\\' && c != ',' && c != ':' && c != '{' && c != '}' && c != '[' && c != ']') sb.Append(c);
            else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
    }

    static bool HasLoneSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    static string Nest(string open, string close, int depth) =>
        string.Concat(Enumerable.Repeat(open, depth)) + string.Concat(Enumerable.Repeat(close, depth));

    static string NestTables(int depth) =>
        string.Concat(Enumerable.Repeat("{\"k\":", depth - 1)) + "{}" + new string('}', depth - 1);

    static string MixedNest(int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth - 1; i++) sb.Append(i % 2 == 0 ? "[" : "{\"k\":");
        sb.Append(depth % 2 == 1 ? "[]" : "{}");
        for (int i = depth - 2; i >= 0; i--) sb.Append(i % 2 == 0 ? "]" : "}");
        return sb.ToString();
    }
}
