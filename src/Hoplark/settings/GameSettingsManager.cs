using System.Collections;
using Engine;
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>
/// The one owner of the current settings document. It starts on the built-in settings, fetches the
/// backend's document on the first read and refreshes it on reads once it is older than
/// <see cref="GAME_SETTINGS_REQUEST_DELAY"/>; there is no timer.
/// </summary>
public partial class GameSettingsManager
{
    public const long GAME_SETTINGS_REQUEST_DELAY = 600000;
    public const int GAME_SETTINGS_REQUEST_CACHE_TIME = 540000;

    GameSettings m_gameSettings;
    long m_lastGameSettingsRequestTime;
    bool m_requestSent;
    bool m_hasSettings;
    IDelegate m_delegate;
    IGameSettingsServices m_server;
    long m_totalTimeInPause;
    long m_lastPauseTime;
    // The built-in document, which fills the groups a received document lacks.
    GameSettings m_builtInSettings;

    public void Initialise(IDelegate del) => Initialise(del, new GameSettingsServices());

    public void Initialise(IDelegate del, IGameSettingsServices services)
    {
        m_delegate = del;
        m_server = services ?? new GameSettingsServices();
        GameSettingsTypes.Register();
        m_server.ListenForNewPlayer(this);
        GameSettings builtIn = null;
        try { builtIn = del?.GetGameSettings(); }
        catch (Exception e) { Log.Exception(e, "GameSettings: built-in settings"); }
        m_builtInSettings = builtIn;
        m_gameSettings = builtIn ?? new GameSettings();
    }

    /// <summary>The current document, after starting a refresh when one is due.</summary>
    public GameSettings GetGameSettings()
    {
        if (Now() - m_lastGameSettingsRequestTime > GAME_SETTINGS_REQUEST_DELAY && !m_requestSent) RequestGameSettings();
        return m_gameSettings;
    }

    public void RequestGameSettings()
    {
        m_requestSent = true;
        var cacheTimeout = m_hasSettings ? GAME_SETTINGS_REQUEST_CACHE_TIME : 0;
        try { m_server?.GetGameSettings(this, cacheTimeout); }
        catch (Exception e)
        {
            Log.Exception(e, "GameSettings: request");
            m_requestSent = false;
        }
    }

    public virtual void GetGameSettingsSuccess(IGameSettingsAnswer objHandler)
    {
        m_requestSent = false;
        m_hasSettings = true;
        m_lastGameSettingsRequestTime = Now();
        var received = Read(objHandler, helperFirst: true);
        if (received == null) return;
        Install(received);
        try { m_server.WriteOutCache(); }
        catch (Exception e) { Log.Exception(e, "GameSettings: writing the response cache"); }
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
        SendGameSettingsReceivedAnalyticEvent();
    }

    public virtual void GetGameSettingsCache(IGameSettingsAnswer objHandler)
    {
        m_hasSettings = true;
        var cached = Read(objHandler, helperFirst: false);
        if (cached != null) Install(cached);
    }

    public virtual void GetGameSettingsFail()
    {
        m_requestSent = false;
    }

    /// <summary>A new player gets the settings meant for it at once, whatever is in flight.</summary>
    public void HandleNewPlayer(ServerObjectDocument player)
    {
        m_lastGameSettingsRequestTime = 0;
        m_hasSettings = false;
        RequestGameSettings();
    }

    public void DoOnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            m_lastPauseTime = Now();
        }
        else if (m_lastPauseTime > 0)
        {
            m_totalTimeInPause += Now() - m_lastPauseTime;
        }
    }

    public void InvalidateSettings()
    {
        m_lastGameSettingsRequestTime = 0;
        m_hasSettings = false;
    }

    public bool HasSettings() => m_hasSettings;

    /// <summary>Milliseconds spent paused since start; the received event leaves them out.</summary>
    internal long TotalTimeInPause => m_totalTimeInPause;

    /// <summary>Waits while a request is in flight, then reads once.</summary>
    public IEnumerator RepeatGameSettings()
    {
        while (m_requestSent) yield return null;
        GetGameSettings();
    }

    public void SendGameSettingsReceivedAnalyticEvent()
    {
        try
        {
            if (!m_server.HasUsageStatistics) return;
            var start = m_server.LoadingStartTime;
            float duration = start < 0 ? 0f : Now() - start - m_totalTimeInPause;
            m_server.AddGameSettingsReceivedEvent(duration, m_server.GetNumberOfBoots());
        }
        catch (Exception e)
        {
            Log.Exception(e, "GameSettings: received event");
        }
    }

    long Now() => m_server?.GetEpochTimeMills() ?? TLCore.Utils.TimeUtils.GetEpochTimeMills();

    static GameSettings Read(IGameSettingsAnswer answer, bool helperFirst)
    {
        if (answer == null) return null;
        try
        {
            return (helperFirst ? answer.GetHelperObject<GameSettings>() : null) ?? answer.GetHit<GameSettings>("settings");
        }
        catch (Exception e)
        {
            Log.Exception(e, "GameSettings: reading the answer");
            return null;
        }
    }

    // The built-in groups fill a copy, never the answer's own document: that one lives in the response
    // cache and is saved with it, and a group copied into it would hide a later build's built-in values
    // from a returning player for as long as the backend's document stays the same.
    void Install(GameSettings document)
    {
        if (m_builtInSettings == null)
        {
            m_gameSettings = document;
            return;
        }
        try
        {
            m_gameSettings = ServerObjectDefaults.WithMissingGroups(document, m_builtInSettings);
        }
        catch (Exception e)
        {
            Log.Exception(e, "GameSettings: filling missing groups");
            m_gameSettings = document;
        }
    }
}
