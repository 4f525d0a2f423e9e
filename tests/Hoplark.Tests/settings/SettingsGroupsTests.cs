/*
 * Checks that settings groups start at their expected defaults, fill their fields from the right
 * JSON keys and list those keys in order. The defaults test runs once per type in s_groups;
 * DefaultFor finds the expected value in s_defaults, or falls back to zero, false or null. Most
 * other tests parse small JSON tables through ParseResponse and read the fields, and the last
 * covers when a received document may replace the cached one. A new group needs an entry in
 * s_groups, plus one in s_defaults for each field that starts at something else.
 */
using System.Reflection;
using Engine.Storage;
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLServer.Server;
using GDPR = TLGameSettings.GameSettings.GDPR;

namespace Hoplark.Tests.Settings;

public class SettingsGroupsTests
{
    /// <summary>
    /// Feeds GroupTypes, so a type left out is not checked for its defaults. Each entry needs a
    /// public parameterless constructor, since the test makes it with Activator.CreateInstance.
    /// GameSettings itself is absent: a new one already holds nested groups, which a separate test
    /// covers.
    /// </summary>
    static readonly Type[] s_groups =
    {
        typeof(AdPlacementProviderWaterfall), typeof(AdSettings), typeof(InterstitialLocation), typeof(RewardAdBlockerSettings),
        typeof(SplashInterstitialSettings), typeof(WaterfallDataSettings), typeof(AdTypes), typeof(Waterfall), typeof(AdSettingsIronSource),
        typeof(CrossPromotionSettings), typeof(XPromoSettings), typeof(FirehoseSettings), typeof(GameSettings.AppsFlyerAttributionSettings),
        typeof(CustomEventSettings), typeof(GameSettings.TenjinAttributionSettings), typeof(AnalyticsSamplingSettings),
        typeof(AnalyticsSamplingSettings.List), typeof(ForceConnectionSettings), typeof(GDPR), typeof(TLIDFASettings), typeof(Links),
        typeof(PushNotificationInfo), typeof(PushNotificationSettings), typeof(RatingsSettings), typeof(WebImageSettings),
        typeof(LoadGameSettings), typeof(HuqSettings), typeof(MutationHistorySettings), typeof(OrvelSettings),
        typeof(GameSettings.ChunkSettings), typeof(GameSettings.GameplaySettings), typeof(GameSettings.PrizeBoxSettings),
        typeof(GameSettings.CosmeticSettings), typeof(GameSettings.CosmeticSettings.OrderableClientID), typeof(GameSettings.ProgressRewardSettings),
        typeof(GameSettings.HatSettings), typeof(GameSettings.HatSettings.HatObject), typeof(GameSettings.HeightCapSettings),
        typeof(GameSettings.ChestSettings), typeof(TimescaleBoostSettings), typeof(GameSettings.AdmixGameSetting), typeof(QTESettings),
        typeof(GameSettings.UpgradeSettings), typeof(GameSettings.UpgradeSettings.Cost), typeof(GameSettings.UpgradeSettings.Value),
        typeof(GameSettings.UpgradeSettings.LevelCapSettings), typeof(GameSettings.VideoRewardButtonSettings),
        typeof(UpgradeGameSettings), typeof(UpgradeGameSettings.JumpUpgrade), typeof(UpgradeGameSettings.Jetpack),
        typeof(UpgradeGameSettings.Offline), typeof(UpgradeGameSettings.OfflineNotifications), typeof(UpgradeGameSettings.Cost),
    };

    /// <summary>
    /// Order matters: the defaults test and the new-document test both compare this list element by
    /// element.
    /// </summary>
    static readonly string[] s_euCountries =
        "GB BE BG HR CY CZ DK EE FI FR DE GR HU IE IT LV LT LU MT NL PL PT RO SK SI ES SE CH AT".Split(' ');

