using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// An outlined text is its outline pass and its fill pass, and the outline lies all round the glyph as
/// thick, and as dense where its colour is see-through, as eight offset copies of it did. Drawn in the
/// window on a virtual display.
/// </summary>
public class TextOutlineWindowTests
{
    const float Outline = 12f;

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void An_outlined_glyph_is_two_draws_with_its_outline_all_round(float alpha)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var folder = Directory.CreateTempSubdirectory("hoplark-outline-");
        var shot = Path.Combine(folder.FullName, "frame.png");
        var loop = new EngineLoop(new ManualClock());
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var label = SceneObject.Create<RectTransform>("Label", canvasObject.Transform).AddComponent<Text>();
        ((RectTransform)label.Transform).SizeDelta = new Vector2(400, 400);
        label.Value = "I";
        label.FontSize = 300;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineWidth = Outline;
        label.OutlineColor = new Color(1f, 0f, 0f, alpha);

        var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = shot });
        Assert.True(window.Open(loop));
        int draws;
        try
        {
            for (int i = 0; i < 3; i++) window.RunFrame();
            draws = window.UI.LastTextDraws;
        }
        finally
        {
            window.Close();
        }
        Assert.Equal(2, draws);
        var png = PngImage.Read(shot);
        folder.Delete(recursive: true);

        // The fill's box: white, where the outline is red.
        int x0 = png.Width, y0 = png.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (png.At(x, y).g > 200)
                    (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        Assert.True(x1 - x0 > 30 && y1 - y0 > 150, $"No large glyph drawn: its box is {x0},{y0} to {x1},{y1}.");

        // Half the width out: at a side three copies lie over each other, past a corner one does.
        int mx = (x0 + x1) / 2, my = (y0 + y1) / 2, h = (int)(Outline / 2), d = (int)(Outline / 2 / MathF.Sqrt(2f));
        float side = 255f * (1f - (1f - alpha) * (1f - alpha)) - 15f, corner = 255f * alpha - 25f;
        var probes = new (string where, int x, int y, float least)[]
        {
            ("left", x0 - h, my, side), ("right", x1 + h, my, side), ("above", mx, y0 - h, side), ("below", mx, y1 + h, side),
            ("upper left", x0 - d, y0 - d, corner), ("upper right", x1 + d, y0 - d, corner),
            ("lower left", x0 - d, y1 + d, corner), ("lower right", x1 + d, y1 + d, corner),
        };
        foreach (var (where, x, y, least) in probes)
        {
            var c = png.At(x, y);
            Assert.True(c.r >= least && c.g < 60, $"The outline {where} of the glyph is {c}, not red of at least {least:F0}.");
        }
        // Past the outline: the cleared screen.
        foreach (var (x, y) in new[] { (x0 - 2 * (int)Outline, my), (x1 + 2 * (int)Outline, my), (mx, y0 - 2 * (int)Outline), (mx, y1 + 2 * (int)Outline) })
            Assert.True(png.At(x, y).r < 20, $"The outline reaches {x},{y}: {png.At(x, y)}.");
    }
}
