using System.Diagnostics;

namespace Engine.Window;

/// <summary>
/// Holds the loop to a frame rate by sleeping out what is left of each frame, whether or not the frame
/// was presented (a swap that waits for the display paces only the frames that swap). A frame that ran
/// late starts the count again instead of hurrying the next ones.
/// </summary>
internal sealed class FramePacer
{
    long m_deadline = Stopwatch.GetTimestamp();

    /// <summary>Waits until one frame at <paramref name="fps"/> has passed since the last one; no wait for 0 or less.</summary>
    public void Wait(int fps)
    {
        long now = Stopwatch.GetTimestamp();
        if (fps <= 0)
        {
            m_deadline = now;
            return;
        }
        long period = Stopwatch.Frequency / fps;
        m_deadline += period;
        if (m_deadline <= now)
        {
            // Late: the next frame is timed from now, unless it is only a little late (a steady rate then holds).
            if (now - m_deadline > period) m_deadline = now;
            return;
        }
        // Whole milliseconds, rounded up: the deadlines stay fixed, so the rate holds on average.
        Thread.Sleep((int)Math.Ceiling((m_deadline - now) * 1000.0 / Stopwatch.Frequency));
    }
}
