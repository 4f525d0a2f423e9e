/*
 * Checks the player pop-up analytics event: which table keys its typed parameters fill, how values
 * of the wrong type are treated, and how events are tied together by a join id. An event collects
 * values from its construction on, and GetDataDictionary adds those known only at submission.
 * TestHost supplies the held clock, so both timestamps are exact.
 */
using TLAnalytics.Analytics;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Foundation;

public class SchemaTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_pop_up_event_carries_its_type_close_type_and_common_parameters()
    {
        SessionIds.SessionId = "session-1";
        m_host.Now = 1_000;
        // The creation time is taken here, at 1000; moving the clock to 2000 before the table is
        // built separates it from the submission time.
        var e = new PlayerPopupSchema("TLCore.UI.PopUpInfo");
        Assert.False(e.HasSetCloseType());
        e.SetCloseType("Close");
        Assert.True(e.HasSetCloseType());
        m_host.Now = 2_000;
        var table = e.GetDataDictionary();
        Assert.Equal("player_popup", table["event_info_type"]);
        Assert.Equal("TLCore.UI.PopUpInfo", table["app_action_type"]);
        Assert.Equal("Close", table["app_action_context"]);
        Assert.Equal(1_000L, table["event_info_created"]);
        Assert.Equal(2_000L, table["event_info_submitted"]);
        Assert.Equal("session-1", table["game_session_id"]);
        Assert.Equal("1.5.3.2076", table["game_device_version"]);
        Assert.False(table.ContainsKey("game_player_id"));   // no backend player yet
    }

    [Fact]
    public void A_value_of_another_type_is_dropped()
    {
        var e = new PlayerPopupSchema();
        // The parameter holds an int, so the long 5 is dropped without an exception, as is the
        // null, and the read gives 0.
        e.SetDictValue<AppActionValue>(5L);
        e.SetDictValue<AppActionValue>(null);
        Assert.Equal(0, e.GetDictValue<AppActionValue, int>());
        e.SetValue(5);
        Assert.Equal(5, e.GetDictValue<AppActionValue, int>());
        Assert.Same(GetParameterType<AppActionValue>(), GetParameterType<AppActionValue>());
    }

    [Fact]
    public void A_type_changed_after_opening_joins_under_the_new_type()
    {
        var opened = new PlayerPopupSchema("A");
        opened.SetAsNewInstance();
        var renamed = new PlayerPopupSchema("B");
        renamed.SetAsNewInstance();
        var later = new PlayerPopupSchema("A");
        // No SetAsNewInstance follows, so the event must pick up the id already opened for "B",
        // not the one for "A" it was constructed with.
        later.SetPopupType("B");
        Assert.Equal(renamed.GetDataDictionary()["event_join_id"], later.GetDataDictionary()["event_join_id"]);
        Assert.NotEqual(opened.GetDataDictionary()["event_join_id"], later.GetDataDictionary()["event_join_id"]);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", (string)later.GetDataDictionary()["event_join_id"]);
    }
}
