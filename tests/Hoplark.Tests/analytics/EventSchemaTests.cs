/*
 * Checks what the event schemas write into their data: which values are accepted, under which key,
 * and when the common parameters are stamped. Most tests build a schema directly and read
 * GetDataDictionary; the one on common parameters goes through GetDataHastable, which adds the
 * values stamped at each recording. An AnalyticsHost is made for each test and disposed after it,
 * but only that same test starts the game, since it needs a player id that arrives late.
 */
using TLAnalytics.Analytics;
using TLCore;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Analytics;

[Collection("Global state")]
public class EventSchemaTests : IDisposable
{
    readonly AnalyticsHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The text before the comma picks the key in the test, and the value's boxed type decides the
    /// outcome. Nothing is widened: 5 as an int is refused under a long key, and 0.25f under a
    /// double key. NaN, the infinities and null are refused as well.
    /// </summary>
    public static TheoryData<string, object, bool> StoringCases => new()
    {
        { "long key, long", 5L, true },
        { "long key, int", 5, false },
        { "double key, double", 0.25, true },
        { "double key, float", 0.25f, false },
        { "double key, NaN", double.NaN, false },
        { "double key, infinity", double.NegativeInfinity, false },
        { "float key, float", 1.5f, true },
        { "float key, NaN", float.NaN, false },
        { "float key, infinity", float.PositiveInfinity, false },
        { "int key, text", "7", false },
        { "int key, none", null, false },
    };

    [Theory]
    [MemberData(nameof(StoringCases))]
    public void A_value_is_stored_only_under_a_key_of_its_exact_runtime_type_and_finite(string @case, object value, bool stored)
    {
        var e = new GameOverStatsSchema();
        string key;
        // "long key, int" gives "long key". The int cases reach the default branch, so a new kind
        // of key needs a branch of its own, or it would be tested against game_stage_score.
        switch (@case.Split(',')[0])
        {
            case "long key": e.SetDictValue<GameCurrencyAdjustment>(value); key = "game_currency_adjustment"; break;
            case "double key": e.SetDictValue<AppAdPublisherRevenue>(value); key = "app_ad_publisher_revenue"; break;
            case "float key": e.SetDictValue<GameStageDistance>(value); key = "game_stage_distance"; break;
            default: e.SetDictValue<GameStageScore>(value); key = "game_stage_score"; break;
        }
        Assert.Equal(stored, e.GetDataDictionary().ContainsKey(key));
        if (stored) Assert.Equal(value, e.GetDataDictionary()[key]);
    }

    [Fact]
    public void The_common_parameters_come_at_construction_and_the_recording_ones_at_each_recording()
    {
        // Start rather than Boot: the event has to be built while the player's registration is
        // still on its way.
        m_host.Start(m_host.FirehoseGroup(10));
        long created = TLCore.Utils.TimeUtils.GetEpochTimeMills();
        var e = new PlayerPopupSchema("Shop");
        // A copy, because GetDataDictionary hands out the event's own dictionary, which goes on
        // changing as the event is recorded.
        var atConstruction = new Dictionary<string, object>(e.GetDataDictionary());
        // Passes when the player id is missing or empty; only a non-empty text would mean it was
        // known too early.
        Assert.False(atConstruction.ContainsKey("game_player_id") && atConstruction["game_player_id"] is string { Length: > 0 });
        m_host.WaitForPlayerAndSettings();

        m_host.Clock.Advance(3);
        var first = e.GetDataHastable();
        long firstSubmitted = (long)first["event_info_submitted"];
        Assert.Equal(created, first["event_info_created"]);
        Assert.Equal(TLCore.Utils.TimeUtils.GetUTCOffsetHours(), first["event_info_timezone_offset"]);
        Assert.Equal(AnalyticsManager.ENGINE_SESSION_ID, first["app_session_id"]);
        Assert.Equal(AnalyticsManager.SESSION_ID, first["game_session_id"]);
        Assert.Equal("1.5.3.2076", first["game_device_version"]);
        Assert.Equal(BaseSchema.GAME_INFO_ID, first["game_info_id"]);
        Assert.Equal(Zozidovi.Server.GetPlayerID(), first["game_player_id"]);   // arrived after construction
        Assert.Equal(Zozidovi.Server.GetInstallID(), first["app_install_id"]);
        Assert.Equal(Zozidovi.Server.GetPlatformID(), first["game_device_platform"]);
        Assert.Equal(TLCore.Utils.VendorID.get, first["game_vendor_id"]);
        Assert.Equal("player_popup", first["event_info_type"]);
        Assert.False(first.ContainsKey("event_join_id"));   // never opened through the manager

        // Recorded again: a new submission time over the values stamped before.
        m_host.Clock.Advance(2);
        var second = e.GetDataHastable();
        // The clock moved 2 seconds, which is 2000 in these millisecond stamps, while the creation
        // time stays as it was.
        Assert.Equal(firstSubmitted + 2000, second["event_info_submitted"]);
        Assert.Equal(first["event_info_created"], second["event_info_created"]);
    }

