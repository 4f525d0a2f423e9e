using System.Diagnostics;
using Engine;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// Where a still start screen's time goes: <c>still [WxH] [FRAMES]</c> steps the start screen, its hero idling,
/// for as many frames (unthrottled, on the stepped clock at 60 a second) in a window of the size and prints how many
/// frames drew the hero's portrait again, what those frames and the others cost the process in CPU (every thread),
/// and how many frames were presented, whole or in part.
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
            double drawnCpu = 0, stillCpu = 0;
            int drawn = 0, presented = 0, partial = 0;
            long texels = 0;
            for (int i = 0; i < frames; i++)
            {
                int draws = portrait.DrawCount;
                process.Refresh();
                var cpu0 = process.TotalProcessorTime;
                window.RunFrame();
                process.Refresh();
                double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
                if (portrait.DrawCount != draws) { drawn++; drawnCpu += cpu; }
                else stillCpu += cpu;
                if (window.LastFramePresented) presented++;
                if (window.LastFramePartial) { partial++; texels += (long)(window.LastFramePart.Width * window.LastFramePart.Height); }
            }
            double seconds = frames / 60.0;
            Console.WriteLine($"still start screen {size}, {frames} frames: portrait drawn in {drawn} ({drawn / seconds:F1} a second), " +
                $"{(drawn > 0 ? drawnCpu / drawn : 0):F2} ms CPU each; other frames {(frames > drawn ? stillCpu / (frames - drawn) : 0):F2} ms CPU each; " +
                $"{presented} presented, {partial} in part ({(partial > 0 ? texels / partial : 0)} window pixels each); " +
                $"at 60 a second {(drawnCpu + stillCpu) / 1000.0 / seconds:F3} cores");
        }
        finally
        {
            window.Close();
        }
        return 0;
    }
}
