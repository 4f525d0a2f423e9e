/*
 * Compares JSON readers and writers on one generated document. Setup builds the text once and
 * parses it into each library's own form, so the encode benchmarks start from ready objects and
 * the decode benchmarks from the shared text. BuildSettingsDocument produces that text with the
 * codec itself, adding groups until it is long enough.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Codec = TLCore.Utils.JsonSerializer;

namespace Hoplark.Bench;

/// <summary>
/// The SDK's JSON codec (and the platform's table reading, the same reader under strict options) against
/// System.Text.Json's JsonDocument and Newtonsoft's JObject, decoding and encoding the same 50 KB settings-like
/// document.
/// </summary>
[MemoryDiagnoser]
public class JsonCodecBenchmark
{
    string m_text;
    object m_table;
    JsonDocument m_document;
    JObject m_jobject;

    [GlobalSetup]
    public void Setup()
    {
        m_text = BuildSettingsDocument(50 * 1024);
        m_table = Codec.JsonDecode(m_text);
        m_document = JsonDocument.Parse(m_text);
        m_jobject = JObject.Parse(m_text);
    }

    /// <summary>
    /// Encode_JsonDocument writes from this document on every call, so it can be disposed only
    /// after the last run.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => m_document.Dispose();

    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public object Decode_Codec() => Codec.JsonDecode(m_text);

    // The same reader under the platform's strict options.
    [Benchmark, BenchmarkCategory("Decode")]
    public object Decode_Tables() => JsonTables.Parse(m_text);

    /// <summary>
    /// JsonDocument indexes the text without creating an object per value, so this does less work
    /// than the decoders that return full tables. The count is returned because the document is
    /// disposed on leaving.
    /// </summary>
    [Benchmark, BenchmarkCategory("Decode")]
    public int Decode_JsonDocument()
    {
        using var doc = JsonDocument.Parse(m_text);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark, BenchmarkCategory("Decode")]
    public JObject Decode_JObject() => JObject.Parse(m_text);

    [Benchmark, BenchmarkCategory("Encode")]
    public string Encode_Codec() => Codec.JsonEncode(m_table);

    [Benchmark, BenchmarkCategory("Encode")]
    public string Encode_JsonDocument()
    {
        using var stream = new MemoryStream(m_text.Length);
        // Disposing the writer flushes its last bytes into the stream before the buffer is read.
        using (var writer = new Utf8JsonWriter(stream)) m_document.WriteTo(writer);
        // GetBuffer avoids a copy but may be longer than what was written, so the stream's length
        // sets the end.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    [Benchmark, BenchmarkCategory("Encode")]
    public string Encode_JObject() => m_jobject.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>Groups of settings with numbers, flags, texts, lists and nested tables, to about the given size.</summary>
    internal static string BuildSettingsDocument(int targetLength)
    {
        // A fixed seed repeats the same values, so runs measure the same document.
        var random = new Random(7);
        var root = new Dictionary<string, object>();
        for (int g = 0; ; g++)
        {
            // In group 3, enabled is false and created_on is 1669390522136, three days past the
            // base. ToList draws the random numbers once; a lazy sequence would draw new ones at
            // each encoding below.
            var group = new Dictionary<string, object>
            {
                ["enabled"] = g % 3 != 0,
                ["version"] = g,
                ["timeout_ms"] = 1000L * random.Next(1, 600),
                ["created_on"] = 1669131322136L + g * 86_400_000L,
                ["weight"] = (float)Math.Round(random.NextDouble(), 4),
                ["label"] = "Group " + g.ToString(CultureInfo.InvariantCulture) + " \u00e9t\u00e9 \"quoted\"",
                ["placements"] = new List<object> { "before_money_earned", "after_chest_collected", "earning_collect" },
                ["curve"] = Enumerable.Range(0, 8).Select(i => (object)(float)Math.Round(random.NextDouble() * 100, 3)).ToList(),
                ["limits"] = new Dictionary<string, object> { ["min"] = -random.Next(100), ["max"] = random.Next(100, 100_000), ["step"] = 0.5f },
                ["rules"] = Enumerable.Range(0, 3).Select(i => (object)new Dictionary<string, object>
                {
                    ["id"] = "rule_" + i, ["boots"] = i * 2, ["active"] = i != 1, ["note"] = null,
                }).ToList(),
            };
            root["group_" + g.ToString(CultureInfo.InvariantCulture)] = group;
            // The whole root is encoded again after each group, so the length tested is that of
            // the text returned. It reaches the target or passes it by part of the last group, and
            // a target of zero still yields one group.
            var text = Codec.JsonEncode(root);
            if (text.Length >= targetLength) return text;
        }
    }
}
