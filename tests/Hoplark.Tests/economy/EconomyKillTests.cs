namespace Hoplark.Tests.Economy;

/// <summary>
/// The economy killed a few hundred times at random moments, against the fake backend over real HTTP:
/// after every restart the coins, the purchased items and the upgrade levels are exactly what the changes
/// that completed made (plus the cut one, when the disk shows it was made whole). Its child processes load
/// the machine, so it runs with no other test beside it.
/// </summary>
[Collection("Global state")]
public class EconomyKillTests
{
    [Fact]
    public void Coins_items_and_levels_survive_kills_at_random_moments_exactly()
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 3, 6);
        var report = EconomyKillRun.Run(kills: 240, lanes: lanes, seed: 18);
        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures) + "\n" + report);
        // The kills must land among the changes and the acknowledgements, not only at start-up.
        Assert.True(report.ChangesMade > report.Kills && report.Purchases > 0 && report.Upgrades > 0 && report.EntriesAcknowledged > 0, report.ToString());
        Assert.True(report.CutChangesKept + report.CutChangesLost > report.Kills / 10, report.ToString());
    }
}