    [Fact]
    public void Ad_setters_write_their_keys_and_a_stack_count_only_from_1()
    {
        var ad = new AdInterstitialSchema("mediation", "before_money_earned");
        // Zero is ignored and leaves the key out; 1 is the smallest count written.
        ad.SetStackCount(0);
        Assert.False(ad.GetDataDictionary().ContainsKey("app_ad_stack_count"));
        ad.SetStackCount(1);
        ad.SetInteractionRewarded();
        // An empty id is not stored, so the key is missing at the end rather than holding "".
        ad.SetAdUniqueID("");
        ad.SetBidUSD(0.5f);
        var t = ad.GetDataDictionary();
        Assert.Equal(1, t["app_ad_stack_count"]);
        Assert.Equal("rewarded", t["app_ad_type"]);
        Assert.Equal(0.5f, t["app_ad_bid_usd"]);
        Assert.Equal(("mediation", "before_money_earned", "ad_interstitial"), (t["app_ad_context"], t["app_ad_location"], t["event_info_type"]));
        Assert.False(t.ContainsKey("app_ad_unique_id"));
    }

    /// <summary>
    /// A screen of 1080 by 1920 has a diagonal of about 2202.9 pixels: 2202.9 / 420 gives 5.25
    /// inches and 2202.9 / 300 gives 7.34. A density of 0 reports 0 inches and MOBILE instead of
    /// dividing by it. The step from MOBILE to TABLET lies somewhere between the two sizes.
    /// </summary>
    [Theory]
    [InlineData(420f, 5.25f, "MOBILE")]
    [InlineData(300f, 7.34f, "TABLET")]
    [InlineData(0f, 0f, "MOBILE")]
    public void Player_created_reports_the_screen_diagonal_and_device_type(float dpi, float inches, string type)
    {
        // The window reports its size and density to the engine's screen.
        Engine.Screen.SetSize(1080, 1920);
        Engine.Screen.Dpi = dpi;
        Dictionary<string, object> t;
        try { t = new PlayerCreatedSchema("GB", new[] { "a", "b" }).GetDataDictionary(); }
        finally
        {
            // The screen is shared by the whole process, so it is put back even when the
            // constructor throws; otherwise later tests would see this size and density.
            Engine.Screen.SetSize(540, 960);
            Engine.Screen.Dpi = 160f;
        }
        Assert.Equal(inches, (float)t["game_device_screen_size"], 2);
        Assert.Equal(type, t["game_device_type"]);
        Assert.Equal("a,b", t["game_segment_id"]);
        Assert.Equal("GB", t["game_device_country"]);
        Assert.Equal("android", t["game_device_platform"]);
        Assert.Equal(1080, t["game_device_screen_width"]);
        // No segments, whether null or an empty array, is written as an empty text and not left
        // out.
        Assert.Equal("", new PlayerCreatedSchema("", null).GetDataDictionary()["game_segment_id"]);
        Assert.Equal("", new PlayerCreatedSchema(null, new string[0]).GetDataDictionary()["game_segment_id"]);
    }

