/*
 * Runs a target over a number of generated inputs and collects the result in a FuzzReport. For
 * each index, Run derives a seed, lets the target build an input from a Mutator, and times only
 * the target's Check. A null from Check means the input passed; a text, or an exception turned
 * into one, is a failure. The loop goes on after failures, and the console setting is restored
 * even if building an input throws.
 */
using System.Diagnostics;
using System.Text;
using Engine;

namespace Hoplark.Tests.Fuzz;

/// <summary>Feeds a target damaged inputs; each input comes from its own seed, so a failure names the input to replay.</summary>
public static class FuzzRunner
{
    public static FuzzReport Run(FuzzTarget target, int inputs, int seed)
    {
        var report = new FuzzReport { Target = target.Name, Inputs = inputs, Seed = seed };
        bool echo = Log.EchoToConsole;
        Log.EchoToConsole = false; // every refused input logs a line; thousands of them would only slow the run
        var total = Stopwatch.StartNew();
        var one = new Stopwatch();
        try
        {
            for (int i = 0; i < inputs; i++)
            {
                var input = target.NextInput(new Mutator(InputSeed(seed, i)));
                report.LargestInputBytes = Math.Max(report.LargestInputBytes, input.Length);
                string broken;
                one.Restart();
                try
                {
                    broken = target.Check(input);
                }
                catch (Exception e)
                {
                    report.EscapedExceptions++;
                    broken = "escaped " + e.GetType().Name + ": " + e.Message;
                }
                one.Stop();
                if (one.Elapsed.TotalMilliseconds > report.SlowestMs)
                {
                    report.SlowestMs = one.Elapsed.TotalMilliseconds;
                    report.SlowestInputBytes = input.Length;
                }
                if (broken == null) continue;
                // The prefix set in the catch keeps an exception from being counted again as a
                // broken promise.
                if (!broken.StartsWith("escaped ", StringComparison.Ordinal)) report.BrokenPromises++;
                // Five examples are kept; the counters still cover the rest.
                if (report.Failures.Count < 5) report.Failures.Add($"input {i} (seed {InputSeed(seed, i)}): {broken} <- {Preview(input)}");
            }
        }
        finally
        {
            total.Stop();
            report.TotalSeconds = total.Elapsed.TotalSeconds;
            Log.EchoToConsole = echo;
        }
        return report;
    }

    /// <summary>
    /// Seed 1 with index 2 gives 1,000,005. Large seeds wrap round instead of throwing, so the
    /// result stays repeatable.
    /// </summary>
    public static int InputSeed(int seed, int index) => unchecked(seed * 1_000_003 + index);

    static string Preview(byte[] input)
    {
        // The cut is made in bytes, so a character split at the 160th shows as a replacement
        // character.
        var text = Encoding.UTF8.GetString(input, 0, Math.Min(input.Length, 160));
        return text.Replace("\n", "\\n") + (input.Length > 160 ? "..." : "");
    }
}
