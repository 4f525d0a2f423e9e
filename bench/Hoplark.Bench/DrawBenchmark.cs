using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Hoplark.Scenes;

namespace Hoplark.Bench;

/// <summary>
/// The demonstration scene: a whole drawn frame in a real window (run under
/// <c>xvfb-run -a -s "-screen 0 540x960x24"</c> on a machine without a display), and building its draw list
/// alone, which needs no display. Times are reported, not asserted.
/// </summary>
[MemoryDiagnoser]
public class DrawBenchmark
{
    EngineLoop m_loop;
    GameWindow m_window;
    bool m_open;
    readonly RenderList m_list = new();
    Camera m_camera;

    EngineLoop DemoLoop()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Time.TargetFrameRate = 0;   // unthrottled: the frame's own cost
        DemoScene.Register(loop.Scenes);
        loop.Scenes.Load(DemoScene.Name);
        return loop;
    }

    [GlobalSetup(Target = nameof(DrawnFrame))]
    public void OpenWindow()
    {
        m_loop = DemoLoop();
        m_window = new GameWindow(new WindowOptions { VSync = false });
        m_open = m_window.Open(m_loop);
        if (!m_open)
        {
            Console.WriteLine("DrawBenchmark: no window could open; run it under xvfb-run. The drawn-frame figure is not measured.");
            return;
        }
        for (int i = 0; i < 60; i++) m_window.RunFrame();
    }

    [GlobalCleanup(Target = nameof(DrawnFrame))]
    public void CloseWindow()
    {
        if (m_open) m_window.Close();
    }

    /// <summary>One frame of the demo with drawing: 3D, particles, trail and UI, presented.</summary>
    [Benchmark]
    public void DrawnFrame()
    {
        if (m_open) m_window.RunFrame();
    }

    [GlobalSetup(Target = nameof(BuildDrawList))]
    public void Headless()
    {
        m_loop = DemoLoop();
        m_loop.Step(60);
        m_camera = Camera.Main;
    }

    /// <summary>Only sorting out what the demo's camera draws, no display involved.</summary>
    [Benchmark]
    public RenderList BuildDrawList()
    {
        m_list.Rebuild(m_loop, m_camera);
        return m_list;
    }
}
