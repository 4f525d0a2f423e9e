using TLCore.Utils;

namespace TLGameplay;

/// <summary>Picks the palette of a level, cycling through the list.</summary>
public class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
{
    public List<SimplePaletteScriptable> m_palettes = new();

    protected override void Init() { }

    /// <summary>The palette at the level modulo the count; none without palettes.</summary>
    public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
    {
        int n = m_palettes?.Count ?? 0;
        if (n == 0) return null;
        int i = levelIndex % n;
        if (i < 0) i += n;
        return m_palettes[i];
    }
}
