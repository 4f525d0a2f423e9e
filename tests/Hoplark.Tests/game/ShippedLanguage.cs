using TLCore;
using TLLocalisation.Localisation;

namespace Hoplark.Tests.Game;

/// <summary>The shipped language files behind the facade, in one language (until the host resets the statics).</summary>
public static class ShippedLanguage
{
    /// <summary>Every language that ships: the files in the resources' language folder.</summary>
    public static IEnumerable<string> All =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", LocalisationManager.FILEFOLDER), LocalisationManager.BASEFILENAME + "*" + LocalisationManager.FILEEXTENSION)
            .Select(f => Path.GetFileNameWithoutExtension(f)[LocalisationManager.BASEFILENAME.Length..]).Order(StringComparer.Ordinal);

    public static void Use(string id)
    {
        var text = new TextManager();
        text.Initialise();
        Zozidovi.InitialiseLocalisationZozidovi(text);
        Zozidovi.Localisation.SetCurrentLanguage(id);
        Assert.Equal(id, text.LocalisationManager.CurrentLanguageID);
    }
}
