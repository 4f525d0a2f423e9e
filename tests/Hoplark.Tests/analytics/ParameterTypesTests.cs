/*
 * Checks the analytics parameter classes against a hand-written table of keys grouped by value
 * type. Expected() flattens the table and the unused keys into pairs of key and type, which are
 * compared with what the instances in s_allKeys report about themselves. The other tests pin the
 * keys of irregularly named classes, the instance cache behind GetParameterType, and the names
 * that generic parameters build from their type and index. A key added to the classes needs an
 * entry here too, and the total of 124 changes if it goes in the event table.
 */
using TLAnalytics.Analytics;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace Hoplark.Tests.Analytics;

public class ParameterTypesTests
{
    // The keys that events use, by value type, as the event record lists them (124), written out here
    // independently of the key list the build turns into classes.
    static readonly (Type type, string keys)[] s_eventKeys =
    {
        (typeof(int), """
            app_action_value app_ad_group_priority app_ad_impressions_count app_ad_partition_index app_ad_stack_count
            app_ad_stage_index app_ad_value app_attribution_value app_campaign_impression_index event_info_timezone_offset
            game_boot_count game_device_screen_height game_device_screen_width game_device_system_memory game_item_value
            game_level_value game_stage_count game_stage_env_object_count game_stage_env_object_damage game_stage_env_object_health
            game_stage_player_object_count game_stage_player_object_health game_stage_position game_stage_score game_stage_value
            """),
        (typeof(long), """
            app_ad_load_time app_ad_time app_play_time event_info_created event_info_submitted
            game_currency_adjustment game_currency_balance game_stage_duration
            """),
        (typeof(float), """
            app_ad_bid_usd app_attribution_cummulative app_campaign_bid app_campaign_ltv app_campaign_min_bid
            app_campaign_probability app_user_ltv game_device_screen_dpi game_device_screen_size game_settings_duration
            game_stage_distance game_stage_progression
            """),
        (typeof(double), """
            app_ad_publisher_revenue
            """),
        (typeof(bool), """
            app_action_accepted app_ad_no_fill app_ad_simulation game_settings_received game_stage_reward_used
            """),
        (typeof(string), """
            app_action_context app_action_id app_action_type app_ad_context app_ad_country
            app_ad_currency app_ad_data app_ad_group_id app_ad_group_name app_ad_group_type
            app_ad_id app_ad_impression_id app_ad_location app_ad_mopub_json app_ad_network_name
            app_ad_network_placement_id app_ad_precision app_ad_provider app_ad_type app_ad_unique_id
            app_ad_unit_format app_ad_unit_id app_ad_unit_name app_ad_version app_attribution_context
            app_attribution_type app_campaign_id app_campaign_tenjin_campaign_name app_campaign_type app_creative_id
            app_creative_stage_type app_creative_stage_url app_creative_target_game_id app_install_id app_session_id
            event_info_type event_join_id game_advertiser_id game_appsflyer_id game_currency_context
            game_currency_type game_device_country game_device_model game_device_os game_device_platform
            game_device_processor_type game_device_type game_device_version game_info_id game_item_context
            game_item_type game_level_context game_level_id game_level_type game_ml_name
            game_ml_question game_ml_treatment_group game_ml_value game_player_id game_segment_id
            game_session_id game_stage_context game_stage_env_object_id game_stage_env_object_type game_stage_id
            game_stage_item game_stage_outcome game_stage_player_object_id game_stage_player_object_type game_stage_reward_id
            game_stage_reward_type game_stage_type game_vendor_id
            """),
    };

    /// <summary>
    /// These keys have parameter classes but are not in the event record. Keeping them apart lets
    /// the total of 124 cover the event keys alone, while the comparison with the classes still
    /// includes them.
    /// </summary>
    static readonly (string key, Type type)[] s_unusedKeys =
    {
        ("game_load_duration", typeof(float)), ("game_stage_balance", typeof(int)), ("game_stage_player_object_damage", typeof(int)),
    };

    /// <summary>
    /// A null separator array splits on white space, line breaks included, so the raw strings can
    /// be wrapped freely. The cast to char[] selects the overload, as a bare null would be
    /// ambiguous. Each word is paired with the type of its group.
    /// </summary>
    static IEnumerable<(string key, Type type)> Expected() =>
        s_eventKeys.SelectMany(g => g.keys.Split((char[])null, StringSplitOptions.RemoveEmptyEntries).Select(k => (k, g.type))).Concat(s_unusedKeys);

