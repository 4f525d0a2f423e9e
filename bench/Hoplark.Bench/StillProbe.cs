using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// Where a still start screen's time goes: <c>still [WxH] [FRAMES]</c> steps the start screen, its hero idling,
/// for as many frames (on the stepped clock at 60 a second, each frame waiting as long as a refresh when it presents
/// nothing) in a window of the size and prints how many frames drew the hero's portrait again, what those frames and
/// the others cost the process in CPU (every thread; for the others also the window's thread alone, to the nanosecond),
/// how many frames were presented, whole or in part, and how the CPU time split between the software renderer's
/// threads and the rest.
/// </summary>
public static class StillProbe
{
    public static int Run(WindowSize size, int frames)
    {
        using var game = new GameScreens("start", size);
        game.Loop.Time.TargetFrameRate = 0;
        var window = new GameWindow(size.Options());
        if (!window.Open(game.Loop)) return 1;
        try
        {
            for (int i = 0; i < 120; i++) window.RunFrame();
            var portrait = SceneObject.FindFirstOfType<HeroPortrait>().PortraitCamera.TargetTexture;
            var process = Process.GetCurrentProcess();
            var (renderer0, rest0) = ThreadSeconds();
            double drawnCpu = 0, stillCpu = 0, stillMain = 0;
            int drawn = 0, presented = 0, partial = 0;
            long pixels = 0;
            for (int i = 0; i < frames; i++)
            {
                int draws = portrait.DrawCount;
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                double main0 = ThreadMilliseconds();
                window.RunFrame();
                double main = ThreadMilliseconds() - main0;
                process.Refresh();
                double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
                if (portrait.DrawCount != draws) { drawn++; drawnCpu += cpu; }
                else { stillCpu += cpu; stillMain += main; }
                if (window.LastFramePresented) presented++;
                if (window.LastFramePartial) { partial++; pixels += (long)(window.LastFramePart.Width * window.LastFramePart.Height); }
            }
            var (renderer1, rest1) = ThreadSeconds();
            double seconds = frames / 60.0;
            Console.WriteLine($"still start screen {size}, {frames} frames: portrait drawn in {drawn} ({drawn / seconds:F1} a second), " +
                $"{(drawn > 0 ? drawnCpu / drawn : 0):F2} ms CPU each; other frames {(frames > drawn ? stillCpu / (frames - drawn) : 0):F2} ms CPU each " +
                $"({(frames > drawn ? stillMain / (frames - drawn) : 0):F3} on the window's thread); " +
                $"{presented} presented, {partial} in part ({(partial > 0 ? pixels / partial : 0)} window pixels each); " +
                $"at 60 a second {(drawnCpu + stillCpu) / 1000.0 / seconds:F3} cores " +
                $"(renderer threads {(renderer1 - renderer0) * 1000 / frames:F2} ms a frame, the rest {(rest1 - rest0) * 1000 / frames:F2})");
        }
        finally
        {
            window.Close();
        }
        return 0;
    }

    /// <summary>CPU milliseconds so far of the calling thread, to the nanosecond where the process's count goes by ticks.</summary>
    static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        const int ThreadCpuClock = 3;
        clock_gettime(ThreadCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc.so.6", SetLastError = false)]
    static extern int clock_gettime(int clock, out TimeSpec time);

    /// <summary>CPU seconds so far of the software renderer's threads, and of all the others.</summary>
    static (double renderer, double rest) ThreadSeconds()
    {
        double renderer = 0, rest = 0;
        if (!OperatingSystem.IsLinux()) return (0, 0);
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double s = (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal)) renderer += s;
                else rest += s;
            }
            catch (IOException)
            {
                // A thread that ended meanwhile.
            }
        }
        return (renderer, rest);
    }
}
