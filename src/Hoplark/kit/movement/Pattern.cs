/*
 * Runs the PatternMovement components of its object as a sequence. PlayNext moves the index with
 * Step, then Play uses up the time offset and starts one movement, handing it OnMovementDone. That
 * callback stores the residual time as the new offset and calls PlayNext again, which keeps the
 * chain going until Step runs off the end.
 */
using Engine;

namespace TLGameplay;

/// <summary>Plays the movements of its object one after another, carrying the left-over time into the next.</summary>
public sealed class Pattern : Component
{
    /// <summary>
    /// Replaced on wake by the components found on the object.
    /// </summary>
    public List<PatternMovement> m_movements = new();
    /// <summary>
    /// Starts at -1 so that the first Step lands on movement 0.
    /// </summary>
    public int m_current = -1;
    public bool m_backWards;
    public float m_speedMultiplier = 1f;
    public float m_timeOffset;
    public bool m_pingpong;
    public bool m_playOnStart = true;

    protected override void OnWake() => m_movements = SceneObject.GetComponents<PatternMovement>().ToList();

    protected override void OnStart()
    {
        if (m_playOnStart) PlayNext();
    }

    public void PlayPattern() => PlayNext();

    public void StopPattern()
    {
        if (m_current >= 0 && m_current < m_movements.Count) m_movements[m_current].Stop(false);
    }

    public void PlayNext()
    {
        // The result can be ignored: past the end, the index fails Play's loop condition and
        // nothing starts.
        Step();
        Play();
    }

    /// <summary>Moves to the next movement; false once a pattern without ping-pong has ended.</summary>
    bool Step()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        if (!m_backWards && m_current >= m_movements.Count)
        {
            // With ping-pong the end movements play twice in a row, once each way: three movements
            // run 0, 1, 2, 2, 1, 0, 0, 1.
            if (!m_pingpong) return false;
            m_backWards = true;
            m_current = m_movements.Count - 1;
        }
        return true;
    }

    public void Play()
    {
        // Skipping is a loop, not recursion; movements of no length could otherwise skip each other for ever.
        int emptySkips = 0, limit = 4 * Math.Max(1, m_movements.Count) + 4;
        while (m_current >= 0 && m_current < m_movements.Count)
        {
            var mv = m_movements[m_current];
            if (m_timeOffset < 0f)
            {
                // Going forward, the step back cancels the Step below: offset -0.5 on a first
                // movement of length 2 starts that same movement at 1.5.
                m_timeOffset += mv.Duration;
                m_current -= 1;
            }
            else if (m_timeOffset >= mv.Duration)
            {
                m_timeOffset -= mv.Duration;
            }
            else
            {
                if (m_backWards) mv.PlayBackwards(OnMovementDone, m_timeOffset, m_speedMultiplier);
                else mv.Play(OnMovementDone, m_timeOffset, m_speedMultiplier);
                return;
            }
            emptySkips = mv.Duration > 0f ? 0 : emptySkips + 1;
            // Any movement with length resets the count; with three movements the limit is 16, so
            // the 17th empty skip in a row ends the loop.
            if (emptySkips > limit)
            {
                Log.Warning("Pattern: its offset is never used up by its movements; it stops.");
                return;
            }
            if (!Step()) return;
        }
    }

    void OnMovementDone(float residualTime)
    {
        m_timeOffset = residualTime;
        PlayNext();
    }
}
