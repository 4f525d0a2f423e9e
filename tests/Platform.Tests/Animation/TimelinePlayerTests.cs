/*
 * Runs a TimelinePlayer on quarter-second frames and checks the order in which its tracks, markers
 * and completion call back, and where the playhead ends up. Staged builds the loop first, then a
 * player with one track from 0.5 to 1.5 s and a marker at 1 s; their callbacks write to one shared
 * log, so a single list shows the order across them.
 */
using Engine;
using Engine.Animation;

namespace Platform.Tests.Animation;

public class TimelinePlayerTests
{
    static (EngineLoop, TimelinePlayer, List<string>) Staged(TimelineWrapMode wrap = TimelineWrapMode.None)
    {
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.25 });
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        var log = new List<string>();
        player.WrapMode = wrap;
        // The track starts at 0.5 and lasts 1, which makes the timeline's duration 1.5. The
        // callback gets time counted from the track's start, so a playhead at 0.75 logs fly 0.25.
        player.AddTrack(new TimelineTrack("fly", 0.5, 1, p => log.Add($"fly {p}")) { Entered = () => log.Add("in"), Exited = () => log.Add("out") });
        player.AddMarker(1.0, () => log.Add("marker"));
        player.Completed += _ => log.Add("completed");
        return (loop, player, log);
    }

    [Fact]
    public void A_timeline_plays_its_tracks_and_markers_on_scaled_time_and_completes_once()
    {
        var (loop, player, log) = Staged();
        Assert.Equal(1.5, player.Duration);
        player.Play();
        loop.Step(2);
        Assert.Equal(new[] { "in", "fly 0" }, log);
        loop.Step(4);
        // At 1.0 the marker comes before the track's own update. The frame that reaches 1.5 still
        // delivers the final fly 1, then out, then completed.
        Assert.Equal(new[] { "in", "fly 0", "fly 0.25", "marker", "fly 0.5", "fly 0.75", "fly 1", "out", "completed" }, log);
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Time);
        loop.Step(4);
        Assert.Equal(9, log.Count);
    }

    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(0.5f, 0.25)]
    [InlineData(0f, 0.0)]
    public void The_playhead_follows_the_time_scale(float scale, double time)
    {
        var (loop, player, _) = Staged();
        loop.Time.Scale = scale;
        player.Play();
        loop.Step(2);
        Assert.Equal(time, player.Time, 6);
    }

    [Fact]
    public void Pause_holds_the_playhead_stop_rewinds_and_loop_starts_over()
    {
        var (loop, player, log) = Staged(TimelineWrapMode.Loop);
        player.Play();
        loop.Step(3);
        player.Pause();
        loop.Step(3);
        Assert.Equal(0.75, player.Time, 6);
        player.Resume();
        loop.Step(4);                                  // 1.75 s: wrapped to 0.25
        Assert.Equal(0.25, player.Time, 6);
        Assert.DoesNotContain("completed", log);
        Assert.True(player.IsPlaying);

        player.Stop();
        Assert.Equal((TimelinePlayState.Stopped, 0.0), (player.State, player.Time));
    }

    [Fact]
    public void Hold_stays_on_the_last_moment_and_play_on_awake_starts_by_itself()
    {
        var (loop, player, log) = Staged(TimelineWrapMode.Hold);
        player.PlayOnAwake = true;                     // read at start, on the first frame
        loop.Step(8);
        // Eight frames are 2 s, beyond the 1.5 s duration: Hold keeps the playhead at the end and
        // still counts as playing, but completes only once.
        Assert.Equal(1.5, player.Time);
        Assert.True(player.IsPlaying);
        Assert.Single(log, "completed");
    }
}
