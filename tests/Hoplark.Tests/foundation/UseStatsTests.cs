/*
 * Drives the use statistics through simulated process starts, pauses, adverts and clock changes,
 * and checks the counts and times they report. Boot builds a save manager and a statistics manager
 * over the test host's store; RestartProcess saves, starts a new process on the same host and puts
 * the clock back, after which Boot has to be called again. The tests move time by assigning
 * m_host.Now, so an expected duration is the difference between two assigned values. Stored values
 * are read through m_save, which points at the manager made by the latest Boot.
 */
using TLAnalytics.Analytics;
using TLCore;
using TLCore.Events;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.Utils;

namespace Hoplark.Tests.Foundation;

public class UseStatsTests : IDisposable
{
    const long T0 = 1_767_225_600_000; // 2026-01-01 00:00 UTC
    readonly TestHost m_host = TestHost.Start();
    SaveDataManager m_save;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one begins at T0 on a host of its own.
    /// </summary>
    public UseStatsTests() => m_host.Now = T0;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Order matters: the save data is loaded first, the statistics are initialised from it, and
    /// both are then handed to the core set-up. A boot counts no session by itself; that takes
    /// DoOnApplicationPause(false).
    /// </summary>
    UseStatsManager Boot()
    {
        m_save = new SaveDataManager();
        m_save.Initialise(null);
        var stats = new UseStatsManager();
        stats.Initialise(m_save);
        Zozidovi.InitialiseCoreZozidovi(m_save, stats);
        return stats;
    }

    /// <summary>
    /// Now is read before Restart and set again after it, because a new process's clock goes back
    /// to the machine's time. Save comes first so that the next Boot finds the values in the store.
    /// </summary>
    void RestartProcess()
    {
        m_save.Save();
        long now = m_host.Now;
        m_host.Restart();
        m_host.Now = now;
    }

    [Fact]
    public void The_first_second_and_updated_starts_count_boots_by_version()
    {
        var s = Boot();
        Assert.Equal(T0, s.GetInstallTime());
        Assert.Equal(1, s.GetNumberOfBoots());
        // The first start of a version reads 0 here and the second 1, while the total number of
        // boots starts at 1.
        Assert.Equal(0, s.GetNumberOfBootsThisVersion());
        Assert.Equal(0, s.GetNumberOfSessions());
        Assert.False(s.GetHasBeenUpdated());
        Assert.Equal("1.5.3.2076", m_save.GetString("original_install_version", null, ""));

        RestartProcess();
        s = Boot();
        Assert.Equal(2, s.GetNumberOfBoots());
        Assert.Equal(1, s.GetNumberOfBootsThisVersion());

        // As if an older version had run before this one.
        m_save.SetString("current_install_version", null, "1.5.2.2000");
        // The original version is changed as well: while it equalled 1.5.3.2076, GetHasBeenUpdated
        // was false, and with an older original it turns true.
        m_save.SetString("original_install_version", null, "1.5.2.2000");
        // A count of 4 is planted so that the 0 read below proves a reset at the version change,
        // not a value that was never set.
        m_save.SetInt("stats_session_count_this_version", null, 4);
        RestartProcess();
        s = Boot();
        Assert.Equal(3, s.GetNumberOfBoots());
        Assert.Equal(0, s.GetNumberOfBootsThisVersion());
        Assert.Equal(0, s.GetNumberOfSessionsThisVersion());
        Assert.Equal("1.5.3.2076", m_save.GetString("current_install_version", null, ""));
        Assert.Equal("1.5.2.2000", m_save.GetString("original_install_version", null, ""));
        Assert.True(s.GetHasBeenUpdated());
        Assert.Equal(T0, s.GetInstallTime());
    }

    /// <summary>
    /// The first session gives 90,000 ms and the second 805,000 - 205,000 = 600,000 ms, 690,000 in
    /// all. The pause at 200,000 finds no running session and adds nothing. The last resume opens
    /// the third session, which has no length yet.
    /// </summary>
    [Fact]
    public void Pauses_add_foreground_time_once_and_every_resume_counts_a_session()
    {
        var s = Boot();
        s.DoOnApplicationPause(false);
        m_host.Now = T0 + 90_000;
        s.DoOnApplicationPause(true);
        Assert.Equal(90_000, m_save.GetLong("accumulative_session_time", null, 0));
        Assert.Equal(T0 + 90_000, s.GetLastSessionFinishedTimeStamp());
        long played = s.GetSessionGameplayTime();

        m_host.Now = T0 + 200_000;
        s.DoOnApplicationPause(true);                       // a second pause without a resume
        Assert.Equal(90_000, m_save.GetLong("accumulative_session_time", null, 0));
        Assert.Equal(played, s.GetSessionGameplayTime());   // adds no play time either

        m_host.Now = T0 + 205_000;
        s.DoOnApplicationPause(false);
        m_host.Now = T0 + 805_000;
        s.DoOnApplicationPause(true);
        s.DoOnApplicationPause(false);
        Assert.Equal(3, s.GetNumberOfSessions());
        Assert.Equal(3, s.GetNumberOfSessionsThisVersion());
        Assert.Equal(690_000, m_save.GetLong("accumulative_session_time", null, 0));
    }

