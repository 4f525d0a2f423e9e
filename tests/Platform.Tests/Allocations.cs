namespace Platform.Tests;

static class Allocations
{
    /// <summary>
    /// Bytes the work allocates on this thread, the least over a few rounds. Garbage the code makes shows in
    /// every round; the runtime now and then charges a thread for its own work on a loaded machine, and that
    /// shows in one.
    /// </summary>
    public static long Least(Action work, int rounds = 3)
    {
        long least = long.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
