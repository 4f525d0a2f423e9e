namespace TLGameSettings.GameSettings;

/// <summary>
/// Everything the settings manager calls outside its own subsystem: the backend's settings request and
/// response cache, the new-player notice, and what the received event reports. Start-up gives
/// <see cref="GameSettingsServices"/>; tests give a recorder.
/// </summary>
public interface IGameSettingsServices
{
    /// <summary>Queues GET "games-settings" with the cache time-out (ms); the answer comes back through the manager's callbacks.</summary>
    void GetGameSettings(GameSettingsManager manager, int cacheTimeout);

    /// <summary>Writes the response cache to its files now, on this thread.</summary>
    void WriteOutCache();

    /// <summary>Has the manager's <see cref="GameSettingsManager.HandleNewPlayer"/> run when the backend registers a new player.</summary>
    void ListenForNewPlayer(GameSettingsManager manager);

    /// <summary>Epoch milliseconds (UTC), the system's clock.</summary>
    long GetEpochTimeMills();

    /// <summary>Whether the facade's core access holds a usage statistics manager.</summary>
    bool HasUsageStatistics { get; }

    int GetNumberOfBoots();

    /// <summary>Epoch ms when the loading gate began to wait; negative when it has not.</summary>
    long LoadingStartTime { get; }

    /// <summary>Sends "game_settings_received" with its duration (ms) and the boot count.</summary>
    void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount);
}
