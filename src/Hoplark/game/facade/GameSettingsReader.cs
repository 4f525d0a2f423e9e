using TLGameSettings.GameSettings;

/// <summary>
/// The game's reads of the settings document. A group the document lacks is taken from the built-in
/// document, and failing that a new group with its field defaults, so no reader meets a null group.
/// </summary>
public static class GameSettingsReader
{
    static GameSettings s_builtIn;
    static bool s_builtInLoaded;

    /// <summary>The current document: the settings access's once start-up created it, else the built-in one.</summary>
    public static GameSettings Current()
    {
        GameSettings current = null;
        try { current = TLCore.Zozidovi.GameSettings?.GetGameSettings(); }
        catch (Exception e) { Engine.Log.Exception(e, "GameSettingsReader: current settings"); }
        return current ?? BuiltIn() ?? new GameSettings();
    }

    public static GameSettings BuiltIn()
    {
        if (!s_builtInLoaded)
        {
            s_builtInLoaded = true;
            s_builtIn = GameSettingsScriptable.Load()?.gameSettings;
        }
        return s_builtIn;
    }

    public static QTESettings Qte() => Group(s => s.qteSettings);
    public static UpgradeGameSettings Upgrades() => Group(s => s.upgradeSettings);
    public static GameSettings.GameplaySettings Gameplay() => Group(s => s.gameplaySettings);

    /// <summary>The group of the current document, else the built-in one's, else a new one.</summary>
    public static T Group<T>(Func<GameSettings, T> pick) where T : class, new()
    {
        var doc = Current();
        var group = doc == null ? null : pick(doc);
        if (group != null) return group;
        var builtIn = BuiltIn();
        group = builtIn == null ? null : pick(builtIn);
        if (group != null) return group;
        Engine.Log.Warning($"GameSettingsReader: no {typeof(T).Name} in the settings; using its defaults.");
        return new T();
    }

    internal static void Reset()
    {
        s_builtIn = null;
        s_builtInLoaded = false;
    }
}