    // Every field not listed here starts at 0, false or null.
    static readonly Dictionary<string, object> s_defaults = new()
    {
        ["AdSettings.regularBannersEnabled"] = true,
        ["XPromoSettings.privacyURL"] = "",
        ["GDPR.euCountries"] = s_euCountries,
        ["GDPR.showGDPRReminderEveryX"] = 2,
        ["GDPR.interstitialGlobalCoolDownNoConsentMultiplier"] = 1.0f,
        ["TLIDFASettings.enabled"] = true,
        ["TLIDFASettings.showOnBoot"] = true,
        ["TLIDFASettings.softForceAccept"] = true,
        ["TLIDFASettings.showSoftMessage"] = true,
        ["TLIDFASettings.useTovrelStyleOnSoft"] = true,
        ["TLIDFASettings.showOnOldOS"] = true,
        ["RatingsSettings.ratingReviewThreshold"] = 4,
        ["RatingsSettings.showAfterXGames"] = 2,
        ["LoadGameSettings.timeoutOnSubsequentBoots"] = 1000L,
        ["MutationHistorySettings.defaultTimeOut"] = 10,
        ["MutationHistorySettings.defaultPositiveMutationsCount"] = 10,
        ["GameSettings+CosmeticSettings.unlockEveryLevel"] = 3,
        ["GameSettings+CosmeticSettings.timeBeforeMissOutShown"] = 1000,
        ["GameSettings+PrizeBoxSettings.prizeOrderScalar"] = 1.0f,
        ["GameSettings+UpgradeSettings.order"] = -1,
        ["GameSettings+UpgradeSettings+Cost.numberOfUpgradesUnaffordableBeforeFreeOffer"] = -1,
        ["GameSettings+UpgradeSettings+Cost.attemptsWhilstAvailableBeforeUpgradeHint"] = -1,
        ["GameSettings+UpgradeSettings+Cost.freeUpgradeAfterUpgradingChance"] = 100,
    };

    /// <summary>
    /// Builds the lookup key from the declaring type's full name without its namespace. Reflection
    /// joins nested types with "+", so the Cost class inside UpgradeSettings gives
    /// "GameSettings+UpgradeSettings+Cost", then a point and the field name, and is not mixed up
    /// with UpgradeGameSettings+Cost. A misspelled key in s_defaults is not reported as such; its
    /// field is just expected at zero, false or null.
    /// </summary>
    static object DefaultFor(FieldInfo field)
    {
        var type = field.DeclaringType!;
        var name = type.Namespace == null ? type.FullName : type.FullName!.Substring(type.Namespace.Length + 1);
        if (s_defaults.TryGetValue(name + "." + field.Name, out var value)) return value;
        return field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
    }

    /// <summary>
    /// Boxed numbers are equal only when their types match too, so a long field needs 1000L in
    /// s_defaults and not 1000. Equals compares arrays by reference, hence the element-by-element
    /// second test; two nulls already pass the first.
    /// </summary>
    static bool Same(object expected, object actual) =>
        Equals(expected, actual) || (expected is Array e && actual is Array a && e.Cast<object>().SequenceEqual(a.Cast<object>()));

    public static IEnumerable<object[]> GroupTypes() => s_groups.Select(t => new object[] { t });

    [Theory]
    [MemberData(nameof(GroupTypes))]
    public void A_new_group_starts_at_its_listed_defaults_and_zero_false_or_null_otherwise(Type group)
    {
        var made = Activator.CreateInstance(group)!;
        // DeclaredOnly leaves out inherited fields, and without the Static flag constants and
        // static fields are skipped too.
        foreach (var field in group.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            Assert.True(Same(DefaultFor(field), field.GetValue(made)), $"{group.Name}.{field.Name} starts at {field.GetValue(made)}");
    }

    [Fact]
    public void A_new_document_holds_only_the_consent_and_rating_groups()
    {
        var settings = new GameSettings();
        Assert.Equal("default", settings.abGroup);
        Assert.Equal(s_euCountries, settings.gdpr.euCountries);
        Assert.Equal((4, 2), (settings.ratingsSettings.ratingReviewThreshold, settings.ratingsSettings.showAfterXGames));
        // Lists the reference-type fields that are set in a new document. Strings are left out
        // because abGroup starts at "default", which is no group. A group that begins to be
        // created up front will show up here by name.
        var present = typeof(GameSettings).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.GetValue(settings) != null).Select(f => f.Name);
        Assert.Equal(new[] { "gdpr", "ratingsSettings" }, present);
        Assert.Equal(0, settings.GetInterstitialGlobalCoolDown());   // no ad settings: no cool-down rather than a crash
        // A call on null that returns false can only be an extension method, so callers may ask
        // without first checking that the ratings group exists.
        Assert.False(((RatingsSettings)null).GetRatingEnabled());
    }