    /// <summary>
    /// No pause has stored anything yet, so the 1999 ms come from the session still running.
    /// Seconds are cut, not rounded: 1999 ms gives 1.
    /// </summary>
    [Fact]
    public void Accumulated_time_includes_the_running_session()
    {
        var s = Boot();
        s.DoOnApplicationPause(false);
        m_host.Now = T0 + 1999;
        Assert.Equal(1999, s.GetAccumulativeSessionTime());
        Assert.Equal(1, s.GetAccumulativeSessionTimeSeconds());
    }

    /// <summary>
    /// Play time runs from the boot to the advert's start (10,000 ms) and again from its end at
    /// 40,000 to the update at 45,000, giving 15,000. The 30,000 ms between them count as advert
    /// time, although a pause and a resume fall inside the advert.
    /// </summary>
    [Fact]
    public void An_advert_stops_play_time_and_adds_its_own_time()
    {
        SessionIds.SessionId = "s1";
        var s = Boot();
        m_host.Now = T0 + 10_000;
        s.HandleAdStartedEvent();
        Assert.Equal(10_000, s.GetSessionGameplayTime());
        m_host.Now = T0 + 40_000;
        s.DoOnApplicationPause(true);                       // a pause during the advert adds no play time
        s.DoOnApplicationPause(false);
        s.HandleAdCompletedEvent();
        Assert.Equal(30_000, s.GetSessionAdWatchedTime());
        m_host.Now = T0 + 45_000;
        s.UpdateGameplayTime();
        Assert.Equal(15_000, s.GetSessionGameplayTime());
    }

    /// <summary>
    /// The id changes from s1 to s2 while the advert runs, so its 30,000 ms are not added, and the
    /// 10,000 ms played under s1 no longer show in the play time either.
    /// </summary>
    [Fact]
    public void An_advert_ending_in_a_new_analytics_session_adds_nothing()
    {
        SessionIds.SessionId = "s1";
        var s = Boot();
        m_host.Now = T0 + 10_000;
        s.HandleAdStartedEvent();
        SessionIds.SessionId = "s2";
        m_host.Now = T0 + 40_000;
        s.HandleAdCompletedEvent();
        Assert.Equal(0, s.GetSessionAdWatchedTime());
        Assert.Equal(0, s.GetSessionGameplayTime());
        Assert.True(s.CheckSessionIDChanged());            // the new id is not taken over by the check
    }

    [Fact]
    public void Recording_plays_counts_and_raises_the_event()
    {
        var s = Boot();
        int events = 0;
        CoreEvents.newPlayRecorded += () => events++;
        s.RecordANewPlay();
        s.RecordANewPlay();
        Assert.Equal(2, s.GetTotalNumberOfPlays());
        Assert.Equal(2, s.GetNumberOfPlaysThisBoot());
        Assert.Equal(2, events);
    }

    /// <summary>
    /// Whole days come from elapsed time, calendar days from local dates. In the first row 23:00 to
    /// 08:00 is 9 h, so 0 days, but the date changes, so 1. In the third row the local readings are
    /// 09:00 and 18:00 on 2 January, so both are 0.
    /// </summary>
    [Theory]
    // install (UTC), now (UTC), zone offset in hours, days, days ignoring time
    [InlineData("2026-01-01T23:00", "2026-01-02T08:00", 0, 0, 1)]
    [InlineData("2026-01-01T10:00", "2026-01-02T00:00", 12, 0, 1)]   // both readings local: 14 h, not 26 h
    [InlineData("2026-01-01T23:00", "2026-01-02T08:00", 10, 0, 0)]   // the same local day
    [InlineData("2026-01-01T12:00", "2026-01-03T12:00", -5, 2, 2)]
    public void Days_since_install_are_counted_in_one_time_base(string install, string now, int zoneHours, int days, int calendarDays)
    {
        m_host.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("z", TimeSpan.FromHours(zoneHours), "z", "z");
        long Ms(string t) => TimeUtils.ConvertDateTimeToEpochTime(DateTime.Parse(t, System.Globalization.CultureInfo.InvariantCulture));
        // The clock must stand at the install time before Boot, since the first start records it.
        m_host.Now = Ms(install);
        var s = Boot();
        m_host.Now = Ms(now);
        Assert.Equal(days, s.NumberOfDaysSinceInstall());
        Assert.Equal(calendarDays, s.NumberOfDaysSinceInstallIgnoringTime());
    }

    /// <summary>
    /// Initialise is not called, so there is nowhere to count: the pause and the play must pass
    /// without an exception, and the recorded play does not show in the total.
    /// </summary>
    [Fact]
    public void Without_save_data_the_figures_read_0_and_updated_reads_true()
    {
        var s = new UseStatsManager();
        s.DoOnApplicationPause(true);
        s.RecordANewPlay();
        Assert.Equal(0, s.GetNumberOfBoots());
        Assert.Equal(0, s.GetTotalNumberOfPlays());
        Assert.True(s.GetHasBeenUpdated());
    }
}