    [Fact]
    public void Every_key_has_one_class_with_its_value_type()
    {
        // Guards the table itself against a lost or extra word: 25 int, 8 long, 12 float, 1
        // double, 5 bool and 73 string keys make 124. Expected() yields 127 with the three unused
        // keys, which are subtracted again.
        Assert.Equal(124, Expected().Count() - s_unusedKeys.Length);
        // Both sides are sorted by ordinal comparison, so neither declaration order nor culture
        // matters. The lists are then compared pair by pair, and a missing key, a duplicate or a
        // wrong value type makes them differ.
        var generated = s_allKeys.Select(p => (p.Name(), p.Type())).OrderBy(p => p.Item1, StringComparer.Ordinal).ToList();
        Assert.Equal(Expected().OrderBy(p => p.key, StringComparer.Ordinal).ToList(), generated);
        // One class per key, each nested in the family and made once.
        Assert.Equal(s_allKeys.Length, s_allKeys.Select(p => p.GetType()).Distinct().Count());
        Assert.All(s_allKeys, p => Assert.Equal(typeof(AnalyticParameterTypes), p.GetType().DeclaringType));
    }

    /// <summary>
    /// The rows pick names where splitting at capitals is not enough. Runs such as OS, DPI and ML
    /// count as one word, and AppsFlyer becomes the single word appsflyer. Others differ in the
    /// words themselves: AppAdBid maps to app_ad_bid_usd and EventJointID to event_join_id. Each
    /// class is created by reflection, so it needs a public constructor without parameters.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameDeviceOS), "game_device_os")]
    [InlineData(typeof(GameDeviceScreenDPI), "game_device_screen_dpi")]
    [InlineData(typeof(GameMLTreatmentGroup), "game_ml_treatment_group")]
    [InlineData(typeof(GameAppsFlyerID), "game_appsflyer_id")]
    [InlineData(typeof(AppAdBid), "app_ad_bid_usd")]
    [InlineData(typeof(EventJointID), "event_join_id")]
    [InlineData(typeof(AppAdUniqueId), "app_ad_unique_id")]
    [InlineData(typeof(GameSegmentId), "game_segment_id")]
    [InlineData(typeof(AppCampaignTenjinCampaignName), "app_campaign_tenjin_campaign_name")]
    [InlineData(typeof(AppAdPublisherRevenue), "app_ad_publisher_revenue")]
    public void Class_names_follow_the_naming_rule_and_its_exceptions(Type parameter, string key) =>
        Assert.Equal(key, ((BaseParameterType)Activator.CreateInstance(parameter)!).Name());

    [Fact]
    public void The_cache_answers_one_instance_per_class()
    {
        // Assert.Same compares references, so two equal but separate objects would fail.
        Assert.Same(GetParameterType<GameStageDistance>(), GetParameterType<GameStageDistance>());
        // Each closed generic type counts as a class of its own, so the int and bool forms must
        // not share a cache entry.
        Assert.NotSame(GetParameterType<GenericParameter0<int>>(), GetParameterType<GenericParameter0<bool>>());
    }

    /// <summary>
    /// The name is built from a word for the type and the index, so int with 0 gives generic_int_0.
    /// The double row shows the fallback word for a type without one of its own; Type() still
    /// reports double there.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), 0, "generic_int_0")]
    [InlineData(typeof(string), 4, "generic_string_4")]
    [InlineData(typeof(float), 1, "generic_float_1")]
    [InlineData(typeof(bool), 3, "generic_bool_3")]
    [InlineData(typeof(double), 2, "generic_unkown_2")]
    public void Generic_parameters_name_their_type_and_index(Type type, int index, string name)
    {
        // The type argument is known only at run time, so the generic class is closed over it by
        // reflection and the index is passed to the constructor.
        var parameter = (BaseParameterType)Activator.CreateInstance(typeof(GenericParameter<>).MakeGenericType(type), index)!;
        Assert.Equal(name, parameter.Name());
        Assert.Equal(type, parameter.Type());
        // The numbered class supplies its index itself, so the caller gives only the type. This
        // check does not depend on the row.
        Assert.Equal("generic_bool_3", new GenericParameter3<bool>().Name());
    }
}
