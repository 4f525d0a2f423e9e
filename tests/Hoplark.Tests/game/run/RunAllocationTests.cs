using System.Numerics;
using Engine;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>The run's per-frame work makes no garbage once warmed up: along the floor, in the fuel flight, and on the start screen before it.</summary>
public class RunAllocationTests
{
    static long AllocatedByRunHooks(RunHost run, int frames)
    {
        var player = run.Player;
        var rings = run.Rings;
        var line = run.Line;
        var camera = SceneObject.FindFirstOfType<CameraTracker>();
        var chunks = SceneObject.FindFirstOfType<ChunkManager>();
        var floor = SceneObject.FindFirstOfType<PlayerFloor>();
        var pet = PetManager.Instance.GetActivePet();
        var marker = SceneObject.FindFirstOfType<DistanceMarker>();
        var labels = SceneObject.FindAllOfType<WorldLabel>();
        var bend = SceneObject.FindFirstOfType<CurveController>();
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.OnUpdate();
            if (rings.IsActiveAndEnabled) rings.OnUpdate();
            line.OnUpdate();
            camera.OnUpdate();
            camera.OnFixedUpdate();
            chunks.OnUpdate();
            floor.OnUpdate();
            pet.OnUpdate();
            marker?.OnUpdate();
            foreach (var l in labels) l.OnLateUpdate();
            bend.OnUpdate();
            total += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return total;
    }

    [Fact]
    public void Running_and_the_fuel_flight_allocate_nothing_per_frame_after_warm_up()
    {
        using var run = new RunHost();
        run.PressStart();
        Assert.True(run.StepUntil(() => run.State == RUN));
        // Warm: both feet have stepped once, so each footstep source has its one voice.
        var feet = new[] { run.Player.m_leftFootstepAudioSource, run.Player.m_rightFootstepAudioSource };
        Assert.True(run.StepUntil(() => feet[1].IsPlaying, 30));   // the left foot steps first
        AllocatedByRunHooks(run, 5);
        var device = (Engine.Audio.NullAudioDevice)run.Loop.Audio.Device;
        int started = device.Started;
        Assert.Equal(0, AllocatedByRunHooks(run, 30));
        Assert.True(device.Started - started >= 4, $"{device.Started - started} sounds in the measured frames");   // the steps played

        run.TapLineAt(MainSceneRun.LINE_Z - 0.2f);
        run.TapRingAt(0.3f);
        run.TapRingAt(0.3f);
        Assert.True(run.StepUntil(() => run.State == FREE_FALL));
        run.Press();
        AllocatedByRunHooks(run, 5);
        Assert.Equal(0, AllocatedByRunHooks(run, 40));
        run.Release();
        var label = SceneObject.FindFirstOfType<DistanceMarker>().m_distanceText;
        Assert.EndsWith("m", label.Value);
        Assert.True(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_long_flight_past_600_units_allocates_nothing_per_frame_while_its_label_counts_on()
    {
        using var run = new RunHost();
        run.PlayToFreeFall();
        run.Press();
        // Held going, with no gravity and no drag, the flight passes hundreds of units, each tenth a new label.
        run.Loop.Physics.Gravity = Vector3.Zero;
        run.Player.Body.LinearDrag = 0f;
        Assert.True(run.StepUntil(() => run.Z > 600f, 20_000), $"the flight stopped at z {run.Z}");
        run.Step(60);
        var marker = SceneObject.FindFirstOfType<DistanceMarker>();
        float from = run.Z;
        var shown = new List<string>();
        long allocated = 0;
        for (int stretch = 0; stretch < 12; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) run.Loop.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            shown.Add(marker.m_distanceText.Value);   // read outside the measured frames: reading makes the string
        }
        Assert.Equal(0, allocated);
        Assert.True(run.Z - from > 300f, $"{run.Z - from} units flown");
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Equal(marker.GetDistance(), float.Parse(shown[^1].TrimEnd('m'), System.Globalization.CultureInfo.InvariantCulture), 0.051f);
    }

    [Fact]
    public void The_start_screen_left_standing_allocates_nothing_per_frame()
    {
        using var run = new RunHost();
        Assert.NotNull(run.Game.Find<StartScreen>());
        run.Loop.Step(600);   // the pet's first idle shuffle, the portrait's first looks
        // Each round 20 s: the pet shuffles its idle twice or more, the portrait looks again 80 times.
        Assert.Equal(0, Platform.Tests.Allocations.Least(() => run.Loop.Step(1200)));
    }
}
