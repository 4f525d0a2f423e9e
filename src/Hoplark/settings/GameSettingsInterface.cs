using Engine;

namespace TLGameSettings.GameSettings;

/// <summary>The start-up object's delegate that hands the settings manager its built-in settings asset.</summary>
public class GameSettingsInterface : Component, GameSettingsManager.IDelegate
{
    /// <summary>Set by the start-up scene's builder.</summary>
    public GameSettingsScriptable m_gameSettingsScriptable;

    public GameSettings GetGameSettings() => m_gameSettingsScriptable?.gameSettings;
}
