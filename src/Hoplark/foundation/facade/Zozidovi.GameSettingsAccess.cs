using TLGameSettings.GameSettings;

namespace TLCore;

public sealed partial class Zozidovi
{
    /// <summary>The settings document; its reads join when the settings manager exists.</summary>
    public sealed class GameSettingsAccess
    {
        readonly GameSettingsManager m_manager;

        public GameSettingsAccess() { }

        public GameSettingsAccess(GameSettingsManager manager) => m_manager = manager;

        /// <summary>The current settings document; none before the settings step.</summary>
        public GameSettings GetGameSettings() => m_manager?.GetGameSettings();
    }

    /// <summary>The settings step of start-up hands the settings manager over; the first call wins.</summary>
    public static void InitialiseGameSettingsZozidovi(GameSettingsManager manager) =>
        Instance.m_gameSettingsAccess ??= new GameSettingsAccess(manager);
}
