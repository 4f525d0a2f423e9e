/*
 * Keeps lifetime usage figures in save data and the current analytics session's play and advert
 * time in fields, all times in epoch milliseconds. Initialise should run once per process, since
 * it counts a boot and subscribes to the advert events; it writes through its argument, while
 * later calls go through Zozidovi.Core. Pause and resume close and open the spans being measured,
 * and a fullscreen advert stops the play clock until it finishes. CheckSessionIDChanged drops the
 * session figures when analytics has moved to another session.
 */
using TLAnalytics.Analytics;
using TLCore.Events;
using TLCore.SaveData;
using TLCore.Utils;

namespace TLCore.Stats;

/// <summary>
/// Lifetime usage figures in save data (install time, boots, sessions, versions, foreground time, plays)
/// and, in memory, the current analytics session's play and advert time.
/// </summary>
public sealed class UseStatsManager
{
    public const string STATS_SESSION_COUNT = BucketUseStats.STATS_SESSION_COUNT;
    public const string STATS_BOOT_COUNT = BucketUseStats.STATS_BOOT_COUNT;
    public const string STATS_INSTALL_TIME = BucketUseStats.STATS_INSTALL_TIME;
    public const string STATS_SESSION_COUNT_THIS_VERSION = BucketUseStats.STATS_SESSION_COUNT_THIS_VERSION;
    public const string STATS_BOOT_COUNT_THIS_VERSION = BucketUseStats.STATS_BOOT_COUNT_THIS_VERSION;
    public const string STATS_SESSION_FINISHED_TIME_STAMP = BucketUseStats.STATS_SESSION_FINISHED_TIME_STAMP;
    public const string ACCUMULATIVE_SESSION_TIME = BucketUseStats.ACCUMULATIVE_SESSION_TIME;
    public const string TOTAL_NUMBER_OF_PLAYS = BucketUseStats.TOTAL_NUMBER_OF_PLAYS;
    public const string INTERSTITIALS_WATCHED = BucketUseStats.INTERSTITIALS_WATCHED;
    public const string CURRENT_INSTALL_VERSION = BucketUseStats.CURRENT_INSTALL_VERSION;
    public const string ORIGINAL_INSTALL_VERSION = BucketUseStats.ORIGINAL_INSTALL_VERSION;

    int m_gamesPlayedThisBoot;
    /// <summary>
    /// The analytics session under which play time was last counted; compared with the live ID to
    /// notice a change.
    /// </summary>
    string m_currentSessionID;
    long m_sessionStartTime;
    long m_adStartedTime;
    /// <summary>
    /// Start of the play span now running; moved on at boot, on resume and when an advert ends.
    /// </summary>
    long m_gameplayResumeTimeStamp;
    long m_currentSessionAdWatchedTime;
    long m_currentSessionGameplayTime;
    /// <summary>
    /// While true, the stored total already includes the last foreground span.
    /// </summary>
    bool m_paused;
    bool m_adStarted;

    public UseStatsManager() => m_sessionStartTime = Now;

    static long Now => TimeUtils.GetEpochTimeMills();

    static Zozidovi.CoreAccess Core => Zozidovi.Core;

