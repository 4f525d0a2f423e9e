using TLGameSettings.GameSettings;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>First call wins.</summary>
    public static void InitialiseGameSettingsZozidovi(GameSettingsManager gameSettingsManager) =>
        Instance.m_gameSettingsAccess ??= new GameSettingsAccess(gameSettingsManager);

    /// <summary>The settings document; none until the settings manager exists.</summary>
    public sealed class GameSettingsAccess
    {
        GameSettingsManager m_gameSettingsManager;

        public GameSettingsAccess(GameSettingsManager gameSettingsManager = null) => m_gameSettingsManager ??= gameSettingsManager;

        public GameSettings GetGameSettings() => m_gameSettingsManager?.GetGameSettings();
    }
}
