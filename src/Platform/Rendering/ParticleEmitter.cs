using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Simple particles, simulated in its every-frame call and drawn as camera-facing soft dots. It emits
/// from its position, into a cone around its transform's up axis, at a rate and in bursts over a cycle
/// of <see cref="Duration"/> seconds that repeats when <see cref="Looping"/>.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    Particle[] m_particles = new Particle[64];
    int m_count;
    float m_cycleTime;
    float m_rateCarry;
    bool m_playing;
    bool m_paused;
    bool m_cycleDone;
    Random m_random = new(1);
    int m_seed = 1;
    readonly List<ParticleBurst> m_bursts = new();

    public bool PlayOnAwake { get; set; } = true;
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>The emission module: off keeps the emitter playing (particles live on) but emits nothing new.</summary>
    public bool EmissionEnabled { get; set; } = true;
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public float StartLifetime { get; set; } = 1.5f;
    /// <summary>0..1: how much shorter than <see cref="StartLifetime"/> a particle may live.</summary>
    public float LifetimeRandomness { get; set; }
    public float StartSpeed { get; set; } = 3f;
    public float SpeedRandomness { get; set; }
    public float StartSize { get; set; } = 0.3f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle starts at a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorB { get; set; }
    /// <summary>Colour at the end of life; by default the start colour faded out.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Multiple of the world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around the up axis; 180 emits everywhere.</summary>
    public float ShapeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere inside a sphere of this radius.</summary>
    public float ShapeRadius { get; set; }
    public int MaxParticles { get; set; } = 1000;
    /// <summary>World space: particles stay where they were born when the emitter moves.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;
    public bool UseUnscaledTime { get; set; }

    public int Seed
    {
        get => m_seed;
        set
        {
            m_seed = value;
            m_random = new Random(value);
        }
    }

    public IReadOnlyList<ParticleBurst> Bursts => m_bursts;
    public void AddBurst(float time, int count) => m_bursts.Add(new ParticleBurst(time, count));
    public void ClearBursts() => m_bursts.Clear();

    public bool IsPlaying => m_playing && !m_paused;
    public bool IsPaused => m_paused;
    public bool IsEmitting => IsPlaying && EmissionEnabled && !m_cycleDone;
    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => IsPlaying || m_count > 0;
    public int ParticleCount => m_count;
    public float CycleTime => m_cycleTime;
    public ReadOnlySpan<Particle> Particles => new(m_particles, 0, m_count);

    protected override Material CreateDefaultMaterial() =>
        new(Color.White, "Particle") { Transparent = true, ShaderName = "Unlit" };

    public override bool HasGeometry => m_count > 0;

    public override Bounds WorldBounds
    {
        get
        {
            if (m_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < m_count; i++)
            {
                var p = WorldPosition(m_particles[i]);
                var r = new Vector3(m_particles[i].Size * 0.5f);
                min = Vector3.Min(min, p - r);
                max = Vector3.Max(max, p + r);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Where a particle is in the world.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulateInWorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    protected internal override void OnStart()
    {
        if (PlayOnAwake && !m_playing) Play();
    }

    protected internal override void OnUpdate()
    {
        var time = SceneObject.Loop.Time;
        Simulate(UseUnscaledTime ? time.UnscaledDelta : time.Delta);
    }

    /// <summary>Starts (or resumes) emitting; a fresh start begins a new cycle.</summary>
    public void Play()
    {
        if (m_paused)
        {
            m_paused = false;
            return;
        }
        if (m_playing && !m_cycleDone) return;
        m_playing = true;
        m_cycleDone = false;
        m_cycleTime = 0f;
        m_rateCarry = 0f;
        EmitBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_playing = false;
        m_paused = false;
        m_cycleDone = false;
        if (clear) Clear();
    }

    /// <summary>Freezes the particles where they are until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (m_playing) m_paused = true;
    }

    public void Clear() => m_count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (m_paused || dt <= 0f) return;

        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * Mathf.LerpUnclamped(1f, EndSizeFactor, t);
            p.Color = Color.Lerp(p.BirthColor, EndColor ?? p.BirthColor.WithAlpha(0f), t);
        }

        if (!m_playing || m_cycleDone) return;
        float before = m_cycleTime;
        m_cycleTime += dt;
        if (EmissionEnabled)
        {
            m_rateCarry += RateOverTime * dt;
            int n = (int)m_rateCarry;
            m_rateCarry -= n;
            Emit(n);
            EmitBursts(before, MathF.Min(m_cycleTime, Duration));
        }
        if (m_cycleTime >= Duration)
        {
            if (Looping && Duration > 0f)
            {
                m_cycleTime -= Duration;
                if (EmissionEnabled) EmitBursts(-1f, m_cycleTime);
            }
            else
            {
                m_cycleDone = true;
                m_playing = false;
            }
        }
    }

    void EmitBursts(float afterTime, float upToTime)
    {
        if (!EmissionEnabled) return;
        foreach (var b in m_bursts)
            if (b.Time > afterTime && b.Time <= upToTime) Emit(b.Count);
    }

    void Spawn()
    {
        if (m_count >= Math.Max(0, MaxParticles)) return;
        if (m_count == m_particles.Length) Array.Resize(ref m_particles, m_particles.Length * 2);

        var dir = RandomInCone(ShapeAngle);
        var offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        float speed = StartSpeed * (1f - SpeedRandomness * (float)m_random.NextDouble());
        var color = StartColorB is { } b ? Color.Lerp(StartColor, b, (float)m_random.NextDouble()) : StartColor;

        Vector3 pos, vel;
        if (SimulateInWorldSpace)
        {
            pos = Transform.TransformPoint(offset);
            vel = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            pos = offset;
            vel = dir * speed;
        }
        m_particles[m_count++] = new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(0.01f, StartLifetime * (1f - LifetimeRandomness * (float)m_random.NextDouble())),
            StartSize = StartSize,
            Size = StartSize,
            Color = color,
            BirthColor = color,
        };
    }

    Vector3 RandomInCone(float halfAngleDegrees)
    {
        float half = Mathf.Clamp(halfAngleDegrees, 0f, 180f) * Mathf.Deg2Rad;
        float cosMin = MathF.Cos(half);
        float z = 1f - (float)m_random.NextDouble() * (1f - cosMin);
        float phi = (float)m_random.NextDouble() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        // Built around +Y: x and z spread, y along the axis.
        return new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
    }

    Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3((float)m_random.NextDouble() * 2 - 1, (float)m_random.NextDouble() * 2 - 1, (float)m_random.NextDouble() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
