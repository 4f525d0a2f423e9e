using System.Numerics;
using Engine;
using static PlayerCharacter.State;

namespace Hoplark.Tests.Game.Run;

/// <summary>
/// The boost's time scale and the follow camera, watched frame by frame in the real main scene: the
/// ease-back has to bring the scale to 1 on its own, long before the end of the run would.
/// </summary>
public class TimeScaleAndCameraTests
{
    [Fact]
    public void After_the_boost_the_time_scale_eases_back_to_1_in_its_real_time_once_the_character_falls_below_its_height()
    {
        // Jetpack level 4: the boost runs at 0.5² × 4 + 1 = 2; the built-in ease-back starts falling below 25 and lasts 600 ms.
        using var run = new RunHost(jetpackLevel: 4);
        var boost = GameSettingsReader.Current().timescaleBoostSettings;
        run.PlayToFreeFall();
        Assert.Equal(2f, Time.Scale);

        // Held at 2 until the character is below the height and falling.
        Assert.True(run.StepUntil(() => Time.Scale < 2f, 3000), $"no ease-back; state {run.State}");
        var p = run.Player;
        Assert.True(p.Transform.Position.Y <= boost.startBoostSlowDownYHeight, $"eased at height {p.Transform.Position.Y:F1}");
        Assert.True(p.Body.Velocity.Y <= boost.startBoostSlowDownYVelocity);
        double start = run.Loop.Time.UnscaledNow - run.Loop.Time.UnscaledDelta;

        // Then down by (2 − 1) ÷ 0.6 s per real second, to exactly 1, with the run still in the air.
        var scales = new List<float> { Time.Scale };
        while (Time.Scale > 1f && scales.Count < 200)
        {
            run.Step();
            scales.Add(Time.Scale);
        }
        double took = run.Loop.Time.UnscaledNow - start;
        Assert.Equal(boost.boostSlowDownDuration / 1000.0, took, 0.02);
        Assert.Equal(1f, Time.Scale);
        Assert.NotEqual(DEATH, run.State);
        float perFrame = 1f / (boost.boostSlowDownDuration / 1000f) * (float)run.Loop.Time.UnscaledDelta;
        for (int i = 1; i < scales.Count - 1; i++) Assert.Equal(perFrame, scales[i - 1] - scales[i], 3);
        run.Step(10);
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void The_camera_pans_from_the_start_view_holds_still_when_running_starts_then_chases_harder_after_each_jump()
    {
        using var run = new RunHost();
        var camera = SceneObject.FindFirstOfType<CameraTracker>();
        var start = camera.m_startOffset;
        var play = camera.m_playOffset;
        Assert.NotEqual(start, play);
        Assert.Equal(start, camera.m_offset);

        // The pan: from the start offset towards the play offset over the first second, then exactly there.
        run.PressStart();
        float halfWay = Vector3.Distance(start, play) / 2f;
        var offsets = new List<float>();
        for (int i = 0; i < 70 && run.State != CROUCH; i++)
        {
            offsets.Add(Vector3.Distance(camera.m_offset, play));
            run.Step();
        }
        Assert.True(offsets.Zip(offsets.Skip(1)).All(d => d.Second <= d.First + 1e-4f), "the pan went back");
        Assert.Contains(offsets, d => d < halfWay && d > 0.01f);
        Assert.True(run.StepUntil(() => camera.m_offset == play, 30));

        // Running starts: the camera holds still for 0.4 s, then follows from the chase factor.
        Assert.True(run.StepUntil(() => run.State == RUN));
        Assert.Equal(0f, camera.m_lerp);
        var held = camera.Transform.Position;
        run.Loop.StepSeconds(0.3);
        Assert.Equal(held, camera.Transform.Position);
        Assert.True(run.StepUntil(() => camera.m_lerp > 0f, 12));
        Assert.InRange(camera.m_lerp, camera.m_chaseLerp, camera.m_chaseLerp + camera.m_lerpToAdd * 0.05f);

        // It grows back towards the top by its rate each second; each jump sets it back to the chase factor.
        run.Step(30);
        Assert.True(camera.m_lerp > camera.m_chaseLerp);
        Assert.True(camera.m_lerp <= camera.m_maxLerp);
        run.TapLineAt(0f);
        Assert.InRange(camera.m_lerp, camera.m_chaseLerp, camera.m_chaseLerp + camera.m_lerpToAdd * 0.05f);
        Assert.Equal(0, run.FramesOutOfView);
    }
}
