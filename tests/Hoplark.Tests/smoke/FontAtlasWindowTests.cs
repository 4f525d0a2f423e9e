using System.Numerics;
using Engine;
using Engine.Rendering.Drawing;
using Engine.Window;
using Raylib_cs;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The UI's faces are rasterised off the window's thread and uploaded as one byte a texel, their coverage, in
/// place of the back end's two, and their glyphs' pictures are kept so too: the glyphs and their places are the
/// back end's own, and text drawn with them, and the outlines baked from them, come out texel for texel as with
/// the back end's own face. Drawn in the window on a virtual display.
/// </summary>
public class FontAtlasWindowTests
{
    const string Sample = "Tap to start 0123456789 HOPLARK, jetpack! é € “…”";

    [SkippableFact]
    public unsafe void A_face_loaded_here_is_the_back_ends_own_in_half_the_memory_and_draws_the_same()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var file = FontSet.Look().Files[0].Result;
        Skip.If(file == null, "No TrueType sans-serif font on this machine.");
        var window = new GameWindow(new WindowOptions { VSync = false });
        Assert.True(window.Open(new EngineLoop(new ManualClock())));
        // Rasterised on another thread, as the window's start does.
        var glyphs = Task.Run(() => FontSet.Glyphs.Rasterise(file)).Result;
        var ours = FontSet.Load(glyphs, out bool real);
        var codepoints = FontSet.s_codepoints;
        Font own;
        fixed (int* c = codepoints) own = Raylib.LoadFontEx(file, 64, codepoints, codepoints.Length);
        var target = Raylib.LoadRenderTexture(540, 400);
        try
        {
            Assert.True(real);
            Assert.Equal((own.BaseSize, own.GlyphCount, own.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
            for (int i = 0; i < own.GlyphCount; i++)
            {
                Assert.Equal(own.Recs[i], ours.Recs[i]);
                var (a, b) = (own.Glyphs[i], ours.Glyphs[i]);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                // Ours keeps only the coverage, the back end's picture's alpha.
                Assert.Equal((a.Image.Width, a.Image.Height, PixelFormat.UncompressedGrayAlpha), (b.Image.Width, b.Image.Height, a.Image.Format));
                Assert.Equal(PixelFormat.UncompressedGrayscale, b.Image.Format);
                int pixels = a.Image.Width * a.Image.Height;
                var alpha = new ReadOnlySpan<byte>(a.Image.Data, pixels * 2).ToArray().Where((_, k) => k % 2 == 1);
                Assert.True(alpha.SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, pixels).ToArray()), $"Glyph {a.Value}'s picture differs.");
            }
            // Outlines baked from those pictures are the ones baked from the back end's, at a whole and a broken width.
            foreach (float radius in new[] { 3f, 1.375f })
            {
                using var fromOwn = new OutlineAtlas(own, radius, true);
                using var fromOurs = new OutlineAtlas(ours, radius, true);
                fromOwn.Prepare(Sample);
                fromOurs.Prepare(Sample);
                var expected = Texels(fromOwn.Font.Texture, 1);
                Assert.Contains(expected, t => t != 0);
                Assert.Equal(expected, Texels(fromOurs.Font.Texture, 1));
            }
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, own.Texture.Format);
            Assert.Equal(PixelFormat.UncompressedGrayscale, ours.Texture.Format);
            Assert.Equal((own.Texture.Width, own.Texture.Height), (ours.Texture.Width, ours.Texture.Height));
            var ownTexels = Texels(own.Texture, 2);
            var ourTexels = Texels(ours.Texture, 1);
            Assert.Equal(ownTexels.Where((_, i) => i % 2 == 1), ourTexels);
            foreach (var filter in new[] { TextureFilter.Bilinear, TextureFilter.Point })
            {
                Raylib.SetTextureFilter(own.Texture, filter);
                Raylib.SetTextureFilter(ours.Texture, filter);
                var expected = Drawn(target, own);
                var actual = Drawn(target, ours);
                // The texts put something on the picture, so a face that reads as nothing would not pass.
                Assert.Contains(expected, p => p != expected[0]);
                Assert.True(expected.AsSpan().SequenceEqual(actual), $"The texts differ in {expected.Zip(actual).Count(p => p.First != p.Second)} bytes ({filter}).");
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadFont(own);
            Raylib.UnloadFont(ours);
            window.Close();
        }
    }

    /// <summary>The sample at sizes below, at and above the atlas's, opaque and see-through, over a colour.</summary>
    static byte[] Drawn(RenderTexture2D target, Font font)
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
        return Texels(target.Texture, 4);
    }

    static unsafe byte[] Texels(Texture2D texture, int bytesPerTexel)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bytesPerTexel).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
