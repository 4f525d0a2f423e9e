/*
 * Plays a whole run for each data row, at jetpack level 0 or 4, then appends the run's trace and
 * one closing summary line to a text file.
 */
using Engine;
using Hoplark.Tests.Game.Run;

namespace Hoplark.Tests.EndToEnd;

public class RunEndToEndTests
{
    [Theory]
    [InlineData(-0.2f, 0.3f, 0.3f, 0)]
    [InlineData(3.5f, 1.6f, 1.6f, 0)]
    [InlineData(-0.2f, 0.3f, 0.3f, 4)]
    [InlineData(3.5f, 1.6f, 1.6f, 4)]
    public void Probe(float line, float r1, float r2, int level)
    {
        using var run = new RunHost(jetpackLevel: level) { Verbose = false };
        var log = new List<string>();
        PlayerCharacter.State last = PlayerCharacter.State.IDLE;
        int frame = 0;
        run.Loop.Scenes.SceneLoaded += (s, m) => { };
        Func<bool> watch = () => false;
        // The offset is relative to LINE_Z: -0.2 passes a value 0.2 below it, 3.5 one 3.5 above.
        run.PlayRun(MainSceneRun.LINE_Z + line, r1, r2);
        log.AddRange(run.Trace);
        log.Add($"z {run.Z} max {run.MaxZ} coins {RunResults.LastCoins} q {run.Line.m_quality} {run.Rings.m_quality} frames {run.Loop.Time.FrameCount} j {run.Player.LastBounceContactImpulse} real {run.Loop.Time.UnscaledNow:F1}");
        // Appends, so the rows' results accumulate across cases and test sessions; a missing file
        // is created.
        File.AppendAllLines("/tmp/probe.txt", log);
    }
}
