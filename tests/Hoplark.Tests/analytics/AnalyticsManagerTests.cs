/*
 * Checks how the analytics manager holds, joins, keys, closes and records events, and how it
 * passes them on to its providers. Most tests boot the game through AnalyticsHost, act through the
 * facade or the manager, and read the result from the debug provider's event list. Since start-up
 * records events too, a test that counts first notes the list's length and looks only at what came
 * later. The tests on the install event and on a failing provider build managers of their own, so
 * that they control which providers are registered.
 */
using System.Collections;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;

namespace Hoplark.Tests.Analytics;

/// <summary>Open, closed, keyed and debug events and the install event, through the facade of a started game.</summary>
[Collection("Global state")]
public class AnalyticsManagerTests : IDisposable
{
    readonly AnalyticsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    AnalyticsManager Manager => m_host.Manager;

    /// <summary>
    /// The types of the events recorded after the first count ones, oldest first. The debug
    /// provider drops its oldest entries at MAX_EVENTS, so a remembered count is valid only while
    /// the list stays below that cap.
    /// </summary>
    List<string> RecordedSince(int count) => m_host.Debug.EventList.Skip(count).Select(e => (string)e["event_info_type"]).ToList();

    /// <summary>
    /// Null when the event carries no join id, because a Hashtable answers null for a missing key.
    /// </summary>
    static string JoinId(Hashtable e) => e["event_join_id"] as string;

    [Fact]
    public void A_closed_event_is_recorded_at_once_and_an_open_one_when_it_is_closed()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        int n = m_host.Debug.EventList.Count;
        Zozidovi.Analytics.AddEvent(new ProgressionSchema("jump"));
        Assert.Equal(new[] { "progression" }, RecordedSince(n));

        var stats = new GameOverStatsSchema("l", 1, "s", 2);
        // The cast picks the overload that holds the event until it is closed; the single recorded
        // event below shows that opening records nothing.
        Zozidovi.Analytics.AddEvent((OpenSchema)stats);
        Assert.Same(stats, Manager.GetOpenEvent<GameOverStatsSchema>());
        Assert.Single(RecordedSince(n));
        stats.SetGameStageDistance(12.5f);   // the opener keeps writing into the held event
        Zozidovi.Analytics.CloseEvent<GameOverStatsSchema>();
        Assert.Equal(new[] { "progression", "game_over_stats" }, RecordedSince(n));
        // The distance was set after the event was opened, so the manager must hold the caller's
        // own instance and read it at closing.
        Assert.Equal(12.5f, m_host.Debug.EventList[^1]["game_stage_distance"]);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", JoinId(m_host.Debug.EventList[^1]));

