using System.Globalization;
using Engine;
using TLCore;

namespace TLLocalisation.Localisation;

/// <summary>The localisation service behind the facade: owns the one <see cref="LocalisationManager"/>.</summary>
public sealed class TextManager
{
    LocalisationManager m_localisationManager;
    readonly Random m_random = new();

    public LocalisationManager LocalisationManager => m_localisationManager;

    public void Initialise()
    {
        m_localisationManager = new LocalisationManager();
        InitializeInGame();
    }

    public void InitializeInGame() => SetLanguage(Zozidovi.Core?.DeviceGetLanguageCode());

    void SetLanguage(string id) => (m_localisationManager ??= new LocalisationManager()).SetLanguage(id);

    public string Get(string key) => m_localisationManager?.GetString(key) ?? LocalisationManager.FALLBACK_TEXT;

    public string Get(string key, int index) => m_localisationManager?.GetArrayEntry(key, index) ?? LocalisationManager.FALLBACK_TEXT;

    public string GetRandom(string arrayKey)
    {
        var all = GetAll(arrayKey);
        return all.Length == 0 ? LocalisationManager.FALLBACK_TEXT : all[m_random.Next(all.Length)];
    }

    public int Count(string key) => m_localisationManager?.GetArrayCount(key) ?? 0;

    public string[] GetAll(string key) => m_localisationManager?.GetArray(key) ?? Array.Empty<string>();

    public bool Contains(string key) => m_localisationManager?.ContainsKey(key) ?? false;

    public void SetCurrentLanguage(string deviceLanguage) => SetLanguage(deviceLanguage);

    /// <summary>The localised text of <paramref name="key"/> used as a composite format and filled with the values.</summary>
    public string GetFormatted(string key, params object[] formatting) => Format(Get(key), formatting);

    /// <summary>
    /// Fills a localised format; a translation with a stray brace or a missing argument shows the text as it
    /// stands (logged once per text) instead of failing the caller.
    /// </summary>
    public static string Format(string format, params object[] formatting)
    {
        if (format == null) return LocalisationManager.FALLBACK_TEXT;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, formatting ?? Array.Empty<object>());
        }
        catch (FormatException)
        {
            if (s_badFormats.Add(format)) Log.Warning($"Localisation: the text '{format}' is not a valid format; shown as it stands.");
            return format;
        }
    }

    static readonly HashSet<string> s_badFormats = new(StringComparer.Ordinal);
}
