/*
 * Loads language files on demand and answers text and list lookups from the language in use.
 * SetLanguage picks an id, has ReadLanguageFile parse and register the file in m_languages, then
 * points m_currentLanguage at the result. Texts live in a tree that GetString walks one key part
 * at a time, while lists live in a flat table under their full key. Until SetLanguage has found a
 * language, lookups give the fallback text, an empty array or zero.
 */
using Engine;
using TLCore.Utils;

namespace TLLocalisation.Localisation;

/// <summary>
/// Reads one JSON text file per language from the shipped resources, keeps every language read, and answers
/// dotted keys from the current one; anything missing answers "-KEY NOT FOUND-".
/// </summary>
public sealed class LocalisationManager
{
    public const string FALLBACK_TEXT = "-KEY NOT FOUND-";
    public const string DEFAULT_LANGUAGE_ID = "en";
    public const string BASEFILENAME = "Localisation_";
    public const string FILEEXTENSION = ".txt";
    public const string FILEFOLDER = "Configs/Localisation";

    /// <summary>
    /// Ids longer than this are refused before a resource path is built from them.
    /// </summary>
    const int MAX_ID_LENGTH = 32;

    string m_currentLanguageID = DEFAULT_LANGUAGE_ID;
    readonly Dictionary<string, LocalisedLanguage> m_languages = new(StringComparer.Ordinal);
    LocalisedLanguage m_currentLanguage;
    readonly Random m_random = new();

    public string CurrentLanguageID => m_currentLanguageID;
    public LocalisedLanguage CurrentLanguage => m_currentLanguage;

    /// <summary>
    /// Resets only the id; no file is read and m_currentLanguage stays as it was.
    /// </summary>
    public void Initialize() => m_currentLanguageID = DEFAULT_LANGUAGE_ID;

    public void SetCurrentLanguage(string id) => SetLanguage(id);

    public void SetLanguage(string id)
    {
        m_currentLanguageID = null;
        string chosen = null;
        // A file read under another "locale" registers that locale, not this id: only a registered id is chosen,
        // so such a device language still falls back to its base language and then to English.
        if (TryLanguage(id)) chosen = id;
        else if (id != null)
        {
            // Only the part before the first underscore is tried as the base language: "pt_BR"
            // gives "pt". An id that starts with an underscore has no base and goes on to English.
            int cut = id.IndexOf('_');
            if (cut > 0 && TryLanguage(id[..cut])) chosen = id[..cut];
        }
        if (chosen == null)
        {
            chosen = DEFAULT_LANGUAGE_ID;
            // English is read only when it is not yet held, whereas TryLanguage reads its file on
            // each call.
            if (!DoLanguageExist(chosen)) ReadLanguageFile(chosen);
        }
        m_currentLanguageID = chosen;
        // If even English could not be registered, the language used before stays in place for
        // lookups although the id now says "en".
        if (m_languages.TryGetValue(chosen, out var language)) m_currentLanguage = language;
    }

    bool TryLanguage(string id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        // The result is ignored on purpose: false also means that the held version is just as new,
        // and then the language is still usable. Only registration decides.
        ReadLanguageFile(id);
        return DoLanguageExist(id);
    }

    public bool DoLanguageExist(string id) => id != null && m_languages.ContainsKey(id);

    public int GetCurrentVersion() => m_currentLanguage?.Version ?? 0;

    /// <summary>Reads and registers the file of a language; false when it is missing, unreadable, or not newer than the one held.</summary>
    public bool ReadLanguageFile(string id)
    {
        if (!IsSafeId(id)) return false;
        string text = Resources.LoadText(FILEFOLDER + "/" + BASEFILENAME + id);
        if (text == null) return false;

        var language = new LocalisedLanguage();
        // Parsing fills a local object, so a failure at any depth leaves m_languages untouched.
        // The filter covers the FormatException thrown by the parsers here and the
        // OverflowException of the checked casts in ToInt.
        try
        {
            object decoded = JsonSerializer.JsonDecode(text, out bool success);
            if (!success) throw new FormatException("the JSON could not be decoded");
            if (decoded is not Dictionary<string, object> root) throw new FormatException("the file is not one JSON object");
            ParseJsonData(language, root);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            // A half-parsed language would answer some keys and not others: it is not registered at all.
            Log.Warning("The text file is not in JSON format, " + e.Message + $" (language '{id}')");
            return false;
        }

        // The file's own "locale" is the registration key, so a file without one cannot be
        // registered.
        if (string.IsNullOrEmpty(language.ID)) return false;
        // Only a higher version replaces a held language: with version 3 held, a file of version 3
        // or 2 is refused and 4 is taken. An already selected language object stays in use until
        // SetLanguage runs again.
        if (m_languages.TryGetValue(language.ID, out var held) && held.Version >= language.Version) return false;
        m_languages.Remove(language.ID);
        m_languages[language.ID] = language;
        return true;
    }

