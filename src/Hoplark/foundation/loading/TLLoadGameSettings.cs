using Engine;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Utils;
using TLGameSettings.GameSettings;

namespace TLGameCore;

/// <summary>
/// Holds the gate until the first settings document arrives or the wait runs out, and sends "game_loaded"
/// with which of the two came first. A time-out listener that throws stops the later ones; it is logged and the
/// gate still settles.
/// </summary>
public sealed class TLLoadGameSettings : Component
{
    public const long TIME_WAIT_MS_FIRST_BOOT = 2500;
    public const long TIME_WAIT_MS_OTHER_BOOT = 1000;
    /// <summary>A stalled frame counts as this much waiting at most.</summary>
    public const float MAX_FRAME_SECONDS = 1f / 30f;

    public static event Action OnTimerRunOut;
    static long s_loadingStartTime = -1;

    float m_timeRemaining;
    bool m_settled;
    bool m_subscribed;

    public static long LoadingStartTime
    {
        get => s_loadingStartTime;
        set => s_loadingStartTime = value;
    }

    public float TimeRemaining => m_timeRemaining;
    public bool Settled => m_settled;

    /// <summary>The wait in milliseconds: 2500 on the first boot, else the settings' subsequent-boot time-out.</summary>
    public static long WaitMilliseconds()
    {
        int boots = Zozidovi.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;
        if (boots < 2) return TIME_WAIT_MS_FIRST_BOOT;
        var group = Zozidovi.GameSettings?.GetGameSettings()?.loadGameSettings;
        return group?.timeoutOnSubsequentBoots ?? TIME_WAIT_MS_OTHER_BOOT;
    }

    protected override void OnStart()
    {
        Zozidovi.GameCore?.RegisterObject(this);
        GameSettingsEvents.GameSettingsUpdated += HandleGameSettingsUpdated;
        m_subscribed = true;
        m_timeRemaining = WaitMilliseconds() / 1000f;
        LoadingStartTime = TimeUtils.GetEpochTimeMills();
    }

    protected override void OnUpdate()
    {
        if (m_timeRemaining <= 0f) return;
        m_timeRemaining -= Math.Min(Engine.Time.UnscaledDelta, MAX_FRAME_SECONDS);
        if (m_timeRemaining > 0f) return;
        m_timeRemaining = 0f;
        TimeOut();
    }

    void TimeOut()
    {
        if (m_settled) return;
        m_settled = true;
        SendGameLoaded(false);
        try { Volatile.Read(ref OnTimerRunOut)?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Loading gate: time-out listener"); }
        Zozidovi.GameCore?.UnregisterObject(this);
    }

    // The first of the two outcomes settles the wait: "game_loaded" goes out once and the countdown stops.
    void HandleGameSettingsUpdated()
    {
        if (m_settled) return;
        m_settled = true;
        m_timeRemaining = 0f;
        SendGameLoaded(true);
        Zozidovi.GameCore?.UnregisterObject(this);
    }

    static void SendGameLoaded(bool settingsReceived)
    {
        var stats = Zozidovi.Core?.GetUseStats();
        if (stats == null) return;
        ServiceAnalytics.Send(new GameLoadedSchema(stats.GetNumberOfBoots(), settingsReceived));
    }

    protected override void OnDestroyed()
    {
        if (!m_subscribed) return;
        m_subscribed = false;
        GameSettingsEvents.GameSettingsUpdated -= HandleGameSettingsUpdated;
    }

    internal static void Reset()
    {
        OnTimerRunOut = null;
        s_loadingStartTime = -1;
    }
}
