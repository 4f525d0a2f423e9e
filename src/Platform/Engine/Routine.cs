/*
 * Runs enumerator bodies cooperatively, one stretch between waits at a time. RoutineRunner.Start
 * advances a new routine at once to its first wait; after that, each of the three phases asks the
 * routine whether its stored wait is over and, if so, advances it again. Advance records the
 * yielded object along with the frame, fixed step and deadline that the readiness checks compare
 * with the shared TimeState. Finished routines leave their host's list immediately but stay in the
 * runner's until a pass ends.
 */
using System.Collections;

namespace Engine;

/// <summary>A waiting routine hosted by a component: an enumerator that yields what it waits for.</summary>
public sealed class Routine : CustomWait
{
    /// <summary>
    /// The top enumerator is the one running; those below are parents waiting for it to end.
    /// </summary>
    readonly Stack<IEnumerator> m_stack = new();
    internal object m_wait;
    /// <summary>
    /// Measured on the Now clock for WaitSeconds and on the RealSinceStartup clock for
    /// WaitRealSeconds; stale for other waits.
    /// </summary>
    internal double m_deadline;
    internal int m_yieldFrame;
    internal int m_yieldFixedStep;

    public Component Host { get; }
    public bool IsDone { get; private set; }
    public override bool KeepWaiting => !IsDone;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        m_stack.Push(body);
    }

    internal void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    /// <summary>
    /// Leaves the runner's list alone, so it can be called while Run or Clear is walking that list.
    /// </summary>
    internal void Finish()
    {
        IsDone = true;
        m_stack.Clear();
        m_wait = null;
        Host?.m_routines.Remove(this);
    }

    /// <summary>Runs the body until its next wait. Nested enumerators run at once, as part of their parent.</summary>
    internal void Advance(TimeState time)
    {
        while (!IsDone)
        {
            var top = m_stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; parents get no
                // chance to catch it.
                Log.Exception(e, $"Routine of {Host}");
                Finish();
                return;
            }
            // Finish has emptied the stack by now, so going on to Pop would throw.
            if (IsDone) return; // stopped from inside its own body
            if (!more)
            {
                m_stack.Pop();
                if (m_stack.Count == 0)
                {
                    Finish();
                    return;
                }
                // The parent resumes in this same call, so finishing a nested enumerator costs no
                // frame.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                m_stack.Push(nested);
                continue;
            }
            SetWait(y, time);
            return;
        }
    }

    void SetWait(object y, TimeState time)
    {
        m_wait = y;
        m_yieldFrame = time.FrameCount;
        m_yieldFixedStep = time.FixedStepCount;
        switch (y)
        {
            case WaitSeconds s:
                m_deadline = time.Now + s.Seconds;
                break;
            case WaitRealSeconds r:
                m_deadline = time.RealSinceStartup + r.Seconds;
                break;
        }
    }

    /// <summary>Whether the routine may resume in the frame phase (after the every-frame calls).</summary>
    internal bool ReadyInFramePhase(TimeState time)
    {
        switch (m_wait)
        {
            case null:
                return time.FrameCount > m_yieldFrame;
            case WaitSeconds:
                // Even a zero-second wait lasts until a later frame. The 1e-9 slack absorbs
                // rounding in the clock: a 0.5 s wait yielded at 2.0 resumes at 2.4999999999.
                return time.FrameCount > m_yieldFrame && time.Now >= m_deadline - 1e-9;
            case WaitRealSeconds:
                return time.FrameCount > m_yieldFrame && time.RealSinceStartup >= m_deadline - 1e-9;
            case WaitEndOfFrame:
            case WaitFixedStep:
                return false;
            case CustomWait c:
                // No frame check here: the wait alone decides, even within the frame that yielded
                // it.
                return !c.KeepWaiting;
            default:
                // Anything else is taken as "next frame", as the usual engines do.
                return time.FrameCount > m_yieldFrame;
        }
    }

    internal bool ReadyAtEndOfFrame => m_wait is WaitEndOfFrame;
    /// <summary>
    /// A wait yielded at step count 7 needs a count of 8 or more.
    /// </summary>
    internal bool ReadyAfterFixedStep(TimeState time) => m_wait is WaitFixedStep && time.FixedStepCount > m_yieldFixedStep;
}

/// <summary>Runs every live routine of a loop in its phase.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> m_routines = new();
    readonly TimeState m_time;

    internal RoutineRunner(TimeState time) => m_time = time;

    public int Count => m_routines.Count;

    internal void Start(Routine r)
    {
        // Count includes a routine that finished during its first Advance until the next pass
        // sweeps it out.
        m_routines.Add(r);
        r.Advance(m_time);
    }

    internal void RunFramePhase() => Run(0);
    internal void RunEndOfFrame() => Run(1);
    internal void RunAfterFixedStep() => Run(2);

    void Run(int phase)
    {
        // Routines started during the pass are appended beyond this count and wait for the next
        // one; the second bound in the loop covers a Clear made by a routine's body.
        int count = m_routines.Count;
        for (int i = 0; i < count && i < m_routines.Count; i++)
        {
            var r = m_routines[i];
            if (r.IsDone) continue;
            bool ready = phase switch
            {
                0 => r.ReadyInFramePhase(m_time),
                1 => r.ReadyAtEndOfFrame,
                _ => r.ReadyAfterFixedStep(m_time),
            };
            if (ready) r.Advance(m_time);
        }
        // Removal is put off to here so that indexes don't shift during the loop.
        m_routines.RemoveAll(static r => r.IsDone);
    }

    internal void Clear()
    {
        foreach (var r in m_routines) r.Finish();
        m_routines.Clear();
    }
}
