/*
 * Checks that a change to one UI element reaches the screen on the very next frame. The theory
 * builds a backdrop, two rows of tiles, a marker and a label through UICanvas, runs five unchanged
 * frames, applies the change its case names, then runs one more frame. The verdict comes from
 * pixels of the screenshot, read after the window is closed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// A UI over an opaque full-screen backdrop is kept in a texture while it stays the same: what changes in
/// it must still reach the screen on the frame it changes. Drawn in the window on a virtual display.
/// </summary>
public class UIBackdropWindowTests
{
    [SkippableTheory]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("text")]
    [InlineData("switched off")]
    public void A_change_under_a_kept_backdrop_shows_on_the_next_frame(string change)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("hoplark-backdrop-").FullName, "frame.png");
        var loop = new EngineLoop(new ManualClock());
        var canvas = new UICanvas();
        canvas.Add("Backdrop", Vector2.Zero, new Vector2(540, 960), new Color(0.1f, 0.2f, 0.6f));
        // Twelve tiles 30 wide at a step of 40, centred from x -220 to 220. At y 400 they land
        // near row 80, clear of the pixels sampled below.
        for (int i = 0; i < 12; i++) canvas.Add("Tile" + i, new Vector2(-220 + i * 40, 400), new Vector2(30, 30), Color.White);
        var marker = canvas.Add("Marker", new Vector2(0, 0), new Vector2(100, 100), Color.Red);
        var label = SceneObject.Create<RectTransform>("Label", canvas.Object.Transform).AddComponent<Text>();
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(0, -300);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(500, 120);
        label.FontSize = 90;
        label.Color = Color.White;
        label.Value = "";
        for (int i = 0; i < 12; i++) canvas.Add("Over" + i, new Vector2(-220 + i * 40, -400), new Vector2(30, 30), Color.White);

        var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = shot });
        Assert.True(window.Open(loop));
        try
        {
            for (int i = 0; i < 5; i++) window.RunFrame();   // the backdrop is kept by now
            switch (change)
            {
                case "colour": marker.Color = Color.Green; break;
                case "move": ((RectTransform)marker.Transform).AnchoredPosition = new Vector2(0, 200); break;
                case "text": label.Value = "MWMWM"; break;
                case "switched off": marker.SceneObject.SetActive(false); break;
            }
            // Just one frame runs after the change, so a stale kept picture would fail here; a
            // second frame could hide an update that arrives late.
            window.RunFrame();
        }
        finally
        {
            window.Close();
        }

        var png = PngImage.Read(shot);
        // Canvas positions count from the middle with y upwards, image rows from the top: the
        // marker at (0, 0) is pixel (270, 480), and at (0, 200) it is row 480 - 200 = 280.
        var middle = png.At(270, 480);
        var raised = png.At(270, 280);
        int lit = 0;   // bright pixels in the label's box
        for (int y = 730; y < 830; y++)
            for (int x = 40; x < 500; x++)
                if (png.At(x, y).r > 150) lit++;
        // The backdrop's colour in bytes: 0.1, 0.2 and 0.6 of 255 give 26, 51 and 153. Its red
        // stays far below the 150 that counts as lit.
        var blue = (r: (byte)26, g: (byte)51, b: (byte)153);
        switch (change)
        {
            case "colour": Assert.True(middle.g > 200 && middle.r < 50, $"the marker is {middle}, not green"); break;
            case "move": Assert.Equal(blue, middle); Assert.True(raised.r > 200, $"the moved marker is not there: {raised}"); break;
            case "text": Assert.True(lit > 500, $"the new text is not drawn: {lit} bright pixels"); break;
            case "switched off": Assert.Equal(blue, middle); break;
        }
    }
}
