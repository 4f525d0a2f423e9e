using System.Diagnostics;

namespace Engine;

/// <summary>Where the loop reads the passing of real time.</summary>
public interface IClockSource
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class RealClock : IClockSource
{
    readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Now => m_watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: tests step the loop frame by frame with it.</summary>
public sealed class ManualClock : IClockSource
{
    public double Now { get; private set; }

    /// <summary>How far <see cref="EngineLoop.Step()"/> moves this clock per frame.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
