/*
 * Sits between GameSettingsServer, which calls it as its delegate, and the settings manager,
 * passing each handler on unchanged; with a null manager the outcomes are silently dropped.
 */
using TLGameSettings.GameSettings;
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>Hands the settings server's three outcomes to the settings manager.</summary>
public sealed class GameSettingsManagerLink : GameSettingsServer.IDelegate
{
    readonly GameSettingsManager m_manager;

    public GameSettingsManagerLink(GameSettingsManager manager) => m_manager = manager;

    public void GetGameSettingsSuccess(ResponseObjectHandler handler) => m_manager?.GetGameSettingsSuccess(handler);
    public void GetGameSettingsCache(ResponseObjectHandler handler) => m_manager?.GetGameSettingsCache(handler);
    public void GetGameSettingsFail() => m_manager?.GetGameSettingsFail();
}
