/*
 * Holds the counts, timings and first failures of one fuzz run; FuzzRunner fills the fields as it
 * goes, and Summary and ToString turn them into text.
 */
using System.Globalization;
using System.Text;

namespace Hoplark.Tests.Fuzz;

/// <summary>What one fuzz run of a target found.</summary>
public sealed class FuzzReport
{
    public string Target;
    public int Inputs;
    public int Seed;
    public int EscapedExceptions;
    public int BrokenPromises;
    public double TotalSeconds;
    public double SlowestMs;
    public int SlowestInputBytes;
    public int LargestInputBytes;
    public readonly List<string> Failures = new();

    /// <summary>
    /// Decided from the counters and not from Failures, which holds just a sample.
    /// </summary>
    public bool Clean => EscapedExceptions == 0 && BrokenPromises == 0;

    /// <summary>
    /// The invariant culture keeps the decimal point the same on any machine, and the fixed widths
    /// line up the rows of several targets.
    /// </summary>
    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} {1,9} inputs  {2,6:F1} s  escaped {3}  broken {4}  slowest {5,8:F2} ms ({6} B)  largest input {7} B",
        Target, Inputs, TotalSeconds, EscapedExceptions, BrokenPromises, SlowestMs, SlowestInputBytes, LargestInputBytes);

    public override string ToString()
    {
        var sb = new StringBuilder(Summary());
        foreach (var f in Failures) sb.Append('\n').Append("  ").Append(f);
        return sb.ToString();
    }
}
