using System.Diagnostics;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The UI's fonts: the machine's sans-serif and its bold, italic and bold italic faces as fontconfig matches them, loaded once at a
/// large size and scaled; Raylib's built-in font when none is found. The four look-ups run side by side
/// (from before the window opens), and the regular face's glyphs are rasterised as soon as its file is known, so
/// that only its upload is left for when the window is open; the other faces are loaded when first used.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    const int BaseSize = 64;
    // As the back end pads a face's glyphs in its atlas.
    const int GlyphPadding = 4;
    static readonly string[] s_patterns = ["sans-serif", "sans-serif:bold", "sans-serif:italic", "sans-serif:bold:italic"];
    internal static readonly int[] s_codepoints = Codepoints();

    readonly Task<string>[] m_files;
    Font? m_bold, m_italic, m_boldItalic;

    /// <summary>The four faces' files being looked up, and the regular face's glyphs being rasterised.</summary>
    internal sealed class Lookup(Task<string>[] files)
    {
        public Task<string>[] Files { get; } = files;
        public Task<Glyphs> Regular { get; } = files[0].ContinueWith(static f => Glyphs.Rasterise(f.Result), TaskScheduler.Default);
    }

    /// <summary>Starts looking up the four faces' files and rasterising the regular one; hand the answer to the constructor.</summary>
    public static Lookup Look() => new(s_patterns.Select(p => Task.Run(() => Match(p))).ToArray());

    public FontSet(Lookup faces = null)
    {
        faces ??= Look();
        m_files = faces.Files;
        Regular = Load(faces.Regular.Result, out bool real);
        IsTrueType = real;
        if (!real) Log.Warning("No TrueType sans-serif font was found (fontconfig); the UI uses the built-in font.");
    }

    public Font Regular { get; }
    public Font Bold => m_bold ??= Face(1, Regular);
    public Font Italic => m_italic ??= Face(2, Regular);
    public Font BoldItalic => m_boldItalic ??= Face(3, Bold);
    public bool IsTrueType { get; }

    public Font Of(bool bold, bool italic) => bold ? (italic ? BoldItalic : Bold) : (italic ? Italic : Regular);

    Font Face(int index, Font fallback) => IsTrueType ? Load(Glyphs.Rasterise(m_files[index].Result), out _) : fallback;

    // Printable ASCII, Latin-1's letters and signs, and the punctuation the texts use. Filled by hand: a query
    // over ints is compiled at run time, on the window's thread, just before the window opens.
    static int[] Codepoints()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713];
        var all = new int[95 + 96 + extra.Length];
        for (int i = 0; i < 95; i++) all[i] = 32 + i;
        for (int i = 0; i < 96; i++) all[95 + i] = 160 + i;
        extra.CopyTo(all, 95 + 96);
        return all;
    }

    /// <summary>The file fontconfig picks for a pattern, or null. The pattern is ours, never outside text.</summary>
    static string Match(string pattern)
    {
        try
        {
            string[] arguments = ["-f", "%{file}", pattern];
            string file = (OperatingSystem.IsLinux() ? ChildOutput.Read("fc-match", arguments, 5000) : Run(arguments))?.Trim();
            return file != null && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception)
        {
            return null;   // no fontconfig on this machine
        }
    }

    /// <summary>fc-match's output through the runtime's process class, where the C library's spawn is not used; null unless it ends with 0.</summary>
    static string Run(string[] arguments)
    {
        var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        string output = p.StandardOutput.ReadToEnd();
        return p.WaitForExit(5000) && p.ExitCode == 0 ? output : null;
    }

    /// <summary>
    /// A face's glyphs rasterised at the base size and packed into an atlas as the back end's own loading
    /// does, with no GPU work: any thread may make one. <see cref="Load"/> uploads it.
    /// </summary>
    internal sealed class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;

        /// <summary>The face in the file rasterised, or null where there is none or it holds no glyphs.</summary>
        public static Glyphs Rasterise(string file)
        {
            if (file == null) return null;
            int size = 0;
            byte* data;
            var name = System.Text.Encoding.UTF8.GetBytes(file + "\0");
            fixed (byte* n = name) data = Raylib.LoadFileData((sbyte*)n, &size);
            if (data == null) return null;
            GlyphInfo* info;
            try
            {
                fixed (int* codepoints = s_codepoints) info = Raylib.LoadFontData(data, size, BaseSize, codepoints, s_codepoints.Length, FontType.Default);
            }
            finally
            {
                Raylib.UnloadFileData(data);
            }
            if (info == null) return null;
            var glyphs = new Glyphs { Info = info, Count = s_codepoints.Length };
            Rectangle* recs;
            glyphs.Atlas = Raylib.GenImageFontAtlas(info, &recs, glyphs.Count, BaseSize, GlyphPadding, 0);
            glyphs.Recs = recs;
            // Each glyph's picture becomes its place in the atlas, but only its coverage, one byte a pixel: the
            // atlas's grey is white throughout, and the outlines read nothing else (half the bytes the back end keeps).
            for (int i = 0; i < glyphs.Count; i++)
            {
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = Coverage(glyphs.Atlas, recs[i]);
            }
            return glyphs;
        }

        /// <summary>The alpha of a grey-and-alpha image's rectangle as a one-byte image, allocated as the back end allocates an image.</summary>
        static Image Coverage(Image atlas, Rectangle rec)
        {
            int w = (int)rec.Width, h = (int)rec.Height, x0 = (int)rec.X, y0 = (int)rec.Y;
            var pixels = (byte*)Raylib.MemAlloc((uint)(w * h));
            var texel = (byte*)atlas.Data;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    pixels[y * w + x] = texel[((y0 + y) * atlas.Width + x0 + x) * 2 + 1];
            return new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        }
    }

    /// <summary>The face of the rasterised glyphs, its atlas uploaded; the built-in font where there are none.</summary>
    internal static Font Load(Glyphs glyphs, out bool real)
    {
        real = false;
        if (glyphs == null) return Raylib.GetFontDefault();
        var texture = CoverageOnly(glyphs.Atlas) ?? Raylib.LoadTextureFromImage(glyphs.Atlas);
        Raylib.UnloadImage(glyphs.Atlas);
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = glyphs.Recs,
            Glyphs = glyphs.Info,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        real = true;
        return font;
    }

    const int GL_TEXTURE_2D = 0x0DE1, GL_TEXTURE_SWIZZLE_R = 0x8E42, GL_ONE = 1, GL_RED = 0x1903;

    /// <summary>
    /// The back end's glyph atlas keeps two bytes a texel, a grey that is white throughout and the glyphs'
    /// coverage. The same atlas with only the coverage, read as white of that coverage, samples to the same
    /// colours in half the memory (two megabytes a face at the size loaded). Null, for the atlas to be
    /// uploaded as it is, where its grey is not all white or the driver cannot read one byte so.
    /// </summary>
    internal static Texture2D? CoverageOnly(Image atlas)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return null;
        var texParameter = TexParameter();
        if (texParameter == null) return null;
        int texels = atlas.Width * atlas.Height;
        var texel = (byte*)atlas.Data;
        var coverage = new byte[texels];
        for (int i = 0; i < texels; i++)
        {
            if (texel[2 * i] != 255) return null;
            coverage[i] = texel[2 * i + 1];
        }
        uint id;
        fixed (byte* c = coverage) id = Rlgl.LoadTexture(c, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        if (id == 0) return null;
        // White in every colour channel, the coverage as alpha: what the two-byte atlas reads as.
        Rlgl.EnableTexture(id);
        for (int channel = 0; channel < 3; channel++) texParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + channel, GL_ONE);
        texParameter(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_R + 3, GL_RED);
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    static delegate* unmanaged<int, int, int, void> TexParameter()
    {
        if (Rlgl.GetVersion() is GlVersion.OpenGl11 or GlVersion.OpenGl21 or GlVersion.OpenGlEs20) return null;   // no texture swizzle there
        // Where there is none, the atlas stays as the back end made it.
        return (delegate* unmanaged<int, int, int, void>)GlRenderer.Export("glTexParameteri");
    }

    public void Dispose()
    {
        var done = new HashSet<uint> { Raylib.GetFontDefault().Texture.Id };
        foreach (var f in new[] { Regular, m_bold, m_italic, m_boldItalic })
            if (f is { } font && done.Add(font.Texture.Id)) Raylib.UnloadFont(font);
    }
}
