using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Bench;

/// <summary>
/// What an outline adds to UI text: drawn frames (in a window, under xvfb-run) of 40 labels the size of the
/// game's flight and results texts, plain or outlined as the game outlines them, over the cleared screen.
/// </summary>
public class TextOutlineBenchmark
{
    EngineLoop m_loop;
    GameWindow m_window;
    bool m_open;

    [Params("plain", "outlined")]
    public string Texts { get; set; }

    [GlobalSetup]
    public void OpenWindow()
    {
        m_loop = Labels(Texts == "outlined");
        m_window = new GameWindow(new WindowOptions { VSync = false, PresentEveryFrame = true });
        m_open = m_window.Open(m_loop);
        if (!m_open)
        {
            Console.WriteLine("TextOutlineBenchmark: no window could open; run it under xvfb-run.");
            return;
        }
        for (int i = 0; i < 60; i++) m_window.RunFrame();
    }

    /// <summary>A loop whose only scene is the 40 labels (also the <c>time plain</c> and <c>time outlined</c> probes).</summary>
    public static EngineLoop Labels(bool outlined)
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Time.TargetFrameRate = 0;
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        for (int i = 0; i < 40; i++)
        {
            var text = SceneObject.Create<RectTransform>("Label" + i, canvas.Transform).AddComponent<Text>();
            var rt = (RectTransform)text.Transform;
            rt.AnchoredPosition = new Vector2(i % 2 == 0 ? -130 : 130, 440 - i / 2 * 46);
            rt.SizeDelta = new Vector2(260, 46);
            text.Value = i % 3 == 0 ? "OUT OF FUEL!" : i % 3 == 1 ? "211.8m" : "NEW BEST!";
            text.FontSize = i % 3 == 0 ? 36 : 28;
            text.Bold = true;
            text.Color = new Color(1f, 0.85f, 0.1f);
            if (outlined)
            {
                text.OutlineWidth = 2f;
                text.OutlineColor = Color.FromBytes(20, 40, 80, 200);
            }
        }
        return loop;
    }

    [GlobalCleanup]
    public void CloseWindow()
    {
        if (m_open) m_window.Close();
    }

    [Benchmark]
    public void DrawnFrame()
    {
        if (m_open) m_window.RunFrame();
    }
}
