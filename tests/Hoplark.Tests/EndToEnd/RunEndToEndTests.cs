using Engine;
using Hoplark.Tests.Game.Run;

namespace Hoplark.Tests.EndToEnd;

public class RunEndToEndTests
{
    [Fact]
    public void Probe()
    {
        using var run = new RunHost(jetpackLevel: 4);
        run.PlayRun(MainSceneRun.LINE_Z - 0.2f, 0.3f, 0.3f);
        var lines = new List<string> { string.Join(",", run.States), string.Join(",", run.TimeScales.Select(s => s.ToString("F2"))), $"z {run.Z} max {run.MaxZ} coins {RunResults.LastCoins} q {run.Line.m_quality} {run.Rings.m_quality}" };
        File.WriteAllLines("/tmp/probe.txt", lines);
    }
}
