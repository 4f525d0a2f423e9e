using System.Collections;
using Engine;

namespace Platform.Tests.Engine;

/// <summary>One scene built in code, played for 300 frames on a manual clock.</summary>
public class ThreeHundredFramesTest
{
    sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int FixedCalls;
        public readonly List<(string what, int frame)> Resumed = new();

        protected internal override void OnWake() => Calls.Add("wake");
        protected internal override void OnEnabled() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() { if (Calls[^1] != "update") Calls.Add("update"); }
        protected internal override void OnFixedUpdate() => FixedCalls++;
        protected internal override void OnDisabled() => Calls.Add("disable");
        protected internal override void OnDestroyed() => Calls.Add("destroy");

        public IEnumerator Waits(string label)
        {
            yield return new WaitSeconds(0.5f);
            Resumed.Add((label + ":scaled", Time.FrameCount));
            yield return new WaitRealSeconds(0.5f);
            Resumed.Add((label + ":real", Time.FrameCount));
        }

        public IEnumerator RealOnly(string label)
        {
            yield return new WaitRealSeconds(0.5f);
            Resumed.Add((label + ":real", Time.FrameCount));
        }
    }

    [Fact]
    public void Lifecycle_waits_fixed_steps_and_destruction_over_three_hundred_frames()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Scenes.Register("Play", _ => new SceneObject("Probe").AddComponent<Probe>());
        loop.Scenes.Load("Play");
        var probe = SceneObject.FindFirstOfType<Probe>();

        // Frames 1-60 at scale 1: 50 fixed steps; the scaled half second ends at frame 30, the real one 30 frames later.
        probe.StartRoutine(probe.Waits("x1"));
        loop.Step(60);
        Assert.Equal(50, probe.FixedCalls);

        // Frames 61-180 at scale 0.5: 50 fixed steps in two real seconds; the scaled wait takes twice as long.
        loop.Time.Scale = 0.5f;
        probe.StartRoutine(probe.Waits("x0.5"));
        loop.Step(120);
        Assert.Equal(100, probe.FixedCalls);

        // Frames 181-240 at scale 0: no fixed step, scaled waits hold, real waits still run.
        loop.Time.Scale = 0f;
        probe.StartRoutine(probe.Waits("x0"));
        probe.StartRoutine(probe.RealOnly("x0-real"));
        loop.Step(60);
        Assert.Equal(100, probe.FixedCalls);

        // Frames 241-300 back at scale 1: the held scaled wait ends, then its real wait.
        loop.Time.Scale = 1f;
        SceneObject.Destroy(probe.SceneObject);
        Assert.False(probe.SceneObject.IsDestroyed); // deferred to the end of the frame
        loop.Step(1);
        Assert.True(probe.SceneObject.IsDestroyed);
        loop.Step(59);
        Assert.Equal(300, loop.Time.FrameCount);

        Assert.Equal(new[] { "wake", "enable", "start", "update", "disable", "destroy" }, probe.Calls);
        Assert.Equal(new[]
        {
            ("x1:scaled", 30), ("x1:real", 60),
            ("x0.5:scaled", 120), ("x0.5:real", 150),
            ("x0-real:real", 210),
            // the routine started under scale 0 died with its host before its scaled wait could end
        }, probe.Resumed);
    }
}
