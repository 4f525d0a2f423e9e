using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Utils;
using TLServer.Requests;
using TLServer.Server;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The manager's outside calls: the fetch through its feature server and the backend queue, the cache,
/// the new-player notice and the "game_settings_received" event.
/// </summary>
public sealed class GameSettingsServices : IGameSettingsServices
{
    bool m_warned;
    GameSettingsServer m_settingsServer;

    /// <summary>Through the manager's own feature server and the backend queue.</summary>
    public void GetGameSettings(GameSettingsManager manager, int cacheTimeout)
    {
        if (Zozidovi.Server == null)
        {
            if (m_warned) return;
            m_warned = true;
            Log.Info("GameSettings: no backend client; playing on the built-in settings.");
            return;
        }
        m_settingsServer ??= new GameSettingsServer(new GameSettingsManagerLink(manager));
        m_settingsServer.GetGameSettings(cacheTimeout);
    }

    public void WriteOutCache() => Zozidovi.Server?.WriteOutCache();

    public void ListenForNewPlayer(GameSettingsManager manager) => ServerEvents.NewPlayer += player => manager.HandleNewPlayer(player);

    public long GetEpochTimeMills() => TimeUtils.GetEpochTimeMills();

    public bool HasUsageStatistics => Zozidovi.Core?.GetUseStats() != null;

    public int GetNumberOfBoots() => Zozidovi.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;

    // When the loading gate began to wait; -1 before it has.
    public long LoadingStartTime => TLGameCore.TLLoadGameSettings.LoadingStartTime;

    public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) =>
        Zozidovi.Analytics?.AddEvent(new GameSettingsReceivedSchema(gameSettingsDuration, gameBootCount));
}