    /// <summary>
    /// 2147483647 is the largest 32-bit integer and is kept; one more becomes -1. The value stays a
    /// long in both cases.
    /// </summary>
    [Theory]
    [InlineData(2147483647L, 2147483647L)]
    [InlineData(2147483648L, -1L)]
    public void An_impression_load_time_beyond_32_bits_is_written_as_minus_1(long loadTime, long written)
    {
        var e = new AdImpressionStandardSchema("m", "", "unit", "", "REWARDED", "", "USD", 0.0123, "", "", "", 2, "GB", "exact", "net", "", "{}", "", "", loadTime);
        var t = e.GetDataDictionary();
        Assert.Equal(written, t["app_ad_load_time"]);
        Assert.Equal(("ad_impression", 0.0123, 2), (t["event_info_type"], t["app_ad_publisher_revenue"], t["app_ad_group_priority"]));
        Assert.False(t.ContainsKey("app_ad_version"));
    }

    [Fact]
    public void Generic_event_numbers_its_parameters_from_0_to_4_and_joins_by_its_name()
    {
        var e = new GenericEvent();
        e.SetEventName("ad_show_rejected");
        // Parameters 5 and -1 lie just outside the range 0 to 4 and are ignored. The float below
        // has a valid number but is NaN, so no int or float key appears at all.
        e.SetIntParam(5, 1);
        e.SetIntParam(-1, 1);
        e.SetStringParam(0, "no_fill");
        e.SetFloatParam(4, float.NaN);
        e.SetBoolParam(2, true);
        var t = e.GetDataDictionary();
        Assert.Equal("no_fill", t["generic_string_0"]);
        Assert.Equal(true, t["generic_bool_2"]);
        Assert.DoesNotContain(t.Keys, k => k.StartsWith("generic_int") || k.StartsWith("generic_float"));
        Assert.Equal((0, 0), (t["game_level_value"], t["game_stage_value"]));
        Assert.Equal("ad_show_rejected", e.GetUniqueKeyForJoin());
        // Renaming after the join key was read leaves that key at the first name, so the event
        // still joins with the others of that name.
        e.SetEventName("renamed");
        Assert.Equal("ad_show_rejected", e.GetUniqueKeyForJoin());
    }

    /// <summary>
    /// Only the soft currency carries its code: "coin" gives soft_currency_coin, an empty code adds
    /// no trailing underscore, and the hard currency leaves out "gem".
    /// </summary>
    [Theory]
    [InlineData(CurrencyTransactionSchema.CurrencyType.SOFT, "coin", "soft_currency_coin")]
    [InlineData(CurrencyTransactionSchema.CurrencyType.SOFT, "", "soft_currency")]
    [InlineData(CurrencyTransactionSchema.CurrencyType.HARD, "gem", "hard_currency")]
    public void A_currency_transaction_names_its_currency(CurrencyTransactionSchema.CurrencyType type, string code, string written)
    {
        var t = new CurrencyTransactionSchema(type, code, 25L, 125L, "reward").GetDataDictionary();
        Assert.Equal((written, 25L, 125L, "reward"), (t["game_currency_type"], t["game_currency_adjustment"], t["game_currency_balance"], t["game_currency_context"]));
    }

    [Fact]
    public void Enum_values_are_written_by_their_names()
    {
        // The case of the written name differs by schema: the interaction's action stays in
        // capitals, while the progress state, the acceptance and the outcome below are written in
        // lower case.
        Assert.Equal("TOGGLED", new PlayerInteractionSchema("music", PlayerInteractionSchema.InteractionAction.TOGGLED, 1).GetDataDictionary()["app_action_type"]);
        Assert.Equal("complete", new GameLevelProgressSchema(3, 2, GameLevelProgressSchema.ProgressState.COMPLETE).GetDataDictionary()["game_stage_context"]);
        Assert.Equal("rejected", new PlayerNotificationSchema(PlayerNotificationSchema.PushNotificationAcceptance.REJECTED).GetDataDictionary()["app_action_context"]);
        var stats = new GameOverStatsSchema();
        stats.SetGameStageOutcome(GameOverStatsSchema.CompletedStatus.SKIPPED);
        Assert.Equal("skipped", stats.GetDataDictionary()["game_stage_outcome"]);
        var offered = new RewardAdOfferedSchema();
        // Reads as 0 before anything was set, so a caller can count up from it without a check.
        Assert.Equal(0, offered.OfferedCount);
        offered.OfferedCount = 4;
        Assert.Equal(4, offered.GetDataDictionary()["app_ad_value"]);
    }
}
