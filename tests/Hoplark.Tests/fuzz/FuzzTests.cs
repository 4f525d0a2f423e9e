using Hoplark.Tests.Backend;

namespace Hoplark.Tests.Fuzz;

/// <summary>
/// Seeded damage to files the code itself wrote, through every reader of stored or received data. A longer
/// run with timings lives in bench/ ("fuzz"); this one keeps CI to seconds per target.
/// </summary>
[Collection("Global state")]
public class FuzzTests
{
    public static TheoryData<string> Targets => new(FuzzTargets.Names);

    [Theory]
    [MemberData(nameof(Targets))]
    public void Damaged_input_never_escapes_and_never_loses_what_was_stored(string target)
    {
        using var world = new FuzzWorld();
        var seeds = FuzzSeeds.Build(world);
        var fuzz = FuzzTargets.Create(target, world, seeds);
        try
        {
            var report = FuzzRunner.Run(fuzz, InputsFor(target), seed: 19);
            Assert.True(report.Clean, report.ToString());
        }
        finally
        {
            fuzz.Cleanup();
        }
    }

    // The file-backed targets touch the disk for every input; they get fewer inputs so the suite stays short.
    static int InputsFor(string target) => target switch
    {
        "cache-file" or "answers" => 10_000,
        _ => 20_000,
    };
}