    public void Initialise(SaveDataManager saveDataManager)
    {
        // Without save data no boot is counted and the advert events are not subscribed to.
        if (saveDataManager == null) return;
        // 0 stands for never written, so the install time is set on the first boot and then kept.
        if (saveDataManager.GetLong(STATS_INSTALL_TIME, null, 0) == 0) saveDataManager.SetLong(STATS_INSTALL_TIME, null, Now);
        saveDataManager.SetInt(STATS_BOOT_COUNT, null, saveDataManager.GetInt(STATS_BOOT_COUNT, null, 0) + 1);
        saveDataManager.SetInt(STATS_BOOT_COUNT_THIS_VERSION, null, saveDataManager.GetInt(STATS_BOOT_COUNT_THIS_VERSION, null, 0) + 1);
        var version = Application.GetApplicationVersion();
        if (!string.Equals(saveDataManager.GetString(CURRENT_INSTALL_VERSION, null, ""), version, StringComparison.Ordinal))
        {
            // Runs after the increments above, so on a version change a stored boot count of 4
            // goes to 5 and then to 0; the next boot on that version makes it 1.
            saveDataManager.SetInt(STATS_SESSION_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetInt(STATS_BOOT_COUNT_THIS_VERSION, null, 0);
            saveDataManager.SetString(CURRENT_INSTALL_VERSION, null, version);
        }
        // Written only while empty, so it keeps the first version recorded through later updates.
        if (string.IsNullOrEmpty(saveDataManager.GetString(ORIGINAL_INSTALL_VERSION, null, null)))
            saveDataManager.SetString(ORIGINAL_INSTALL_VERSION, null, version);
        m_gameplayResumeTimeStamp = Now;
        TLAds.Ads.AdEvents.OnFullscreenAdStartedEvent += HandleAdStartedEvent;
        TLAds.Ads.AdEvents.OnFullscreenAdFinishedEvent += HandleAdCompletedEvent;
    }

    public void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            Core?.SetLong(STATS_SESSION_FINISHED_TIME_STAMP, Now);
            // Must come before m_paused is set, because the running span is added only while not
            // paused. A repeated pause then writes the same total back.
            Core?.SetLong(ACCUMULATIVE_SESSION_TIME, GetAccumulativeSessionTime());
            // A repeated pause notice adds no play time: it was counted at the first.
            if (!m_adStarted && !m_paused) UpdateGameplayTime();
            m_paused = true;
            return;
        }
        Core?.SetInt(STATS_SESSION_COUNT, GetNumberOfSessions() + 1);
        Core?.SetInt(STATS_SESSION_COUNT_THIS_VERSION, GetNumberOfSessionsThisVersion() + 1);
        m_sessionStartTime = Now;
        // During an advert the play clock stays stopped; HandleAdCompletedEvent restarts it.
        if (!m_adStarted) m_gameplayResumeTimeStamp = Now;
        m_paused = false;
    }

    public void DoOnApplicationPauseCompleted(bool pause)
    {
        if (!pause) CheckSessionIDChanged();
    }

    /// <summary>
    /// Returns true and clears the session figures when the live ID differs from the noted one. It
    /// does not note the new ID: UpdateGameplayTime and HandleAdStartedEvent do that.
    /// </summary>
    public bool CheckSessionIDChanged()
    {
        if (string.Equals(m_currentSessionID, SessionIds.SessionId, StringComparison.Ordinal)) return false;
        m_adStartedTime = 0;
        m_currentSessionAdWatchedTime = 0;
        m_currentSessionGameplayTime = 0;
        return true;
    }

    /// <summary>
    /// Adds the span since the last resume stamp: resumed at 1000 and called at 4000, it adds 3000.
    /// The stamp is not moved, so a caller must restart it before the next call or the span counts
    /// twice.
    /// </summary>
    public void UpdateGameplayTime()
    {
        m_currentSessionID = SessionIds.SessionId;
        m_currentSessionGameplayTime += Now - m_gameplayResumeTimeStamp;
    }

    public void HandleAdStartedEvent()
    {
        m_adStarted = true;
        m_currentSessionID = SessionIds.SessionId;
        // Closes the play span before the advert clock starts, so the two times do not overlap.
        UpdateGameplayTime();
        m_adStartedTime = Now;
    }

    public void HandleAdCompletedEvent()
    {
        // An advert from 10000 to 40000 adds 30000, but if the session changed meanwhile the
        // figures are cleared and its time is dropped.
        if (!CheckSessionIDChanged()) m_currentSessionAdWatchedTime += Now - m_adStartedTime;
        m_gameplayResumeTimeStamp = Now;
        m_adStarted = false;
    }

    public void RecordANewPlay()
    {
        m_gamesPlayedThisBoot++;
        Core?.SetInt(TOTAL_NUMBER_OF_PLAYS, GetTotalNumberOfPlays() + 1);
        // Sent after the save, so a listener that reads the total sees the new play.
        CoreEvents.SendNewPlayRecordedEvent();
    }

    public int GetNumberOfBoots() => Core?.GetInt(STATS_BOOT_COUNT, 0) ?? 0;
    public int GetNumberOfBootsThisVersion() => Core?.GetInt(STATS_BOOT_COUNT_THIS_VERSION, 0) ?? 0;
    public int GetNumberOfSessions() => Core?.GetInt(STATS_SESSION_COUNT, 0) ?? 0;
    public int GetNumberOfSessionsThisVersion() => Core?.GetInt(STATS_SESSION_COUNT_THIS_VERSION, 0) ?? 0;
    public long GetInstallTime() => Core?.GetLong(STATS_INSTALL_TIME, 0) ?? 0;
    public long GetLastSessionFinishedTimeStamp() => Core?.GetLong(STATS_SESSION_FINISHED_TIME_STAMP, 0) ?? 0;
    public int GetTotalNumberOfPlays() => Core?.GetInt(TOTAL_NUMBER_OF_PLAYS, 0) ?? 0;
    public int GetInterstitialsWatched() => Core?.GetInt(INTERSTITIALS_WATCHED, 0) ?? 0;

    /// <summary>
    /// True for any difference from the first recorded version, a lower one included; with no core
    /// services the comparison is with null and also gives true.
    /// </summary>
    public bool GetHasBeenUpdated() =>
        !string.Equals(Application.GetApplicationVersion(), Core?.GetString(ORIGINAL_INSTALL_VERSION, null), StringComparison.Ordinal);

    public int GetNumberOfPlaysThisBoot() => m_gamesPlayedThisBoot;
    public long GetSessionStartTime() => m_sessionStartTime;
    public long GetSessionGameplayTime() => m_currentSessionGameplayTime;
    public long GetSessionAdWatchedTime() => m_currentSessionAdWatchedTime;
    public long GetTimeSinceSessionStartTime() => Now - m_sessionStartTime;
    public long GetTimeSinceInstallTime() => Now - GetInstallTime();

    /// <summary>
    /// Stored 60000 with a session begun 5000 ago gives 65000; once paused, the stored value alone
    /// is returned.
    /// </summary>
    public long GetAccumulativeSessionTime()
    {
        long stored = Core?.GetLong(ACCUMULATIVE_SESSION_TIME, 0) ?? 0;
        return m_paused ? stored : stored + Now - m_sessionStartTime;
    }

    /// <summary>
    /// Whole seconds, with the rest dropped: 65999 gives 65.
    /// </summary>
    public long GetAccumulativeSessionTimeSeconds() => GetAccumulativeSessionTime() / 1000;

    public DateTime DateTimeSinceInstall() => TimeUtils.GetDateTimeFromEpochTime(GetInstallTime());

    // Both readings are taken on the local clock: subtracting a local reading from a UTC one would be off by the zone.
    public int NumberOfDaysSinceInstall() =>
        (int)(TimeUtils.NowLocal() - TimeUtils.ToLocal(DateTimeSinceInstall())).TotalDays;

    /// <summary>
    /// Counts calendar days: installed at 23:00 and asked at 01:00 the next day it gives 1, where
    /// NumberOfDaysSinceInstall gives 0.
    /// </summary>
    public int NumberOfDaysSinceInstallIgnoringTime() =>
        (int)(TimeUtils.NowLocal().Date - TimeUtils.ToLocal(DateTimeSinceInstall()).Date).TotalDays;
}
