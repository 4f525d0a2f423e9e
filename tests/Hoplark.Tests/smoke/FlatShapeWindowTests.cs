using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// Plain colour elements are drawn by a shader that reads no texture: every textured element between them
/// (a pixel sprite, a text) and the kept backdrop's copy must still show its texels. Drawn in the window on
/// a virtual display.
/// </summary>
public class FlatShapeWindowTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Textured_elements_between_plain_ones_show_their_texels(bool overKeptBackdrop)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("hoplark-flat-").FullName, "frame.png");
        var loop = new EngineLoop(new ManualClock());
        var canvas = new UICanvas();
        var green = new byte[2 * 2 * 4];
        for (int i = 0; i < 4; i++) (green[i * 4], green[i * 4 + 1], green[i * 4 + 2], green[i * 4 + 3]) = ((byte)20, (byte)220, (byte)40, (byte)255);
        var greenSprite = Sprite.FromPixels("Green", 2, 2, green);
        if (overKeptBackdrop) canvas.Add("Backdrop", Vector2.Zero, new Vector2(540, 960), new Color(0.1f, 0.2f, 0.6f));
        canvas.Add("Rounded", new Vector2(-150, 350), new Vector2(160, 120), Color.Red, Sprite.RoundedBox("Round", 64, 64, 16));
        canvas.Add("SpriteAfterRounded", new Vector2(100, 350), new Vector2(120, 120), Color.White, greenSprite);
        canvas.Add("Circle", new Vector2(-150, 100), new Vector2(120, 120), new Color(0.1f, 0.1f, 0.9f), Sprite.Circle("Dot"));
        var label = SceneObject.Create<RectTransform>("Label", canvas.Object.Transform).AddComponent<Text>();
        ((RectTransform)label.Transform).AnchoredPosition = new Vector2(100, 100);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(240, 140);
        label.FontSize = 120;
        label.Bold = true;
        label.Color = Color.White;
        label.OutlineWidth = 4f;
        label.OutlineColor = Color.Black;
        label.Value = "W";
        canvas.Add("Plain", new Vector2(-150, -150), new Vector2(160, 120), new Color(0.9f, 0.9f, 0.1f));
        canvas.Add("SpriteAfterPlain", new Vector2(100, -150), new Vector2(120, 120), Color.White, greenSprite);
        Image tile = null;
        for (int i = 0; i < 10; i++) tile = canvas.Add("Tile" + i, new Vector2(-220 + i * 45, -400), new Vector2(30, 30), new Color(0.9f, 0.5f, 0.1f));

        var window = new GameWindow(new WindowOptions { VSync = false, ScreenshotPath = shot });
        Assert.True(window.Open(loop));
        try
        {
            // Enough frames for an unchanging list over an opaque backdrop to be kept in its texture; a tile that
            // then changes has the texture drawn again in the frame shot, and copied right after.
            for (int i = 0; i < 5; i++) window.RunFrame();
            int redraws = window.UI.BackdropRedraws;
            tile.Color = new Color(0.9f, 0.5f, 0.2f);
            window.RunFrame();
            if (overKeptBackdrop) Assert.True(window.UI.BackdropRedraws > redraws, "the backdrop was not kept and drawn again");
        }
        finally
        {
            window.Close();
        }

        var png = PngImage.Read(shot);
        (byte r, byte g, byte b) At(int x, int y) => png.At(270 + x, 480 - y);
        static bool IsGreen((byte r, byte g, byte b) p) => p.g > 200 && p.r < 60 && p.b < 80;
        Assert.True(IsGreen(At(100, 350)), $"the sprite after a rounded panel is {At(100, 350)}, not its green texels");
        Assert.True(IsGreen(At(100, -150)), $"the sprite after a plain panel is {At(100, -150)}, not its green texels");
        var red = At(-150, 350);
        Assert.True(red.r > 200 && red.g < 50, $"the rounded panel is {red}");
        var blue = At(-150, 100);
        Assert.True(blue.b > 200 && blue.r < 50, $"the circle is {blue}");
        var yellow = At(-150, -150);
        Assert.True(yellow.r > 200 && yellow.g > 200 && yellow.b < 50, $"the plain panel is {yellow}");
        // The letter: white fill inside its black outline, over whatever is behind it.
        int white = 0, black = 0;
        for (int y = 60; y < 140; y++)
            for (int x = 40; x < 160; x++)
            {
                var p = At(x, y);
                if (p.r > 230 && p.g > 230 && p.b > 230) white++;
                if (p.r < 30 && p.g < 30 && p.b < 30) black++;
            }
        Assert.True(white > 300 && black > 100, $"the outlined letter has {white} white and {black} black pixels");
        if (overKeptBackdrop) Assert.Equal(((byte)26, (byte)51, (byte)153), At(0, 250));
    }
}
