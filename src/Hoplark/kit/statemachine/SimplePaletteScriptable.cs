namespace TLGameplay;

/// <summary>A palette asset; a project's palettes derive from it or are of this type.</summary>
public class SimplePaletteScriptable
{
}
