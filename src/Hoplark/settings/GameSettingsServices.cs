using Engine;
using TLCore.Utils;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The manager's outside calls as this build has them. Until the backend client exists a settings request
/// reaches no backend and gets no answer, so the built-in document stays current.
/// </summary>
public sealed class GameSettingsServices : IGameSettingsServices
{
    bool m_warned;

    public void GetGameSettings(GameSettingsManager manager, int cacheTimeout)
    {
        if (m_warned) return;
        m_warned = true;
        Log.Info("GameSettings: no backend client; playing on the built-in settings.");
    }

    public void WriteOutCache() { }

    public void ListenForNewPlayer(GameSettingsManager manager) { }

    public long GetEpochTimeMills() => TimeUtils.GetEpochTimeMills();

    public bool HasUsageStatistics => false;

    public int GetNumberOfBoots() => 0;

    public long LoadingStartTime => -1;

    public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) { }
}
