using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The UI's fonts: the machine's sans-serif and its bold, italic and bold italic faces as fontconfig matches them, loaded once at a
/// large size and scaled; Raylib's built-in font when none is found. The four look-ups run side by side
/// (from before the window opens); the regular face is loaded at once, the others when first used.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    const int BaseSize = 64;
    static readonly string[] s_patterns = ["sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic"];

    readonly Task<string>[] m_files;
    Font? m_bold, m_italic, m_boldItalic;

    /// <summary>Starts looking up the four faces' files; hand the answer to the constructor.</summary>
    public static Task<string>[] Look() => s_patterns.Select(p => Task.Run(() => Match(p))).ToArray();

    public FontSet(Task<string>[] files = null)
    {
        m_files = files ?? Look();
        Regular = Load(m_files[0].Result, out bool real);
        IsTrueType = real;
        if (!real) Log.Warning("No TrueType sans-serif font was found (fontconfig); the UI uses the built-in font.");
    }

    public Font Regular { get; }
    public Font Bold => m_bold ??= Face(1, Regular);
    public Font Italic => m_italic ??= Face(2, Regular);
    public Font BoldItalic => m_boldItalic ??= Face(3, Bold);
    public bool IsTrueType { get; }

    public Font Of(bool bold, bool italic) => bold ? (italic ? BoldItalic : Bold) : (italic ? Italic : Regular);

    Font Face(int index, Font fallback) => IsTrueType ? Load(m_files[index].Result, out _) : fallback;

    /// <summary>The file fontconfig picks for a pattern, or null. The pattern is ours, never outside text.</summary>
    static string Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) return null;
            return p.ExitCode == 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception)
        {
            return null;   // no fontconfig on this machine
        }
    }

    static Font Load(string file, out bool real)
    {
        real = false;
        if (file != null)
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]).ToArray();
            var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                font.Texture = CoverageOnly(font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                real = true;
                return font;
            }
        }
        return Raylib.GetFontDefault();
    }

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_R = 0x8E42, GL_ONE = 1, GL_RED = 0x1903;

    /// <summary>
    /// The back end's glyph atlas keeps two bytes a texel, a grey that is white throughout and the glyphs'
    /// coverage. The same atlas with only the coverage, read as white of that coverage, samples to the same
    /// colours in half the memory (two megabytes a face at the size loaded). The atlas stays as it is where
    /// its grey is not all white or the driver's entry point is missing.
    /// </summary>
    internal static Texture2D CoverageOnly(Texture2D atlas)
    {
        var texParameter = TexParameter();
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1 || texParameter == null) return atlas;
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Width != atlas.Width || image.Height != atlas.Height) return atlas;
            int texels = atlas.Width * atlas.Height;
            var texel = (byte*)image.Data;
            var coverage = new byte[texels];
            for (int i = 0; i < texels; i++)
            {
                if (texel[2 * i] != 255) return atlas;
                coverage[i] = texel[2 * i + 1];
            }
            uint id;
            fixed (byte* c = coverage) id = Rlgl.LoadTexture(c, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return atlas;
            // White in every colour channel, the coverage as alpha: what the two-byte atlas reads as.
            Rlgl.EnableTexture(id);
            for (int channel = 0; channel < 3; channel++) texParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + channel, GL_ONE);
            texParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + 3, GL_RED);
            Rlgl.DisableTexture();
            Raylib.UnloadTexture(atlas);
            return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        try
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
            if (Rlgl.GetVersion() is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20) return null;   // no texture swizzle there
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glTexParameteri", out var export))
                return (delegate* unmanaged<int, int, int, void>)export;
        }
        catch (Exception)
        {
            // No GL library of that name: the atlas stays as the back end made it.
        }
        return null;
    }

    public void Dispose()
    {
        var done = new HashSet<uint> { Raylib.GetFontDefault().Texture.Id };
        foreach (var f in new[] { Regular, m_bold, m_italic, m_boldItalic })
            if (f is { } font && done.Add(font.Texture.Id)) Raylib.UnloadFont(font);
    }
}