    /// <summary>
    /// In each row the JSON key differs from the name of its field. One object is filled through
    /// the key and a second is offered the field name, so changing either spelling to match the
    /// other breaks the test.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameSettings), "analyticsSampling", "analitycsSamplingSettings")]
    [InlineData(typeof(GameSettings), "crossPromotionGlobalSettings", "crossPromotionSettings")]
    [InlineData(typeof(GameSettings), "adMixSettings", "admixGameSetting")]
    [InlineData(typeof(CrossPromotionSettings), "imageBackupDisplayTime", "ambientImageBackupDisplayTime")]
    [InlineData(typeof(GameSettings.AppsFlyerAttributionSettings), "customEventsSettings", "customEventSettings")]
    [InlineData(typeof(Waterfall), "ad_unit", "adUnit")]
    public void Odd_keys_fill_their_fields_and_the_field_names_fill_nothing(Type group, string key, string fieldName)
    {
        var field = group.GetField(fieldName)!;
        // Picks JSON that the field's type accepts and that differs from its default: adUnit is
        // sent as {"ad_unit": "x"}, a long gets 3000, an array gets one empty object, and a nested
        // group gets an empty object.
        object value = field.FieldType == typeof(string) ? "\"x\"" : field.FieldType == typeof(long) ? "3000" : field.FieldType.IsArray ? "[{}]" : "{}";
        var filled = (ServerObjectBase)Activator.CreateInstance(group)!;
        filled.ParseResponse(JsonTables.ParseTable($"{{\"{key}\": {value}}}"), true);
        Assert.NotNull(field.GetValue(filled));
        // Needed for the long field, where a boxed 0 would pass the null check above; 3000 against
        // 0 shows that it was filled.
        Assert.NotEqual(DefaultFor(field), field.GetValue(filled));

        var untouched = (ServerObjectBase)Activator.CreateInstance(group)!;
        untouched.ParseResponse(JsonTables.ParseTable($"{{\"{fieldName}\": {value}}}"), true);
        Assert.Equal(DefaultFor(field), field.GetValue(untouched));
        Assert.Equal(fieldName, ServerObjectMappings.GetValue(group, key).Name);
    }

    [Fact]
    public void Fields_without_a_key_stay_at_their_defaults_whatever_the_json_holds()
    {
        var firehose = new FirehoseSettings();
        // enabled is the control: its turning true shows that the parse ran, so the two null
        // strings are due to their keys not being mapped.
        firehose.ParseResponse(JsonTables.ParseTable("""{"streamName": "s", "cognitoRegion": "r", "enabled": true}"""), true);
        Assert.Equal((null, null, true), (firehose.streamName, firehose.cognitoRegion, firehose.enabled));
    }

    /// <summary>
    /// A mapping added to one of these groups must be added here at the same position. The
    /// GameSettings row opens with the five document header keys; the other rows have none.
    /// </summary>
    [Theory]
    [InlineData(typeof(AdSettings), "splashInterstitialSettings bannerCountUpTime enableDoubleIntSystem firstTimeInterstitialStartDelay interstitialGlobalCoolDown interstitialLocationSettings interstitialStartDelay rectangularBannersEnabled regularBannersEnabled rewardAdBlockerSettings rewardAdInterstitialCooldown useMainWaterfallOnly waterfallDataSettings")]
    [InlineData(typeof(FirehoseSettings), "enabled countToSend apiEndPoint debugMode")]
    [InlineData(typeof(HuqSettings), "initialiseHuqSDK huqCountries")]
    [InlineData(typeof(GameSettings.GameplaySettings), "prizeBoxSettings cosmeticSettings progressRewardSettings numberOfDoublesSeenBeforeTripleWhileAway numberOfDoublesSeenBeforeTripleGameOver jumpLinePerfectDistance jumpLineGoodDistance jumpRingsPerfectDistance jumpRingsGoodDistance timeBeforeCollectShown torqueStrengthBoost torqueStrengthJetpack petMaxSpeed")]
    [InlineData(typeof(GameSettings.PrizeBoxSettings), "giveKeyEveryX prizeOrder cosmeticUnlockOrder adLocation timeBeforeNoThanksAppears forceCosmeticAfterX repeatLastXPrizeOrder enabled repeatLastCosmeticUnlockOrder prizeOrderScalar")]
    [InlineData(typeof(GameSettings.UpgradeSettings.Value), "exponential quadratic initialValue increaseValue")]
    [InlineData(typeof(UpgradeGameSettings.JumpUpgrade), "jumpForceStartingValue jumpForceMultiplier timesShownCantAffordUntilFree cost maxLevel")]
    [InlineData(typeof(UpgradeGameSettings.Jetpack), "timesShownCantAffordUntilFree cost startingFuel fuelMultiplier jetpackBoostTime thrustForce jetpackBoostForceMultiplier jetpackBoostForceStartingValue jetpackBoostForceForwardMultiplier maxLevel")]
    [InlineData(typeof(UpgradeGameSettings.Offline), "timesShownCantAffordUntilFree cost offlineEarningsStart offlineEarningsMultiplier minTimeAway maxTimeAway notifications")]
    [InlineData(typeof(GameSettings), "object_id object_type deleted_on created_on updated_on adPlacementProviderWaterfall adSettings abGroup analyticsSampling crossPromotionGlobalSettings firehoseSettings forceConnectionSettings gdpr gameID idfaSettings orvelSettings links mutationHistorySettings pushNotificationInfos pushNotificationSettings ratingsSettings webImageSettings tenjinAttributionSettings appsFlyerAttributionSettings xPromoSettings loadGameSettings adSettingsIronSource huqSettings chunkSettings upgradeSettings gameplaySettings hatSettings heightCapSettings chestSettings timescaleBoostSettings adMixSettings qteSettings")]
    public void Groups_map_their_keys_in_the_order_given_and_none_is_uploadable(Type group, string keys)
    {
        // Makes an instance before the keys are read, so the result does not hang on another test
        // having constructed the group first.
        Activator.CreateInstance(group);
        Assert.Equal(keys.Split(' '), ServerObjectMappings.GetKeys(group));
        // The upload table is empty only when no mapping is marked for upload; a single marked
        // key, header included, would appear here.
        Assert.Empty(((ServerObjectBase)Activator.CreateInstance(group)!).GenerateHashTable(true));
    }

