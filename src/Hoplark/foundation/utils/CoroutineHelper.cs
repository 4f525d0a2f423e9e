/*
 * Runs routines through the Track wrapper and records them under the caller's own enumerator, so
 * Stop takes that same object.
 */
using System.Collections;
using Engine;

namespace TLCore.Utils;

/// <summary>The shared host on which plain services run their waiting routines.</summary>
public sealed class CoroutineHelper : MonoSingleton<CoroutineHelper>
{
    readonly Dictionary<IEnumerator, Routine> m_running = new();

    protected override void Init() { }

    public Routine Run(IEnumerator enumerator)
    {
        var routine = StartRoutine(Track(enumerator));
        // A routine that finished inside StartRoutine has already passed Track's removal, so
        // recording it now would leave an entry that nothing clears.
        if (!routine.IsDone) m_running[enumerator] = routine;
        return routine;
    }

    public void Stop(IEnumerator enumerator)
    {
        if (enumerator == null || !m_running.Remove(enumerator, out var routine)) return;
        StopRoutine(routine);
    }

    IEnumerator Track(IEnumerator inner)
    {
        try
        {
            yield return inner;
        }
        finally
        {
            m_running.Remove(inner);
        }
    }
}
