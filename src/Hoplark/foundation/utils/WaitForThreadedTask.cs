using Engine;

namespace TLCore.Utils;

/// <summary>A wait that runs an action on a new thread; the routine resumes once the action has returned.</summary>
public sealed class WaitForThreadedTask : CustomWait
{
    // Written by the worker after the action, read by the main thread: the volatile write publishes the result.
    volatile bool m_isRunning;

    public WaitForThreadedTask(Action task, ThreadPriority priority = ThreadPriority.Normal)
    {
        m_isRunning = true;
        var thread = new Thread(() =>
        {
            try { task(); }
            catch (Exception e) { Log.Exception(e, "Threaded task"); }
            finally { m_isRunning = false; }
        })
        { IsBackground = true, Priority = priority };
        thread.Start();
    }

    public bool isRunning => m_isRunning;

    public override bool KeepWaiting => m_isRunning;
}
