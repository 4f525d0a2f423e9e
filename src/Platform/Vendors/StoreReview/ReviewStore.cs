/*
 * Keeps the record of review flows and the errors a test has armed for the next steps.
 * ReviewManager takes the armed error at each step and records requests and launches here, while
 * tests arm failures and read the results. One lock guards all the state, and Reset clears it.
 */
using Engine;

namespace Vendors.StoreReview;

/// <summary>What the stand-in store saw: flows requested and launched; a test can make the next step fail.</summary>
public static class ReviewStore
{
    static readonly object s_lock = new();
    static int s_requested;
    static readonly List<int> s_launched = new();
    static ReviewErrorCode s_nextRequestError;
    static ReviewErrorCode s_nextLaunchError;

    public static int FlowsRequested { get { lock (s_lock) return s_requested; } }
    public static IReadOnlyList<int> FlowsLaunched { get { lock (s_lock) return s_launched.ToArray(); } }

    public static void FailNextRequest(ReviewErrorCode error) { lock (s_lock) s_nextRequestError = error; }
    public static void FailNextLaunch(ReviewErrorCode error) { lock (s_lock) s_nextLaunchError = error; }

    /// <summary>
    /// The new count doubles as the flow's id, so the first flow after a Reset is 1; a request that
    /// is about to fail is counted too.
    /// </summary>
    internal static int RecordRequest()
    {
        lock (s_lock) return ++s_requested;
    }

    internal static void RecordLaunch(int flow)
    {
        lock (s_lock) s_launched.Add(flow);
        Log.Info("Store review stand-in: the review flow was launched; its card shows what a store would ask.");
    }

    /// <summary>
    /// Reading and clearing under one lock makes an armed error fail a single request.
    /// </summary>
    internal static ReviewErrorCode TakeRequestError()
    {
        lock (s_lock) { var e = s_nextRequestError; s_nextRequestError = ReviewErrorCode.NoError; return e; }
    }

    internal static ReviewErrorCode TakeLaunchError()
    {
        lock (s_lock) { var e = s_nextLaunchError; s_nextLaunchError = ReviewErrorCode.NoError; return e; }
    }

    public static void Reset()
    {
        lock (s_lock)
        {
            s_requested = 0;
            s_launched.Clear();
            s_nextRequestError = s_nextLaunchError = ReviewErrorCode.NoError;
        }
    }
}
