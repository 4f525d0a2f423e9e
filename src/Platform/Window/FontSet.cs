/*
 * Finds the sans-serif faces by running fc-match and loads each into a Raylib font when
 * constructed. The regular face decides the rest: if it does not load, every style is the built-in
 * font and IsTrueType is false. Loading and unloading touch GPU textures, so the window must be
 * open both at construction and at Dispose.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Engine.Window;

/// <summary>
/// The UI's fonts: the machine's sans-serif and its bold, italic and bold italic faces as fontconfig matches them, loaded once at a
/// large size and scaled; Raylib's built-in font when none is found.
/// </summary>
internal sealed class FontSet : IDisposable
{
    const int BaseSize = 64;

    public FontSet()
    {
        Regular = Load(Match("sans-serif"), out bool real);
        IsTrueType = real;
        Bold = real ? Load(Match("sans-serif:bold"), out _) : Regular;
        Italic = real ? Load(Match("sans-serif:italic"), out _) : Regular;
        BoldItalic = real ? Load(Match("sans-serif:bold:italic"), out _) : Bold;
        if (!real) Log.Warning("No TrueType sans-serif font was found (fontconfig); the UI uses the built-in font.");
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public Font Italic { get; }
    public Font BoldItalic { get; }
    public bool IsTrueType { get; }

    public Font Of(bool bold, bool italic) => bold ? (italic ? BoldItalic : Bold) : (italic ? Italic : Regular);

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
            // fontconfig answers with its closest match in whatever format, so another kind of
            // file, such as a .ttc collection, counts as not found.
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
            // Only these 202 characters get glyphs: 32 to 126, 160 to 255 and eleven others, among
            // them the star (0x2605) on the review card. Text using any other character needs it
            // added here.
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]).ToArray();
            var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
            // Raylib hands back its built-in font when a file fails to load, so a matching texture
            // id means failure.
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                // Trilinear filtering blends between mipmaps, so they must exist first; they keep
                // the 64-pixel glyphs smooth when drawn small.
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                real = true;
                return font;
            }
        }
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        // Styles can share one font, so each texture id is unloaded once; the built-in font's id
        // is entered first because Raylib owns that font.
        var done = new HashSet<uint> { Raylib.GetFontDefault().Texture.Id };
        foreach (var f in new[] { Regular, Bold, Italic, BoldItalic })
            if (done.Add(f.Texture.Id)) Raylib.UnloadFont(f);
    }
}
