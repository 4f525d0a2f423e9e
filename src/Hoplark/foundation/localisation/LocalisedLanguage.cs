namespace TLLocalisation.Localisation;

/// <summary>One parsed language file: its version, its id ("locale"), the tree of texts and every list by full key.</summary>
public sealed class LocalisedLanguage
{
    internal int m_version;
    internal string m_id;
    internal Dictionary<string, object> m_strings = new(StringComparer.Ordinal);
    internal Dictionary<string, string[]> m_arrays = new(StringComparer.Ordinal);

    public int Version => m_version;
    public string ID => m_id;
    /// <summary>A value is a text or a nested table of the same kind.</summary>
    public Dictionary<string, object> Strings => m_strings;
    public Dictionary<string, string[]> Arrays => m_arrays;
}
