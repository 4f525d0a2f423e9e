/*
 * Drives session handling by sending focus losses and gains through the host's loop, then reads
 * the outcome from AnalyticsManager's static members and the debug provider's event list. Each
 * test boots the host first, because the launch itself opens the first session and records its
 * STARTED event. Session ids, times and the Zozidovi facade are static state, so the class belongs
 * to a named collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Collections;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace Hoplark.Tests.Analytics;

/// <summary>The analytics session through the start-up object's focus fan-out, on the manual clock.</summary>
[Collection("Global state")]
public class SessionTests : IDisposable
{
    readonly AnalyticsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    long Now => TLCore.Utils.TimeUtils.GetEpochTimeMills();

    /// <summary>
    /// The list is a snapshot, so it must be fetched again after each focus notice. Index 0 is the
    /// launch's STARTED event, and later notices append to it.
    /// </summary>
    List<Hashtable> Sessions() => m_host.Debug.EventList.Where(e => (string)e["event_info_type"] == "app_session").ToList();

    [Theory]
    [InlineData(120_000, true)]   // back within the window: same session
    [InlineData(120_001, false)]  // one millisecond later: a new session
    public void Resume_keeps_the_session_only_inside_the_window(long awayMs, bool same)
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var before = AnalyticsManager.SESSION_ID;
        Assert.Matches("^[0-9A-F]{32}$", before);

        m_host.Loop.NotifyFocus(false);
        long pausedAt = Now;
        // Dividing by 1000.0 keeps the fraction. Integer division would turn 120,001 ms into 120
        // seconds, and the second row would no longer fall outside the window.
        m_host.Clock.Advance(awayMs / 1000.0);
        m_host.Loop.NotifyFocus(true);

        Assert.Equal(same, AnalyticsManager.SESSION_ID == before);
        Assert.Matches("^[0-9A-F]{32}$", AnalyticsManager.SESSION_ID);
        // The start time moves to the moment of the resume in both rows, even when the id is kept,
        // while the end time stays at the pause.
        Assert.Equal(pausedAt + awayMs, AnalyticsManager.PREVIOUS_SESSION_START_TIME);
        Assert.Equal(pausedAt, AnalyticsManager.PREVIOUS_SESSION_END_TIME);
        Assert.Equal(AnalyticsManager.SESSION_ID, SessionIds.SessionId);
        Assert.Matches("^[0-9]+$", AnalyticsManager.ENGINE_SESSION_ID);
    }

    [Fact]
    public void A_pause_ends_the_session_with_play_and_ad_time_and_a_resume_starts_it_with_the_push_count()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var stats = Zozidovi.Core.GetUseStats();
        m_host.Clock.Advance(5);
        // Ad time runs from this event to the completed one, so the two-second advance between
        // them gives exactly 2000 ms. The five seconds before it count as play time.
        stats.HandleAdStartedEvent();
        m_host.Clock.Advance(2);
        stats.HandleAdCompletedEvent();
        // The count is set before the pause, yet the ENDED event carries no app_action_value. It
        // appears only in the STARTED event after the resume.
        Zozidovi.Core.SetInt(BucketCore.PUSH_NOTIFICATION_COUNT, 3);

        // The launch's own focus notice started the session.
        Assert.Equal("STARTED", Assert.Single(Sessions())["app_action_context"]);
        m_host.Loop.NotifyFocus(false);
        var ended = Sessions()[1];
        Assert.Equal("ENDED", ended["app_action_context"]);
        Assert.Equal(stats.GetSessionGameplayTime(), ended["app_play_time"]);
        Assert.True((long)ended["app_play_time"] >= 5000);
        Assert.Equal(2000L, ended["app_ad_time"]);
        Assert.False(ended.ContainsKey("app_action_value"));

        m_host.Clock.Advance(10);
        m_host.Loop.NotifyFocus(true);
        var started = Sessions()[2];
        Assert.Equal("STARTED", started["app_action_context"]);
        Assert.Equal(3, started["app_action_value"]);
        Assert.False(started.ContainsKey("app_play_time"));
    }

    [Fact]
    public void Two_pauses_give_two_ended_events_and_the_second_moves_the_end_time()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        m_host.Loop.NotifyFocus(false);
        m_host.Clock.Advance(1);
        // No resume comes in between, and the second loss is still recorded. The end time is then
        // one second later than the first pause.
        m_host.Loop.NotifyFocus(false);
        Assert.Equal(new[] { "STARTED", "ENDED", "ENDED" }, Sessions().Select(e => (string)e["app_action_context"]));
        Assert.Equal(Now, AnalyticsManager.PREVIOUS_SESSION_END_TIME);
    }

    [Fact]
    public void The_flush_on_pause_records_every_open_event_by_class_then_by_key()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var popupKey = Zozidovi.Analytics.AddEventWithKey(new PlayerPopupSchema("TestPopup"));
        // The cast makes the compile-time type OpenSchema, so the call is resolved for that type,
        // while the check further down looks the event up as GameOverStatsSchema.
        Zozidovi.Analytics.AddEvent((OpenSchema)new GameOverStatsSchema());
        Zozidovi.Analytics.GetOrJoinEvent<RewardAdOfferedSchema>().OfferedCount = 2;
        // Marks where the flush begins, so events recorded during the launch are skipped.
        int recorded = m_host.Debug.EventList.Count;

        m_host.Loop.NotifyFocus(false);
        var names = m_host.Debug.EventList.Skip(recorded).Select(e => (string)e["event_info_type"]);
        // The popup was opened first but comes last, because events held under a key follow those
        // held by class. The session event precedes them all.
        Assert.Equal(new[] { "app_session", "game_over_stats", "ad_reward_offered", "player_popup" }, names);
        Assert.Null(m_host.Manager.GetOpenEventWithKey<PlayerPopupSchema>(popupKey));
        Assert.Null(m_host.Manager.GetOpenEvent<GameOverStatsSchema>());
        // Second from the end is ad_reward_offered, whose OfferedCount of 2 is sent as
        // app_ad_value.
        Assert.Equal(2, m_host.Debug.EventList[^2]["app_ad_value"]);
    }
}
