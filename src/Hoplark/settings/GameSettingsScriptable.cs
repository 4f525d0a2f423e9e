using Engine;
using Engine.Storage;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The built-in settings asset: a settings document shipped as JSON under Resources, parsed by the same
/// code as the backend's.
/// </summary>
public sealed class GameSettingsScriptable : GameSettingsScriptableBase
{
    /// <summary>The shipped document's resource path.</summary>
    public const string BUILT_IN_PATH = "Configs/GameSettings";

    public GameSettings gameSettings;

    /// <summary>The asset from a resource; null, with one log line, when it is missing or unreadable.</summary>
    public static GameSettingsScriptable Load(string path = BUILT_IN_PATH)
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Log.Error($"GameSettings: built-in settings '{path}' not found.");
            return null;
        }
        var document = FromJson(text, path);
        return document == null ? null : new GameSettingsScriptable { gameSettings = document };
    }

    /// <summary>A settings document from JSON text; null, with one log line, when the text does not parse.</summary>
    public static GameSettings FromJson(string json, string source = "settings JSON")
    {
        try
        {
            var table = JsonTables.ParseTable(json);
            var document = new GameSettings();
            document.ParseResponse(table, true);
            return document;
        }
        catch (Exception e)
        {
            Log.Error($"GameSettings: {source} refused: {e.Message}");
            return null;
        }
    }
}
