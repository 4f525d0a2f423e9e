namespace Engine;

/// <summary>The loop's clock state: time scale, frame times and counters.</summary>
public sealed class TimeState
{
    float m_scale = 1f;

    /// <summary>Global time scale; 0 stops scaled time and physics.</summary>
    public float Scale
    {
        get => m_scale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
            {
                Log.Warning($"Time scale {value} refused; kept {m_scale}.");
                return;
            }
            m_scale = value;
        }
    }

    public float FixedDelta { get; set; } = 0.02f;
    /// <summary>The longest scaled frame; a slower frame is counted as this long.</summary>
    public float MaximumDelta { get; set; } = 1f / 3f;
    public int TargetFrameRate { get; set; } = 60;

    internal float m_frameDelta;
    internal float m_unscaledDelta;
    internal bool m_inFixedStep;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float Delta => m_inFixedStep ? FixedDelta : m_frameDelta;
    public float UnscaledDelta => m_unscaledDelta;
    /// <summary>Scaled seconds since start-up, as of this frame.</summary>
    public double Now { get; internal set; }
    /// <summary>Unscaled seconds since start-up, as of this frame.</summary>
    public double UnscaledNow { get; internal set; }
    /// <summary>Seconds of scaled time simulated by physics so far.</summary>
    public double FixedNow { get; internal set; }
    public int FrameCount { get; internal set; }
    public int FixedStepCount { get; internal set; }
    public bool InFixedStep => m_inFixedStep;

    internal IClockSource Clock { get; set; }
    internal double ClockOrigin { get; set; }

    /// <summary>Real seconds since start-up, read live from the clock.</summary>
    public double RealSinceStartup => Clock.Now - ClockOrigin;
}

/// <summary>The current loop's clock, for code that has no loop reference.</summary>
public static class Time
{
    static TimeState S => EngineLoop.Current.Time;

    public static float Scale { get => S.Scale; set => S.Scale = value; }
    public static float Delta => S.Delta;
    public static float UnscaledDelta => S.UnscaledDelta;
    public static float FixedDelta => S.FixedDelta;
    public static float Now => (float)S.Now;
    public static float UnscaledNow => (float)S.UnscaledNow;
    public static float RealSinceStartup => (float)S.RealSinceStartup;
    public static int FrameCount => S.FrameCount;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