    [Fact]
    public void Cosmetics_sort_by_their_order()
    {
        // List.Sort without a comparer relies on the elements' own comparison and throws if they
        // have none. The -1 gets no special treatment: it sorts first.
        var items = new[] { 5, -1, 3 }.Select(o => new GameSettings.CosmeticSettings.OrderableClientID { order = o }).ToList();
        items.Sort();
        Assert.Equal(new[] { -1, 3, 5 }, items.Select(i => i.order));
    }

    [Fact]
    public void A_gameplay_group_with_one_key_leaves_its_nested_groups_absent_and_the_in_game_ads_key_fills_its_field()
    {
        var settings = new GameSettings();
        settings.ParseResponse(JsonTables.ParseTable("""{"gameplaySettings": {"petMaxSpeed": 12}, "adMixSettings": {"adMixEnabled": true}}"""), true);
        Assert.Equal(12f, settings.gameplaySettings.petMaxSpeed);
        // Absent keys leave nested groups null rather than empty, so code that reads them must
        // check the group before its fields.
        Assert.Null(settings.gameplaySettings.prizeBoxSettings);
        Assert.Null(settings.gameplaySettings.cosmeticSettings);
        Assert.Null(settings.gameplaySettings.progressRewardSettings);
        Assert.True(settings.admixGameSetting.adMixEnabled);
    }

    [Fact]
    public void An_upgrade_subtree_without_some_keys_reads_zero_and_takes_whole_numbers_for_its_milliseconds()
    {
        var settings = new GameSettings();
        // 1999 and 300000 decode as 32-bit integers and widen to the long fields. 7200000000 is
        // past 2147483647 and decodes as a long, so a 32-bit maxTimeAway would end the parse with
        // an error.
        settings.ParseResponse(JsonTables.ParseTable("""
            {"upgradeSettings": {"jetpack": {"jetpackBoostTime": 1999, "thrustForce": 20},
                                 "offline": {"minTimeAway": 300000, "maxTimeAway": 7200000000,
                                             "notifications": [{"timeInMilliSeconds": 60000, "title": "t"}]}}}
            """), true);
        var upgrades = settings.upgradeSettings;
        // Keys missing inside a group that is present read 0 for numbers and null for nested
        // groups: startingFuel is 0 although its jetpack exists.
        Assert.Equal((1999L, 20f, 0f, null), (upgrades.jetpack.jetpackBoostTime, upgrades.jetpack.thrustForce, upgrades.jetpack.startingFuel, upgrades.jetpack.cost));
        Assert.Equal((300000L, 7200000000L), (upgrades.offline.minTimeAway, upgrades.offline.maxTimeAway));
        Assert.Equal((60000L, "t", null), (upgrades.offline.notifications[0].timeInMilliSeconds, upgrades.offline.notifications[0].title, upgrades.offline.notifications[0].message));
        Assert.Null(upgrades.jump);
    }

    /// <summary>
    /// Both conditions must hold: the received time, fixed at 20, is later than the cached one, and
    /// the game ID matches. For "hoplark" 20 against 10 passes and 20 against 30 does not; with
    /// another or a null ID, 20 against 10 is still refused.
    /// </summary>
    [Theory]
    [InlineData("hoplark", 10L, true)]
    [InlineData("hoplark", 30L, false)]
    [InlineData("another_game", 10L, false)]   // another game's document never replaces the cached one
    [InlineData(null, 10L, false)]
    public void A_settings_document_is_newer_only_for_this_game_and_a_later_time(string gameID, long cachedUpdatedOn, bool newer)
    {
        var received = new GameSettings { gameID = gameID, updatedOn = 20 };
        // The cached copy carries DefaultGameID, so the first row holds only while that value and
        // "hoplark" agree.
        var cached = new GameSettings { gameID = GameSettings.DefaultGameID, updatedOn = cachedUpdatedOn };
        Assert.Equal(newer, received.IsNewer(cached));
    }
}
