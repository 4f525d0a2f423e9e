/*
 * Issues the settings request with the caller's cache timeout and this instance's group id, then
 * reports to the delegate whether the answer was fresh, cached or failed. It neither reads nor
 * stores the settings; the handler goes to the delegate untouched.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The settings manager's server: fetches the settings document through the queue.</summary>
public class GameSettingsServer : BaseServer
{
    public interface IDelegate
    {
        void GetGameSettingsSuccess(ResponseObjectHandler handler);
        void GetGameSettingsCache(ResponseObjectHandler handler);
        void GetGameSettingsFail();
    }

    readonly IDelegate m_delegate;

    public GameSettingsServer(IDelegate settingsDelegate) => m_delegate = settingsDelegate;

    public void GetGameSettings(int cacheTimeout)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTimeout, requestGroupId = m_requestGroupId };
        GameSettingsRequest.RequestGameSettings(options, _ => m_delegate?.GetGameSettingsFail(),
            h => m_delegate?.GetGameSettingsSuccess(h), h => m_delegate?.GetGameSettingsCache(h));
    }
}
