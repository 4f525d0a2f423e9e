using BenchmarkDotNet.Attributes;
using TLXPromo.LowLatency;

namespace Hoplark.Bench;

/// <summary>
/// The old-style body normaliser on nested openings of growing size: each level is one pass and the levels
/// are bounded, so the time grows with the length (63 KB of nesting once took seconds).
/// </summary>
[MemoryDiagnoser]
public class FormatJsonSubstringBenchmark
{
    string m_nested;

    [Params(16 * 1024, 32 * 1024, 64 * 1024)]
    public int Length;

    [GlobalSetup]
    public void Setup() => m_nested = new string('{', Length / 2) + new string('}', Length / 2);

    [Benchmark]
    public string Nested() => LowLatencyJson.FormatJsonSubstring(m_nested);
}
