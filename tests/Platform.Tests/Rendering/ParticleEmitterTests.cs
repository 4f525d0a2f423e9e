/*
 * Drives a particle emitter through a hand-stepped engine loop and checks counts, states and
 * particle values. Make builds the loop before the emitter, sets common defaults, then lets a test
 * override them before the first frame. Most tests advance time with Step or StepSeconds; the
 * motion test calls Emit and Simulate directly and never steps the loop. Counts that depend on
 * frame rounding are checked as ranges, while burst counts are exact.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    static (EngineLoop loop, ParticleEmitter fx) Make(Action<ParticleEmitter> setup = null)
    {
        // Each frame lasts 0.1 s, so the default rate of 10 per second comes to one particle a
        // frame.
        var loop = new EngineLoop(new ManualClock { FrameSeconds = 0.1 });
        var fx = new SceneObject("fx").AddComponent<ParticleEmitter>();
        fx.RateOverTime = 10;
        fx.StartLifetime = 1f;
        fx.Duration = 10f;
        // Runs after the defaults so that a test can replace any of them, and before the first
        // step, which is what starts the emitter playing.
        setup?.Invoke(fx);
        return (loop, fx);
    }

    [Fact]
    public void Emits_at_its_rate_and_particles_die_after_their_lifetime()
    {
        var (loop, fx) = Make();
        loop.Step();                         // starts playing
        loop.StepSeconds(0.5);
        Assert.True(fx.IsPlaying && fx.IsEmitting);
        // 10 per second for 0.5 s is 5, give or take a frame.
        Assert.InRange(fx.ParticleCount, 4, 6);
        loop.StepSeconds(2);
        Assert.InRange(fx.ParticleCount, 9, 11);   // a steady state: rate x lifetime
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_emission_off_keeps_playing()
    {
        var (loop, fx) = Make();
        loop.StepSeconds(1);
        fx.EmissionEnabled = false;
        // Longer than the 1 s lifetime, so the particles already in the air are gone while the
        // emitter still counts as playing.
        loop.StepSeconds(1.2);
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsEmitting);
        Assert.Equal(0, fx.ParticleCount);

        fx.EmissionEnabled = true;
        loop.StepSeconds(0.5);
        int live = fx.ParticleCount;
        Assert.True(live > 0);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        // Alive outlasts playing: it holds until the last particle dies.
        Assert.True(fx.IsAlive);
        loop.StepSeconds(1.2);
        Assert.False(fx.IsAlive);

        fx.Play();
        loop.StepSeconds(0.3);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_a_one_shot_ends()
    {
        var (loop, fx) = Make(f =>
        {
            f.RateOverTime = 0;
            f.Duration = 1f;
            f.Looping = false;
            f.StartLifetime = 5f;
            f.AddBurst(0f, 7);
            f.AddBurst(0.5f, 3);
        });
        loop.Step();
        // The burst set at time 0 goes off in the very first frame.
        Assert.Equal(7, fx.ParticleCount);
        loop.StepSeconds(0.6);
        Assert.Equal(10, fx.ParticleCount);
        loop.StepSeconds(1);
        // The 1 s cycle is over, but the 5 s lifetime keeps all 7 + 3 particles in the air.
        Assert.False(fx.IsPlaying);
        Assert.Equal(10, fx.ParticleCount);

        fx.Looping = true;
        fx.Play();
        // Play starts a new cycle and fires its time 0 burst at once, without a step: 10 + 7 = 17.
        Assert.Equal(17, fx.ParticleCount);
    }

    [Fact]
    public void Particles_fly_along_up_fall_with_gravity_and_blend_colour_and_size()
    {
        var (loop, fx) = Make(f =>
        {
            f.PlayOnAwake = false;
            f.ShapeAngle = 0;
            f.StartSpeed = 2;
            f.StartSize = 1;
            f.EndSizeFactor = 0;
            f.StartColor = Color.Red;
            f.EndColor = Color.Blue;
            f.GravityModifier = 1;
            f.StartLifetime = 2;
        });
        fx.Transform.Position = new Vector3(1, 0, 0);
        fx.Emit(1);
        fx.Simulate(1f);
        var p = fx.Particles[0];
        Assert.Equal(1f, p.Position.X, 3);
        Assert.Equal(2f - 9.81f, p.Position.Y, 3);   // one explicit step: v += g, then x += v
        // At age 1 of 2 the particle is halfway, so size 1 to 0 gives 0.5 and red to blue gives
        // equal parts of both.
        Assert.Equal(0.5f, p.Size, 3);
        Assert.Equal(new Color(0.5f, 0, 0.5f), p.Color);
    }

    [Fact]
    public void Time_scale_zero_freezes_and_unscaled_time_does_not()
    {
        var (loop, fx) = Make();
        loop.Step();
        int before = fx.ParticleCount;
        var first = fx.Particles[0].Age;
        loop.Time.Scale = 0;
        loop.StepSeconds(1);
        // With the scale at 0 neither emission nor ageing moves, though the loop still steps
        // through a second of frames.
        Assert.Equal(before, fx.ParticleCount);
        Assert.Equal(first, fx.Particles[0].Age);
        fx.UseUnscaledTime = true;
        loop.StepSeconds(1);
        Assert.True(fx.ParticleCount > before);
    }
}
