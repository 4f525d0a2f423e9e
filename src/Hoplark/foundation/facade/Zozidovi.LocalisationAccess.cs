namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>Localised text; none until the text manager exists.</summary>
    public sealed class LocalisationAccess
    {
        public string GetLocalisedString(string key) => null;
        public void SetCurrentLanguage(string deviceLanguage) { }
    }
}
