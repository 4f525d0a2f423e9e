using System.Numerics;
using Engine;
using Engine.Rendering.Drawing;
using Engine.Window;
using Raylib_cs;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The UI's glyph atlas keeps one byte a texel, its coverage, in place of the back end's two, and text drawn
/// with it comes out texel for texel as with the back end's own atlas. Drawn in the window on a virtual display.
/// </summary>
public class FontAtlasWindowTests
{
    const string Sample = "Tap to start 0123456789 HOPLARK, jetpack!";

    [SkippableFact]
    public unsafe void Text_drawn_with_the_one_byte_atlas_equals_text_drawn_with_the_back_ends_own()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var file = FontSet.Look()[0].Result;
        Skip.If(file == null, "No TrueType sans-serif font on this machine.");
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(new EngineLoop(new ManualClock())));
        var own = Raylib.LoadFontEx(file, 64, null, 0);
        var narrow = Raylib.LoadFontEx(file, 64, null, 0);
        var target = Raylib.LoadRenderTexture(540, 400);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, own.Texture.Format);
            narrow.Texture = FontSet.CoverageOnly(narrow.Texture);
            Assert.Equal(PixelFormat.UncompressedGrayscale, narrow.Texture.Format);
            Assert.Equal((own.Texture.Width, own.Texture.Height), (narrow.Texture.Width, narrow.Texture.Height));
            foreach (var filter in new[] { TextureFilter.Bilinear, TextureFilter.Point })
            {
                Raylib.SetTextureFilter(own.Texture, filter);
                Raylib.SetTextureFilter(narrow.Texture, filter);
                var expected = Drawn(target, own);
                var actual = Drawn(target, narrow);
                // The texts put something on the picture, so an atlas that reads as nothing would not pass.
                Assert.Contains(expected, p => p != expected[0]);
                Assert.True(expected.AsSpan().SequenceEqual(actual), $"The texts differ in {Differing(expected, actual)} bytes ({filter}).");
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadFont(own);
            Raylib.UnloadFont(narrow);
            window.Close();
        }
    }

    /// <summary>The sample at sizes below, at and above the atlas's, opaque and see-through, over a colour.</summary>
    static unsafe byte[] Drawn(RenderTexture2D target, Font font)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(40, 90, 160, 255));
        float y = 4;
        foreach (float size in new[] { 13f, 27.5f, 64f, 101f })
        {
            Raylib.DrawTextEx(font, Sample, new Vector2(3.3f, y), size, 1f, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.DrawTextEx(font, Sample, new Vector2(5.7f, y + size * 0.4f), size, 0.5f, new Raylib_cs.Color(230, 40, 20, 140));
            y += size * 1.05f;
        }
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static int Differing(byte[] a, byte[] b) => a.Zip(b).Count(p => p.First != p.Second);
}
