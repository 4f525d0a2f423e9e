using System.Diagnostics;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// A quick look between benchmark runs: <c>time SCREEN</c> draws 400 unthrottled frames of a screen (or of
/// <see cref="TextOutlineBenchmark"/>'s <c>plain</c> or <c>outlined</c> labels, or of the bare <c>floor</c>) in a window of the size (the game's own
/// without one) and prints the
/// median frame time and the process's CPU time a frame (every thread, the software renderer's too), which
/// a busy machine disturbs less than the wall clock. Every frame is drawn and presented, as one whose
/// picture did not change would otherwise not be.
/// </summary>
public static class TimeProbe
{
    public static int Run(string screen, WindowSize size)
    {
        if (screen == "floor") return Floor(size);
        bool labels = screen is "plain" or "outlined";
        using var game = labels ? null : new GameScreens(screen, size);
        var loop = labels ? TextOutlineBenchmark.Labels(screen == "outlined") : game.Loop;
        loop.Time.TargetFrameRate = 0;
        var window = new GameWindow(size.Options(presentEveryFrame: true));
        if (!window.Open(loop)) return 1;
        try
        {
            Measure($"{screen} {size}", () => window.RunFrame());
        }
        finally
        {
            window.Close();
        }
        return 0;
    }

    static int Floor(WindowSize size)
    {
        using var floor = new BareFloor(size);
        if (!floor.IsReady) return 1;
        Measure($"floor {size}", floor.Frame);
        return 0;
    }

    /// <summary>
    /// At least 60 frames to settle, and on until the runtime has compiled nothing new for 60 frames in a row (at
    /// most 3000): the game's hot methods are compiled again, optimised, on a thread of their own for the first
    /// seconds it draws, which is the start's cost and not a frame's. Then 400 timed.
    /// </summary>
    static void Measure(string screen, Action frame)
    {
        int settle = 0;
        for (int quiet = 0; settle < 3000 && (settle < 60 || quiet < 60); settle++)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            frame();
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }
        long compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        var process = Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        var times = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / times.Count;
        times.Sort();
        long compiledTimed = System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore;
        Console.WriteLine($"{screen}: median {times[times.Count / 2]:F2} ms (mean {times.Average():F2}, 90th percentile {times[times.Count * 9 / 10]:F2}), cpu {cpu:F2} ms a frame, {process.WorkingSet64 / 1e6:F0} MB resident ({settle} frames to settle, {compiledTimed} methods compiled while timed)");
    }
}
