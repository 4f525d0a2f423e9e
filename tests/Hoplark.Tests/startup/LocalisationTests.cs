/*
 * Tests how language files are found, parsed, versioned and searched. The constructor points the
 * static Resources.Root at a temporary folder with a small English file, Ship() writes further
 * files there, and Language() loads one through a new manager. The tests at the end go back to the
 * shipped files and compare them with the keys named by the constants, the built-in settings and
 * the literals in the game's assembly. Since Resources.Root is shared, Dispose puts it back, and
 * the class belongs to a collection whose tests do not run side by side.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Engine;
using TLCore.Utils;
using TLLocalisation.Localisation;

namespace Hoplark.Tests.Startup;

/// <summary>Language files in a folder of the test's own, put in place of the shipped resources.</summary>
[Collection("Global state")]
public class LocalisationTests : IDisposable
{
    readonly StartupFixture m_f = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    readonly string m_shipped = Resources.Root;
    readonly string m_root;

    public LocalisationTests()
    {
        m_root = Path.Combine(m_f.Host.DataFolder, "resources");
        Directory.CreateDirectory(Path.Combine(m_root, "Configs", "Localisation"));
        Resources.Root = m_root;
        // English is the last fallback, so it is there for each test. It has a list named "Tips"
        // both at the top and inside "Generic", so that a mix-up of the two would show.
        Ship("en", "en", 1, """{ "Generic": { "MoneyIcon": "$ {0}", "Tips": ["Jump", "Fly"] }, "Hello": "Hello", "Tips": ["Top"] }""");
    }

    public void Dispose()
    {
        Resources.Root = m_shipped;
        m_f.Dispose();
    }

    /// <summary>
    /// Writes or overwrites one language file. The id in the file name and the locale inside it are
    /// separate so that they can disagree, and textJson goes in unchecked so that a test can ship
    /// broken JSON. In the raw string only double braces insert a value; single ones are plain
    /// JSON.
    /// </summary>
    void Ship(string fileId, string locale, int version, string textJson) =>
        File.WriteAllText(Path.Combine(m_root, "Configs", "Localisation", "Localisation_" + fileId + ".txt"),
            $$"""{ "locale": "{{locale}}", "version": {{version}}, "text": {{textJson}} }""");

    /// <summary>
    /// A new manager holds no languages from earlier tests, so what it knows comes from this
    /// SetLanguage call.
    /// </summary>
    static LocalisationManager Language(string deviceLanguage)
    {
        var manager = new LocalisationManager();
        manager.SetLanguage(deviceLanguage);
        return manager;
    }

    [Theory]
    [InlineData("pt_BR", new[] { "pt" }, "pt")]            // only the base language shipped
    [InlineData("pt_BR", new string[0], "en")]             // neither shipped
    [InlineData("pt_BR", new[] { "pt_BR", "pt" }, "pt_BR")]
    [InlineData(null, new[] { "pt" }, "en")]
    [InlineData("../../secret", new string[0], "en")]      // not a language tag: never a path
    public void The_device_language_falls_back_to_its_base_language_then_English(string device, string[] shipped, string chosen)
    {
        // Each file's text is its own id, so the string that comes back shows which file was
        // really used.
        foreach (var id in shipped) Ship(id, id, 1, $$"""{ "Hello": "{{id}}" }""");
        var manager = Language(device);
        Assert.Equal(chosen, manager.CurrentLanguageID);
        Assert.Equal(chosen == "en" ? "Hello" : chosen, manager.GetString("Hello"));
    }

    [Fact]
    public void A_file_whose_locale_differs_from_its_id_still_falls_back_to_English()
    {
        // The file is found under "de" but registers as "deu". Looking up "de" afterwards finds
        // nothing, so English is chosen although "deu" is now known.
        Ship("de", "deu", 1, """{ "Hello": "Hallo" }""");
        var manager = Language("de");
        Assert.Equal("en", manager.CurrentLanguageID);
        Assert.Equal("Hello", manager.GetString("Hello"));
        Assert.True(manager.DoLanguageExist("deu"));
    }

    /// <summary>
    /// One bad value discards the whole file, including the good "Hello" before it, so a language
    /// is never half loaded. In the truncated case the wrapper's final brace closes the text object
    /// and the outer object stays open.
    /// </summary>
    [Theory]
    [InlineData("""{ "Hello": "Hallo", "Count": 3 }""")]          // a number among the texts
    [InlineData("""{ "Hello": "Hallo", "List": ["a", true] }""")] // a list item that is not a text
    [InlineData("""{ "Hello": "Hallo" """)]                       // truncated
    public void A_file_that_fails_to_parse_registers_nothing(string textJson)
    {
        Ship("de", "de", 1, textJson);
        var manager = Language("de");
        Assert.False(manager.DoLanguageExist("de"));
        Assert.Equal("en", manager.CurrentLanguageID);
        Assert.Contains(m_f.Warnings, w => w.StartsWith("The text file is not in JSON format, "));
    }

    [Theory]
    [InlineData("Generic.MoneyIcon", "$ {0}")]
    [InlineData("Hello", "Hello")]
    [InlineData("Generic", "-KEY NOT FOUND-")]                 // a section, not a text
    [InlineData("Generic.MoneyIcon.More", "-KEY NOT FOUND-")]  // a text where a section is needed
    [InlineData("Generic.Missing", "-KEY NOT FOUND-")]
    [InlineData(null, "-KEY NOT FOUND-")]
    public void Dotted_keys_walk_the_sections(string key, string text) => Assert.Equal(text, Language("en").GetString(key));

    [Fact]
    public void Lists_are_found_under_their_full_keys()
    {
        var manager = Language("en");
        Assert.Equal(new[] { "Jump", "Fly" }, manager.GetArray("Generic.Tips"));
        Assert.Equal(2, manager.GetArrayCount("Generic.Tips"));
        // A list's key is its section path, a dot and its name. At the top level the path is
        // empty, so the key is ".Tips" and plain "Tips" finds nothing.
        Assert.Equal(new[] { "Top" }, manager.GetArray(".Tips"));
        Assert.Empty(manager.GetArray("Tips"));
        // A missing list gives an empty array from GetArray, but the fallback text from the calls
        // that return a single entry.
        Assert.Equal("-KEY NOT FOUND-", manager.GetArrayEntry("Tips", 0));
        Assert.Equal("Fly", manager.GetArrayEntry("Generic.Tips", 1));
        Assert.Contains(manager.GetArrayRandomEntry("Generic.Tips"), new[] { "Jump", "Fly" });
        Assert.Equal("-KEY NOT FOUND-", manager.GetArrayRandomEntry(".Missing"));
        // ContainsKey is true for a section and false for the dotted path of a text, so it cannot
        // be used to ask whether GetString will succeed.
        Assert.True(manager.ContainsKey("Generic"));
        Assert.False(manager.ContainsKey("Generic.MoneyIcon"));
    }

    [Fact]
    public void A_list_deep_in_sections_has_single_dots_whatever_comes_first()
    {
        // "L1" comes after the nested section "C", so the parser must drop "C" from its path on
        // the way out. The list has to end up as "A.B.L1", not "A.B.C.L1", and no level may add a
        // second dot.
        Ship("xx", "xx", 1, """{ "A": { "L0": ["a"], "B": { "C": { "L": ["deep"] }, "L1": ["b"] } } }""");
        var manager = Language("xx");
        Assert.Equal(new[] { "deep" }, manager.GetArray("A.B.C.L"));
        Assert.Equal(new[] { "b" }, manager.GetArray("A.B.L1"));
        Assert.Equal(new[] { "a" }, manager.GetArray("A.L0"));
    }

    [Theory]
    [InlineData(1, "old")]   // the same version keeps the language held
    [InlineData(0, "old")]
    [InlineData(2, "new")]
    public void Only_a_higher_version_replaces_a_language(int newVersion, string expected)
    {
        Ship("de", "de", 1, """{ "Hello": "old" }""");
        var manager = Language("de");
        Ship("de", "de", newVersion, """{ "Hello": "new" }""");
        // The same manager reads the file again. It holds version 1, so a file with version 1 or 0
        // is ignored and "old" stays; version 2 takes its place.
        manager.SetLanguage("de");
        Assert.Equal(expected, manager.GetString("Hello"));
        Assert.Equal(expected == "new" ? 2 : 1, manager.GetCurrentVersion());
    }

    /// <summary>
    /// A translator's mistake must not crash the game: a format that cannot be filled is shown
    /// unchanged. "{1}" fails because only argument 0, here 120, is given.
    /// </summary>
    [Theory]
    [InlineData("$ {0}", "$ 120")]
    [InlineData("{0} m {", "{0} m {")]      // a stray brace: the text as it stands
    [InlineData("{1} coins", "{1} coins")]  // an argument that is not given
    public void A_localised_format_fills_its_values_or_shows_the_text(string format, string shown) =>
        Assert.Equal(shown, TextManager.Format(format, 120));

    [Fact]
    public void The_text_manager_answers_through_the_facade_in_the_devices_language()
    {
        Ship("fr", "fr", 1, """{ "Hello": "Bonjour" }""");
        // The device reports "fr-CA" but only "fr" is shipped, so this also runs the fallback to
        // the base language through the whole chain. The device manager must be in the core before
        // the text manager initialises.
        Engine.Android.JavaBridge.Register(TLCore.Utils.Desktop.DeviceLocationPlugin.Create(() => System.Globalization.CultureInfo.GetCultureInfo("fr-CA")));
        m_f.WithCore(device: new SceneObject(DeviceSettingsManager.OBJECT_NAME).AddComponent<DeviceSettingsManager>());
        var text = new TextManager();
        text.Initialise();
        TLCore.Zozidovi.InitialiseLocalisationZozidovi(text);

        Assert.Equal("Bonjour", TLCore.Zozidovi.Localisation.GetLocalisedString("Hello"));
        TLCore.Zozidovi.Localisation.SetCurrentLanguage("en");
        Assert.Equal("Hello", TLCore.Zozidovi.Localisation.GetLocalisedString("Hello"));
        // Extra arguments fill the format, so "$ {0}" with 5 gives "$ 5".
        Assert.Equal("$ 5", TLCore.Zozidovi.Localisation.GetLocalisedString("Generic.MoneyIcon", 5));
    }

    // ----- the shipped files -----

    static IEnumerable<string> GameKeys() =>
        typeof(LocalisationKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue());

    /// <summary>
    /// The keys that German and French must hold. English is held to a stricter rule: each constant
    /// of LocalisationKeys.
    /// </summary>
    static readonly string[] s_shownKeys =
    {
        "LoadingScreen.Loading", "PopupNoConnection.NoAdToShow", "PopupNoConnection.NoConnection", "PopUpForceConnection.Title",
        "IDFA.Title", "IDFA.Description", "IDFA.Accept", "IDFA.DontAllowButton", "GDPR.Title", "GDPR.Body", "GDPR.IAgree",
        "RatingWidget.Title", "RatingWidget.Rate", "StartScreen.TapToStart", "Gameplay.TapToJump", "PopupEarnings.CollectButton",
        "PopUpSettings.Title", "PopUpPause.Title", "Upgrades.Max", "Generic.MoneyIcon", "DistanceMarker.Position", "FlavourText.Perfect",
    };

    /// <summary>The keys the built-in settings name: the notifications' titles and messages.</summary>
    static IEnumerable<string> SettingsKeys()
    {
        // Any of the groups may be missing from the settings, and a missing one counts as empty
        // instead of throwing.
        var settings = TLGameSettings.GameSettings.GameSettingsScriptable.Load().gameSettings;
        foreach (var info in settings.pushNotificationInfos ?? Array.Empty<TLGameSettings.GameSettings.PushNotificationInfo>())
        {
            yield return info.title;
            yield return info.message;
        }
        foreach (var note in settings.upgradeSettings?.offline?.notifications ?? Array.Empty<UpgradeGameSettings.OfflineNotifications>())
        {
            yield return note.title;
            yield return note.message;
        }
    }

    // Texts of the code that look like keys of a known section but are not looked up: a start-up trace.
    static readonly string[] s_notKeys = { "CrossPromotion.TryShowCrossPromotionBootInterstitial" };

    /// <summary>
    /// The keys the code names: every text literal of the game's assembly of the form "Section.Key" whose
    /// section is one of the English file's or of the code's own English fallbacks.
    /// </summary>
    static IEnumerable<string> CodeKeys(IEnumerable<string> sections)
    {
        // The scan reads the assembly file's table of string literals, so a key is found wherever
        // a method loads it, even one copied in from a constant. Keys put together at run time are
        // not seen. Handle 1 is the first entry after the table's empty one.
        var known = new HashSet<string>(sections, StringComparer.Ordinal);
        using var pe = new PEReader(File.OpenRead(typeof(Tovrel).Assembly.Location));
        var metadata = pe.GetMetadataReader();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        for (var handle = MetadataTokens.UserStringHandle(1); !handle.IsNil; handle = metadata.GetNextHandle(handle))
        {
            string text = metadata.GetUserString(handle);
            int dot = text.IndexOf('.');
            // Accepts exactly one dot, neither first nor last, between ASCII letters and digits.
            // "Generic.CollectButton" passes; a text with a space, an underscore or two dots does
            // not. Something like "file.txt" has the right form and is dropped on the next line
            // unless "file" is a known section.
            if (dot <= 0 || dot == text.Length - 1 || dot != text.LastIndexOf('.') || !text.All(c => char.IsAsciiLetterOrDigit(c) || c == '.')) continue;
            if (known.Contains(text[..dot]) && !s_notKeys.Contains(text)) found.Add(text);
        }
        return found;
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    public void Every_key_the_built_in_settings_and_the_code_name_is_in_every_shipped_language(string id)
    {
        // Undoes the constructor's redirection, so the manager reads the real files. It has to
        // come before Language(id).
        Resources.Root = m_shipped;
        // The part before the first dot is the section. These names decide which literals CodeKeys
        // takes for keys.
        var sections = GameKeys().Concat(GameTexts.Keys).Concat(ResultsTexts.Keys).Select(k => k.Split('.')[0]);
        var keys = SettingsKeys().Concat(CodeKeys(sections)).Distinct().ToArray();
        // Two known keys guard against a search that finds nothing, which would let the test pass
        // with an empty list. The first has no dot, so it can only come from the settings.
        Assert.Contains("notification_offline_full_title", keys);
        Assert.Contains("Generic.CollectButton", keys);

        var manager = Language(id);
        var missing = keys.Where(k => manager.GetString(k) == LocalisationManager.FALLBACK_TEXT).ToArray();
        Assert.True(missing.Length == 0, $"missing from {id}: {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("fr")]
    public void The_shipped_languages_parse_and_hold_the_keys_they_must(string id)
    {
        Resources.Root = m_shipped;
        var manager = Language(id);
        // Without this check a missing or broken German or French file would fall back to English,
        // and the keys would then be looked up in the wrong language.
        Assert.Equal(id, manager.CurrentLanguageID);
        var keys = id == "en" ? GameKeys().ToArray() : s_shownKeys;
        // Keeps the test from passing on an empty or badly cut list.
        Assert.True(keys.Length > 20);
        var missing = keys.Where(k => manager.GetString(k) == LocalisationManager.FALLBACK_TEXT).ToArray();
        Assert.Empty(missing);
        Assert.Empty(m_f.Warnings);
        // Format returns the text unchanged when it cannot fill it, so equality means a broken
        // format. "$ {0}" has to become "$ 1"; a text that needs a second argument would fail
        // here.
        foreach (var key in keys.Where(k => manager.GetString(k).Contains('{')))
            Assert.NotEqual(manager.GetString(key), TextManager.Format(manager.GetString(key), 1));   // every format fills
    }
}
