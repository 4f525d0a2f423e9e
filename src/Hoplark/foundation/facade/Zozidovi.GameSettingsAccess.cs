using TLGameSettings.GameSettings;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The settings document, through the settings manager.</summary>
    public sealed class GameSettingsAccess
    {
        readonly GameSettingsManager m_gameSettingsManager;

        public GameSettingsAccess(GameSettingsManager gameSettingsManager) => m_gameSettingsManager = gameSettingsManager;

        /// <summary>The current settings document; none when the manager is missing.</summary>
        public global::TLGameSettings.GameSettings.GameSettings GetGameSettings() => m_gameSettingsManager?.GetGameSettings();

        internal GameSettingsManager GetGameSettingsManager() => m_gameSettingsManager;
    }
}