        Zozidovi.Analytics.CloseEvent<GameOverStatsSchema>();   // none open: nothing
        Assert.Equal(2, RecordedSince(n).Count);
    }

    [Fact]
    public void A_second_open_of_a_held_class_is_not_kept_and_leaves_the_held_join_id()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var first = new GameOverStatsSchema();
        Manager.AddOpenEvent(first);
        // Read before the second open, so that a join id overwritten by it would show up in the
        // comparison after the close.
        var joinId = JoinId(first.GetDataHastable());
        var second = new GameOverStatsSchema();
        Manager.AddOpenEvent(second);
        Assert.Same(first, Manager.GetOpenEvent<GameOverStatsSchema>());
        Manager.CloseOpenEvent<GameOverStatsSchema>();
        Assert.Equal(joinId, JoinId(m_host.Debug.EventList[^1]));
    }

    [Fact]
    public void Get_or_join_makes_one_event_that_joins_the_last_join_id_of_its_key()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var made = Zozidovi.Analytics.GetOrJoinEvent<GameOverStatsSchema>();
        Assert.Same(made, Zozidovi.Analytics.GetOrJoinEvent<GameOverStatsSchema>());
        Assert.Null(JoinId(made.GetDataHastable()));   // nothing of its key was ever opened

        int key = Zozidovi.Analytics.AddEventWithKey(new PlayerPopupSchema("Shop"));
        var opened = Manager.GetOpenEventWithKey<PlayerPopupSchema>(key);
        // Nothing is held under 40, so this makes a new event. It has no pop-up type yet; the type
        // set on the next line is what links it to the opened "Shop" event, so the join id has to
        // be looked up after that.
        var joined = Zozidovi.Analytics.GetOrJoinEventWithKey<PlayerPopupSchema>(40);
        joined.SetPopupType("Shop");
        Assert.NotNull(JoinId(opened.GetDataHastable()));
        Assert.Equal(JoinId(opened.GetDataHastable()), JoinId(joined.GetDataHastable()));
        var other = new PlayerPopupSchema("Settings");
        Zozidovi.Analytics.AddEventWithKey(other);
        // The pop-up type is part of what is joined on: "Settings" gets a join id apart from that
        // of "Shop".
        Assert.NotEqual(JoinId(opened.GetDataHastable()), JoinId(other.GetDataHastable()));
    }

    [Fact]
    public void Keys_count_up_from_0_and_a_taken_key_answers_minus_1_without_moving()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        Assert.Equal(0, Manager.AddOpenEventWithKey(new PlayerPopupSchema("A")));
        Assert.Equal(1, Manager.AddOpenEventWithKey(new PlayerPopupSchema("B")));
        Assert.Equal(2, Manager.AddOpenEventWithKey(new PlayerPopupSchema("C")));
        // Takes key 3, the next one the counter would hand out, without moving the counter.
        var squatter = Manager.GetOpenOrJoinEventWithKey<PlayerPopupSchema>(3);
        var heldJoinId = JoinId(Manager.GetOpenEventWithKey<PlayerPopupSchema>(0).GetDataHastable());
        Assert.Equal(-1, Manager.AddOpenEventWithKey(new PlayerPopupSchema("A")));   // not kept, so it leaves "A"'s join id
        // The counter still stands at 3 after the first refusal. Had it moved on, this event would
        // have been given 4 instead of -1.
        Assert.Equal(-1, Manager.AddOpenEventWithKey(new PlayerPopupSchema("E")));
        Assert.Equal(heldJoinId, JoinId(Manager.GetOpenEventWithKey<PlayerPopupSchema>(0).GetDataHastable()));
        Assert.Same(squatter, Manager.GetOpenEventWithKey<PlayerPopupSchema>(3));
        // Closing frees key 3, and the next keyed event gets exactly that number.
        Manager.CloseOpenEventWithKey<PlayerPopupSchema>(3);
        Assert.Equal(3, Manager.AddOpenEventWithKey(new PlayerPopupSchema("F")));
    }

    [Fact]
    public void A_key_holding_another_class_is_neither_closed_nor_recorded_and_get_or_join_replaces_it()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        int key = Manager.AddOpenEventWithKey(new PlayerPopupSchema("A"));
        int n = m_host.Debug.EventList.Count;
        // The key is taken but holds a pop-up event, so closing it as another class must leave it
        // open and record nothing.
        Manager.CloseOpenEventWithKey<GameOverStatsSchema>(key);
        Assert.Empty(RecordedSince(n));
        Assert.NotNull(Manager.GetOpenEventWithKey<PlayerPopupSchema>(key));

        // Unlike the close above, asking for another class under a taken key puts a new event in
        // the place of the held one.
        var replacement = Manager.GetOpenOrJoinEventWithKey<GameOverStatsSchema>(key);
        Assert.Same(replacement, Manager.GetOpenEventWithKey<GameOverStatsSchema>(key));
        Manager.FlushSession();
        Assert.Equal(new[] { "game_over_stats" }, RecordedSince(n));   // the replaced pop-up event is never recorded
    }

    [Fact]
    public void Debug_events_are_held_only_in_debug_mode()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var rejected = new GenericEvent();
        rejected.SetEventName("ad_show_rejected");
        Assert.Equal(-1, Zozidovi.Analytics.AddDebugEventWithKey(rejected));
        // Outside debug mode the event is dropped rather than held, so the lookup that follows
        // finds nothing.
        Zozidovi.Analytics.AddDebugEvent(new GameOverStatsSchema());
        Assert.Null(Manager.GetOpenEvent<GameOverStatsSchema>());

        // Changed on the live settings object without a restart: the manager has to read the flag
        // when a debug event is added, not once at start-up.
        Zozidovi.GameSettings.GetGameSettings().firehoseSettings.debugMode = true;
        int key = Zozidovi.Analytics.AddDebugEventWithKey(rejected);
        Assert.True(key >= 0);
        Assert.Same(rejected, Manager.GetOpenEventWithKey<GenericEvent>(key));
        Zozidovi.Analytics.AddDebugEvent(new GameOverStatsSchema());
        Assert.NotNull(Manager.GetOpenEvent<GameOverStatsSchema>());
    }

    [Fact]
    public void Player_install_is_marked_sent_only_once_a_provider_took_it()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        Assert.Single(m_host.Debug.EventList, e => (string)e["event_info_type"] == "player_install");
        var settings = Zozidovi.GameSettings.GetGameSettings().firehoseSettings;
        // Boot has already sent the install event and set this flag. Clearing it lets the managers
        // built below behave as on a first run.
        Zozidovi.Core.SetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, false);

        // Batching switched off when the manager starts: no provider, every event goes nowhere, the flag stays.
        settings.enabled = false;
        var off = new AnalyticsManager();
        off.Initialize(null, null);
        Assert.Empty(off.Providers);
        off.AddInstantEvent(new ProgressionSchema("dropped"));
        // The default is true, so a false answer proves that the flag is stored and was left
        // unset, not that the key is missing.
        Assert.False(Zozidovi.Core.GetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, true));

        settings.enabled = true;
        var on = new AnalyticsManager();
        on.Initialize(null, null);
        Assert.Equal(new[] { typeof(FirehoseProvider), typeof(DebugProvider) }, on.Providers.Select(p => p.GetType()));
        var debug = on.Providers.OfType<DebugProvider>().Single();
        var install = Assert.Single(debug.EventList, e => (string)e["event_info_type"] == "player_install");
        Assert.Equal("android", install["game_device_platform"]);
        Assert.True(Zozidovi.Core.GetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, false));

        // With the flag now set, a third manager finds nothing to send and its debug provider
        // stays empty.
        var again = new AnalyticsManager();
        again.Initialize(null, null);
        Assert.Empty(again.Providers.OfType<DebugProvider>().Single().EventList);
    }

    /// <summary>
    /// Throws from each call that the manager forwards to it in the test below, while starting a
    /// session does nothing.
    /// </summary>
    sealed class FailingProvider : BaseProvider
    {
        public override void StartSession() { }
        public override void FlushSession() => throw new InvalidOperationException("flush");
        protected override void LogEventInternal(BaseSchema schema) => throw new InvalidOperationException("log");
        public override void AppSuspendHasBegun(bool suspend) => throw new InvalidOperationException("suspend");
    }

    [Fact]
    public void A_failing_provider_does_not_stop_the_next_one()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var manager = new AnalyticsManager();
        var debug = new DebugProvider();
        // Registered ahead of the debug provider, so an exception that escaped the manager's loop
        // would keep the event from reaching the second one.
        manager.RegisterProvider(new FailingProvider());
        manager.RegisterProvider(debug);
        manager.AddInstantEvent(new ProgressionSchema("a"));
        manager.AddOpenEvent(new GameOverStatsSchema());
        manager.AppSuspendHasBegun(true);
        manager.FlushSession();
        // A null event must neither throw nor add an entry. The open event also appears just once,
        // although both the suspend and the flush came after it.
        manager.LogEvent(null);
        Assert.Equal(new[] { "progression", "game_over_stats" }, debug.EventList.Select(e => (string)e["event_info_type"]));
    }

    [Fact]
    public void The_debug_provider_keeps_only_the_latest_events()
    {
        m_host.Boot(m_host.FirehoseGroup(10));
        var debug = new DebugProvider();
        // Five events more than the cap: values 0 to 4 fall out, so the list starts at 5 and ends
        // at MAX_EVENTS + 4.
        for (int i = 0; i < DebugProvider.MAX_EVENTS + 5; i++)
        {
            var e = new ProgressionSchema("item");
            e.SetValue(i);
            debug.LogEvent(e);
        }
        Assert.Equal(DebugProvider.MAX_EVENTS, debug.EventList.Count);
        Assert.Equal(5, Convert.ToInt32(debug.EventList[0]["app_action_value"]));
        Assert.Equal(DebugProvider.MAX_EVENTS + 4, Convert.ToInt32(debug.EventList[^1]["app_action_value"]));
    }
}
