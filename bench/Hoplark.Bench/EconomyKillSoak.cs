using System.Globalization;
using Hoplark.Tests.Economy;

namespace Hoplark.Bench;

/// <summary>
/// The economy kill test at length, outside the test run: `dotnet run -c Release --project bench/Hoplark.Bench --
/// kills [KILLS] [LANES] [SEED]`. Prints the figures and exits non-zero when any start read other than what the
/// completed changes made.
/// </summary>
public static class EconomyKillSoak
{
    public static int Run(string[] args)
    {
        int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
        int kills = Arg(1, 3000);
        int lanes = Arg(2, Math.Clamp(Environment.ProcessorCount / 2, 3, 8));
        int seed = Arg(3, 2026);
        var report = EconomyKillRun.Run(kills, lanes, seed);
        Console.WriteLine($"economy kill soak, {lanes} lanes, seed {seed}: {report}");
        foreach (var failure in report.Failures) Console.WriteLine("  " + failure);
        return report.Failures.IsEmpty ? 0 : 1;
    }
}
