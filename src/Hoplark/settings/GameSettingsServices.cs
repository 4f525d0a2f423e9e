using Engine;
using TLCore;
using TLCore.Utils;
using TLServer.Requests;
using TLServer.Server;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The manager's outside calls as this build has them. Until the backend client exists a settings request
/// reaches no backend and gets no answer, so the built-in document stays current.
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

    // The analytics event types are not built yet; the event is dropped, as the facade drops every event so far.
    public void AddGameSettingsReceivedEvent(float gameSettingsDuration, int gameBootCount) { }
}
