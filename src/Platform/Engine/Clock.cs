using System.Diagnostics;

namespace Engine;

/// <summary>Where the loop reads the passing of real time, and the wall clock the game reads dates from.</summary>
public interface IClockSource
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }

    /// <summary>The wall clock: milliseconds since the Unix epoch, UTC.</summary>
    long UtcMilliseconds { get; }

    /// <summary>The zone the wall clock is read in as local time.</summary>
    TimeZoneInfo LocalZone { get; }
}

public sealed class RealClock : IClockSource
{
    readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Now => m_watch.Elapsed.TotalSeconds;
    public long UtcMilliseconds => MachineUtcMilliseconds;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;

    internal static long MachineUtcMilliseconds => (long)(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}

/// <summary>
/// A clock that moves only when told: tests step the loop frame by frame with it. Its wall clock reads the
/// machine's until set; once set it moves with the steps, or stays where it was held.
/// </summary>
public sealed class ManualClock : IClockSource
{
    long? m_utcAtZero;
    long? m_heldUtc;
    long m_utcShift;

    public double Now { get; private set; }

    /// <summary>How far <see cref="EngineLoop.Step()"/> moves this clock per frame.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public long UtcMilliseconds =>
        (m_heldUtc ?? (m_utcAtZero is long atZero ? atZero + Milliseconds(Now) : RealClock.MachineUtcMilliseconds)) + m_utcShift;

    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }

    /// <summary>The wall clock read this moment (epoch ms) when this clock started, and moves with the steps.</summary>
    public void StartUtcAt(long epochMs)
    {
        m_heldUtc = null;
        m_utcShift = 0;
        m_utcAtZero = epochMs;
    }

    /// <summary>Holds the wall clock at this moment (epoch ms), whatever the steps.</summary>
    public void HoldUtc(long epochMs)
    {
        m_heldUtc = epochMs;
        m_utcShift = 0;
    }

    /// <summary>Puts the wall clock ahead (or back) by this much, as a device whose clock is changed.</summary>
    public void ShiftUtc(long ms) => m_utcShift += ms;

    static long Milliseconds(double seconds) => (long)Math.Round(seconds * 1000.0);
}
