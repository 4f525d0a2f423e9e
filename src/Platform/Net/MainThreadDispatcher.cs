using System.Collections.Concurrent;

namespace Engine.Net;

/// <summary>Work finished on other threads, run on the main thread once per frame, first in first out.</summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Action> m_queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action)
    {
        if (action != null) m_queue.Enqueue(action);
    }

    public int PendingCount => m_queue.Count;

    /// <summary>Runs what was posted before this call; later posts wait for the next frame.</summary>
    internal void RunPending()
    {
        int n = m_queue.Count;
        for (int i = 0; i < n && m_queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Main-thread completion"); }
        }
    }
}
