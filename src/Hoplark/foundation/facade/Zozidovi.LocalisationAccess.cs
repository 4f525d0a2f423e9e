using TLLocalisation.Localisation;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins.</summary>
    public static void InitialiseLocalisationZozidovi(TextManager textManager) => Instance.m_localisationAccess ??= new LocalisationAccess(textManager);

    /// <summary>Localised text; none until the text manager exists.</summary>
    public sealed class LocalisationAccess
    {
        TextManager textManager;

        public LocalisationAccess(TextManager textManager = null) => this.textManager ??= textManager;

        public string GetLocalisedString(string key) => textManager?.Get(key);

        /// <summary>The localised text used as a composite format; a broken translation shows as it stands.</summary>
        public string GetLocalisedString(string key, params object[] formatting) => textManager?.GetFormatted(key, formatting);

        public void SetCurrentLanguage(string deviceLanguage) => textManager?.SetCurrentLanguage(deviceLanguage);
    }
}
