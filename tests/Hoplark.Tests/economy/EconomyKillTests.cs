namespace Hoplark.Tests.Economy;

/// <summary>
/// The economy killed a few hundred times at random moments, against the fake backend over real HTTP:
/// after every restart the coins, the purchased items and the upgrade levels are exactly what the changes
/// that completed made (plus the cut one, when the disk shows it was made whole).
/// </summary>
public class EconomyKillTests
{
    [Fact]
    public void Coins_items_and_levels_survive_kills_at_random_moments_exactly()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 3, 6);
        var report = EconomyKillRun.Run(kills: int.Parse(Environment.GetEnvironmentVariable("KT") ?? "300"), lanes: lanes, seed: 18);
        if (Environment.GetEnvironmentVariable("KTOUT") is string o) File.WriteAllText(o, report + "\n" + string.Join("\n", report.Failures));
        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures) + "\n" + report);
        // The kills must land among the changes and the acknowledgements, not only at start-up.
        Assert.True(report.ChangesMade > report.Kills, report.ToString());
        Assert.True(report.CutChangesKept + report.CutChangesLost > report.Kills / 4, report.ToString());
    }
}