    // Ids come from the device's locale: only plain tag characters may reach a resource path.
    static bool IsSafeId(string id)
    {
        // Letters, digits, underscore and hyphen pass, so "en_GB" is accepted, while "../en" and
        // "en.txt" are refused for their dots and slash.
        if (string.IsNullOrEmpty(id) || id.Length > MAX_ID_LENGTH) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    static void ParseJsonData(LocalisedLanguage language, Dictionary<string, object> root)
    {
        // A missing "text" member gives a language with no entries, not an error. A missing
        // version counts as 0, and a "locale" that is not a text becomes null, which
        // ReadLanguageFile then rejects.
        var textTree = root.TryGetValue("text", out var t) ? t as Dictionary<string, object> : null;
        language.m_version = root.TryGetValue("version", out var v) ? ToInt(v) : 0;
        language.m_id = root.TryGetValue("locale", out var l) ? l as string : null;
        language.m_strings = new Dictionary<string, object>(StringComparer.Ordinal);
        if (textTree != null) ParseRecursive(language, textTree, language.m_strings, "");
    }

    /// <summary>
    /// A whole float is accepted, so 3.0 gives 3, but 1.5 throws FormatException. A number beyond
    /// the int range throws OverflowException instead of wrapping to a wrong version.
    /// </summary>
    static int ToInt(object value) => value switch
    {
        int i => i,
        long n => checked((int)n),
        float f when f == MathF.Floor(f) => checked((int)f),
        _ => throw new FormatException("\"version\" is not a whole number"),
    };

    /// <summary>
    /// Walks the JSON tree: map is the table of the current section, and fullKey is the dotted path
    /// to it, empty at the root.
    /// </summary>
    static void ParseRecursive(LocalisedLanguage language, Dictionary<string, object> obj, Dictionary<string, object> map, string fullKey)
    {
        foreach (var (name, value) in obj)
        {
            switch (value)
            {
                case string text:
                    map[name] = text;
                    break;
                case List<object> list:
                    var items = new string[list.Count];
                    for (int i = 0; i < list.Count; i++)
                        items[i] = list[i] as string ?? throw new FormatException($"the list '{name}' holds a value that is not a text");
                    // Lists go to the flat table, not into map, so GetString cannot find them. A
                    // list "Tips" inside the section "Loading" is stored as "Loading.Tips".
                    language.m_arrays[fullKey + "." + name] = items;
                    break;
                case Dictionary<string, object> section:
                    var child = new Dictionary<string, object>(StringComparer.Ordinal);
                    map[name] = child;
                    ParseRecursive(language, section, child, fullKey.Length == 0 ? name : fullKey + "." + name);
                    break;
                default:
                    throw new FormatException($"the member '{name}' is neither a text, a list nor a section");
            }
        }
    }

    public string GetString(string key)
    {
        if (m_currentLanguage == null || key == null) return FALLBACK_TEXT;
        var parts = key.Split('.');
        var map = m_currentLanguage.Strings;
        // All parts but the last must name sections. For "Shop.Title" the loop moves into "Shop",
        // and "Title" is then looked up there; a key that ends on a section gives the fallback
        // text.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!map.TryGetValue(parts[i], out var next) || next is not Dictionary<string, object> section) return FALLBACK_TEXT;
            map = section;
        }
        return map.TryGetValue(parts[^1], out var value) && value is string text ? text : FALLBACK_TEXT;
    }

    public bool ContainsKey(string key) => m_currentLanguage != null && key != null && m_currentLanguage.Strings.ContainsKey(key);

    string[] FindArray(string key) =>
        m_currentLanguage != null && key != null && m_currentLanguage.Arrays.TryGetValue(key, out var a) ? a : null;

    /// <summary>
    /// Callers get a copy, so changing the returned array does not alter the held language.
    /// </summary>
    public string[] GetArray(string key) => FindArray(key) is { } a ? (string[])a.Clone() : Array.Empty<string>();

    public int GetArrayCount(string key) => FindArray(key)?.Length ?? 0;

    /// <summary>An index outside the list is the caller's error.</summary>
    public string GetArrayEntry(string key, int index)
    {
        var array = FindArray(key);
        // A missing list gives the fallback text; only an existing list can raise the index error
        // below.
        if (array == null) return FALLBACK_TEXT;
        if (index < 0 || index >= array.Length) throw new ArgumentOutOfRangeException(nameof(index), $"'{key}' has {array.Length} entries.");
        return array[index];
    }

    public string GetArrayRandomEntry(string key)
    {
        var array = FindArray(key);
        // An empty list must be caught here, because Next(0) returns 0 and that index would be
        // outside the array.
        if (array == null || array.Length == 0) return FALLBACK_TEXT;
        return array[m_random.Next(array.Length)];
    }

    public void SaveLanguageToFile(string text, string id) => SaveLanguageStringToFile(text, id);

    /// <summary>Writes a language file under the resources folder, replacing it; refused for an id that is not a plain tag.</summary>
    public void SaveLanguageStringToFile(string text, string id)
    {
        if (!IsSafeId(id) || text == null)
        {
            Log.Warning("A language file was not written: its id is not a plain language tag.");
            return;
        }
        // Writing does not register the language; ReadLanguageFile has to run for the text to be
        // used. File and permission errors are logged and not passed on, so the caller gets no
        // sign of failure.
        try
        {
            var folder = Path.Combine(Resources.Root, "Configs", "Localisation");
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, BASEFILENAME + id), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The language file '{id}' could not be written: {e.Message}");
        }
    }
}
