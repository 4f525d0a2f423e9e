using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Window;
using Raylib_cs;

namespace Hoplark.Tests.Smoke;

/// <summary>The pointer the game sees, read from the X server in the real window.</summary>
public class PointerWindowTests
{
    [SkippableFact]
    public void The_pointer_is_placed_from_the_window_s_corner_wherever_the_window_stands()
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        Skip.If(!File.Exists("/usr/bin/xdotool"), "Needs xdotool to move the pointer.");
        var loop = new EngineLoop(new ManualClock());
        var window = new GameWindow(new WindowOptions { Width = 200, Height = 300, VSync = false });
        Assert.True(window.Open(loop));
        try
        {
            window.RunFrame();
            // Each case moves the window off the screen's corner, so an origin left out or counted twice shows; the last points left of it.
            foreach (var (wx, wy, px, py) in new[] { (60, 90, 25, 40), (300, 20, 150, 280), (100, 400, -30, 10) })
            {
                Raylib.SetWindowPosition(wx, wy);
                Assert.True(WaitFor(() => { window.RunFrame(); return Raylib.GetWindowPosition() == new Vector2(wx, wy); }), "The window did not move.");
                MovePointer(wx + px, wy + py);
                window.RunFrame();
                // Screen pixels, origin at the lower left.
                Assert.Equal(new Vector2(px, 300 - py), loop.Input.PointerPosition);
            }
        }
        finally
        {
            window.Close();
            // The window set the process's screen to its own size; later tests lay out on the default one.
            Screen.SetSize(540, 960);
        }
    }

    static void MovePointer(int x, int y)
    {
        using var p = Process.Start(new ProcessStartInfo("/usr/bin/xdotool", $"mousemove --sync {x} {y}") { UseShellExecute = false });
        Assert.True(p.WaitForExit(10_000), "xdotool did not end.");
    }

    static bool WaitFor(Func<bool> done)
    {
        for (int i = 0; i < 200; i++)
        {
            if (done()) return true;
            Thread.Sleep(10);
        }
        return false;
    }
}
