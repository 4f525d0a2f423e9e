using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Hoplark.Scenes;

namespace Hoplark.Bench;

/// <summary>
/// Whole drawn frames in a real window of each size (run under <c>xvfb-run -a -s "-screen 0 1200x2000x24"</c> on a
/// machine without a display, so the larger window fits): the game's start screen, a run in the fuel flight and the
/// results pop-up, beside the floor, a bare Raylib-cs frame of 200 lit cubes and 20 texts in a window of the same size. Building
/// the demonstration scene's draw list alone needs no display. Times are reported, not asserted.
/// </summary>
[MemoryDiagnoser]
public class DrawBenchmark
{
    GameScreens m_game;
    GameWindow m_window;
    BareFloor m_floor;
    bool m_open;
    EngineLoop m_loop;
    readonly RenderList m_list = new();
    Camera m_camera;

    [Params("start", "flight", "results", "floor")]
    public string Screen { get; set; }

    [Params(WindowSize.Small, WindowSize.Large)]
    public string Size { get; set; }

    [GlobalSetup(Target = nameof(DrawnFrame))]
    public void OpenWindow()
    {
        var size = WindowSize.Parse(Size) ?? WindowSize.Game;
        if (Screen == "floor")
        {
            m_floor = new BareFloor(size);
            m_open = m_floor.IsReady;
            return;
        }
        m_game = new GameScreens(Screen, size);
        m_game.Loop.Time.TargetFrameRate = 0;   // unthrottled: the frame's own cost
        // Presented every frame: one whose picture did not change would otherwise not be drawn at all.
        m_window = new GameWindow(size.Options(presentEveryFrame: true));
        m_open = m_window.Open(m_game.Loop);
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
        m_floor?.Dispose();
        if (m_open) m_window?.Close();
        m_game?.Dispose();
    }

    /// <summary>One frame with drawing: the loop's step, the 3D, the UI, presented.</summary>
    [Benchmark]
    public void DrawnFrame()
    {
        if (!m_open) return;
        if (m_floor != null) m_floor.Frame();
        else m_window.RunFrame();
    }

    [GlobalSetup(Target = nameof(BuildDrawList))]
    public void Headless()
    {
        m_loop = new EngineLoop(new ManualClock());
        DemoScene.Register(m_loop.Scenes);
        m_loop.Scenes.Load(DemoScene.Name);
        m_loop.Step(60);
        m_camera = Camera.Main;
    }

    /// <summary>Only sorting out what the demo's camera draws, no display involved (the same for every screen).</summary>
    [Benchmark]
    public RenderList BuildDrawList()
    {
        m_list.Rebuild(m_loop, m_camera);
        return m_list;
    }
}
