using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Raylib = Raylib_cs.Raylib;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The screen pass leaves nothing of what the window's buffer held before: where an opaque sky gradient
/// follows, the colour is not cleared, and the gradient and the UI's opaque panels (the sky is masked out
/// under them) must paint every pixel. A frame drawn over a buffer full of one colour equals the frame drawn
/// over another, and shows neither.
/// </summary>
public class ScreenClearWindowTests
{
    static readonly Raylib_cs.Color[] Leftovers = [new(255, 0, 255, 255), new(0, 255, 0, 255)];

    [SkippableTheory]
    [InlineData("sky gradient")]
    [InlineData("plain sky")]
    [InlineData("see-through sky gradient")]
    public void A_frame_shows_nothing_of_what_the_buffer_held_before(string look)
    {
        Skip.If(!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under an X display (xvfb-run).");
        var folder = Directory.CreateTempSubdirectory("hoplark-clear-");
        try
        {
            var loop = new EngineLoop(new ManualClock());
            var sky = look == "see-through sky gradient" ? new Engine.Color(0.5f, 0.7f, 0.95f, 0.5f) : new Engine.Color(0.5f, 0.7f, 0.95f);
            GroundScene.Build(loop, sky, look == "plain sky" ? null : new Engine.Color(0.9f, 0.95f, 1f));
            MeshRenderer.Create("Ball", PrimitiveKind.Sphere, Engine.Color.Blue).Transform.Position = new Vector3(1.5f, 1f, 2f);

            // An opaque panel large enough that the scene pass is masked out under it.
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
            var panelObj = SceneObject.Create<RectTransform>("Panel", canvas.Transform);
            var panelRect = (RectTransform)panelObj.Transform;
            panelRect.AnchoredPosition = new Vector2(-100f, 200f);
            panelRect.SizeDelta = new Vector2(240f, 300f);
            panelObj.AddComponent<Engine.UI.Image>().Color = new Engine.Color(0.9f, 0.4f, 0.2f);

            var shots = new List<PngImage>();
            foreach (var leftover in Leftovers)
            {
                string path = Path.Combine(folder.FullName, $"over-{leftover.R}-{leftover.G}.png");
                // Each window's first frame: nothing is kept yet, so the screen pass draws it straight.
                var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = path });
                Assert.True(window.Open(loop));
                try
                {
                    // Both buffers of the window hold the leftover colour.
                    for (int i = 0; i < 2; i++)
                    {
                        Raylib.BeginDrawing();
                        Raylib.ClearBackground(leftover);
                        Raylib.EndDrawing();
                    }
                    window.RunFrame();
                    Assert.Equal(0, window.KeptWorld.Redraws);
                    Assert.NotEmpty(window.UI.Occluders);
                }
                finally
                {
                    window.Close();
                }
                var shot = PngImage.Read(path);
                for (int y = 0; y < shot.Height; y++)
                    for (int x = 0; x < shot.Width; x++)
                        Assert.False(shot.At(x, y) == (leftover.R, leftover.G, leftover.B), $"({x}, {y}) shows the buffer's old colour.");
                shots.Add(shot);
            }
            Assert.Equal(shots[0].Pixels, shots[1].Pixels);
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
