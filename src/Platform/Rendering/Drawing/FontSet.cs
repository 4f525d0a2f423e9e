using System.Diagnostics;
using Raylib_cs;

namespace Engine.Rendering.Drawing;

/// <summary>
/// The UI's fonts: the machine's sans-serif and its bold, italic and bold italic faces as fontconfig matches them, loaded once at a
/// large size and scaled; Raylib's built-in font when none is found. The four look-ups run side by side
/// (from before the window opens); the regular face is loaded at once, the others when first used.
/// </summary>
internal sealed class FontSet : IDisposable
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
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                real = true;
                return font;
            }
        }
        return Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        var done = new HashSet<uint> { Raylib.GetFontDefault().Texture.Id };
        foreach (var f in new[] { Regular, m_bold, m_italic, m_boldItalic })
            if (f is { } font && done.Add(font.Texture.Id)) Raylib.UnloadFont(font);
    }
}
