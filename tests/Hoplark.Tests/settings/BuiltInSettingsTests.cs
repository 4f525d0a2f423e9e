/*
 * Checks the settings JSON that ships as a resource, both as a document and as the source of
 * values other code depends on. One test loads it through the resource loader; two others walk the
 * parsed object tree and compare a parse-and-write round trip, collecting readable paths so that
 * one run reports all the gaps it finds. The last test pins individual values and the relations
 * between them. Walk and Compare are recursive helpers that add to a list passed down by the
 * caller and assert nothing themselves.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using TLGameSettings.GameSettings;
using TLServer.Requests;
using TLServer.Server;

namespace Hoplark.Tests.Settings;

public class BuiltInSettingsTests
{
    static string Text() => Resources.LoadText(GameSettingsScriptable.BUILT_IN_PATH);

    [Fact]
    public void The_built_in_asset_loads_through_the_resource_loader()
    {
        var asset = GameSettingsScriptable.Load();
        Assert.NotNull(asset);
        Assert.Equal(("settings", "game", GameSettings.DefaultGameID), (asset.gameSettings.objectID, asset.gameSettings.objectType, asset.gameSettings.gameID));
        // The wrapper hands out the asset's own object, not a copy, and returns null when no asset
        // is assigned.
        Assert.Same(asset.gameSettings, new GameSettingsInterface { m_gameSettingsScriptable = asset }.GetGameSettings());
        Assert.Null(new GameSettingsInterface().GetGameSettings());
    }

    [Fact]
    public void Every_group_at_every_depth_is_present()
    {
        var settings = GameSettingsScriptable.FromJson(Text());
        var missing = new List<string>();
        Walk(settings, "settings", missing);
        Assert.Empty(missing);
    }

    /// <summary>
    /// Visits the public fields that are mapped to a server key and skips the others, since the
    /// JSON can't fill those. A null value or an empty array is reported by its path, such as
    /// settings.hatSettings.hatObjects[]. Numbers and flags are boxed and so never null; an absent
    /// key for one of them shows up only in the round-trip test.
    /// </summary>
    static void Walk(ServerObjectBase obj, string path, List<string> missing)
    {
        foreach (var field in obj.GetType().GetFields())
        {
            var keys = ServerObjectMappings.GetKeys(obj.GetType());
            if (!keys.Any(k => ServerObjectMappings.GetValue(obj.GetType(), k) == field)) continue;
            var value = field.GetValue(obj);
            if (value == null) missing.Add(path + "." + field.Name);
            else if (value is ServerObjectBase nested) Walk(nested, path + "." + field.Name, missing);
            else if (value is Array array)
            {
                if (array.Length == 0) missing.Add(path + "." + field.Name + "[]");
                for (int i = 0; i < array.Length; i++)
                    if (array.GetValue(i) is ServerObjectBase element) Walk(element, $"{path}.{field.Name}[{i}]", missing);
            }
        }
    }

    /// <summary>
    /// Reads the JSON into typed settings, writes them out as a table again and compares that with
    /// the parsed text. A key the classes don't map is lost on the way and reported as unknown; a
    /// key they write but the asset lacks is reported as missing.
    /// </summary>
    [Fact]
    public void Reading_it_back_finds_no_unknown_and_no_missing_key_and_the_same_values()
    {
        var original = JsonTables.ParseTable(Text());
        var settings = new GameSettings();
        settings.ParseResponse(original, true);
        var differences = new List<string>();
        Compare(original, settings.GenerateHashTable(false), "", differences);
        Assert.Empty(differences);
    }

    /// <summary>
    /// Compares two parsed JSON trees and records each difference with its path. A table or list
    /// facing another kind of value fails its "when" test and falls to the default case, where it
    /// counts as a change.
    /// </summary>
    static void Compare(object expected, object actual, string path, List<string> differences)
    {
        switch (expected)
        {
            case Dictionary<string, object> e when actual is Dictionary<string, object> a:
                foreach (var key in e.Keys.Except(a.Keys)) differences.Add($"unknown key {path}/{key}");
                foreach (var key in a.Keys.Except(e.Keys)) differences.Add($"missing key {path}/{key}");
                foreach (var key in e.Keys.Intersect(a.Keys)) Compare(e[key], a[key], path + "/" + key, differences);
                break;
            case List<object> e when actual is List<object> a:
                if (e.Count != a.Count) differences.Add($"{path}: {e.Count} elements became {a.Count}");
                // Stops at the shorter list, so a length difference is reported once and the
                // shared elements are still compared.
                for (int i = 0; i < Math.Min(e.Count, a.Count); i++) Compare(e[i], a[i], $"{path}[{i}]", differences);
                break;
            // Numbers are compared by value because the boxed types may differ after the round
            // trip: an int 40 in the text can come back as a float 40, and Equals would call those
            // different.
            case int or long or float when actual is int or long or float:
                if (Convert.ToDouble(expected, CultureInfo.InvariantCulture) != Convert.ToDouble(actual, CultureInfo.InvariantCulture))
                    differences.Add($"{path}: {expected} became {actual}");
                break;
            default:
                if (!Equals(expected, actual)) differences.Add($"{path}: {expected ?? "null"} became {actual ?? "null"}");
                break;
        }
    }

    [Fact]
    public void The_settings_hold_the_values_the_game_and_the_sdk_rely_on()
    {
        var s = GameSettingsScriptable.FromJson(Text());
        foreach (var formats in new[] { s.adPlacementProviderWaterfall.interstitial, s.adPlacementProviderWaterfall.reward, s.adPlacementProviderWaterfall.banner })
            Assert.Equal(new[] { "IronSource" }, formats);
        var placements = s.adSettings.interstitialLocationSettings.Select(l => l.location).ToArray();
        // The first argument is the required subset, so the asset may define more placements than
        // these four, but may not lose one of them. The next check then demands that each
        // placement, required or extra, can be shown.
        Assert.Superset(new HashSet<string> { "before_money_earned", "after_chest_collected", "earning_collect", "splash_interstitial" }, placements.ToHashSet());
        Assert.All(s.adSettings.interstitialLocationSettings, l => Assert.True(l.canShow));
        Assert.True(s.qteSettings.rewardQTEMultiplier.Length >= 2 && s.qteSettings.rewardQTENeedleSpeed > 0);
        Assert.True(s.qteSettings.rewardQTEEveryXRounds > 0 && s.chestSettings.numRoundsBetweenChest > 0);
        // These comparisons are strict: equal limits would leave a range of zero width.
        Assert.True(s.heightCapSettings.maxHeight > s.heightCapSettings.minHeight);
        Assert.True(s.upgradeSettings.offline.maxTimeAway > s.upgradeSettings.offline.minTimeAway);
        Assert.True(s.upgradeSettings.jetpack.jetpackBoostTime >= 1000);   // the boost waits whole seconds
        Assert.True(s.gameplaySettings.jumpLinePerfectDistance < s.gameplaySettings.jumpLineGoodDistance);
        Assert.True(s.gameplaySettings.jumpRingsPerfectDistance < s.gameplaySettings.jumpRingsGoodDistance);
        Assert.Contains(s.hatSettings.hatObjects, h => h.clientID == "default_hat");
        // Unlocked hats are matched by substring, so no id may sit inside another.
        var ids = s.hatSettings.hatObjects.Select(h => h.clientID).ToArray();
        // With ids "cap" and "red_cap" the test fails, because the second contains the first. The
        // a != b condition keeps an id from matching itself.
        Assert.DoesNotContain(ids, a => ids.Any(b => a != b && b.Contains(a)));
        Assert.Equal(4, s.chunkSettings.order.Length);
        Assert.True(s.firehoseSettings.enabled);
        Assert.Equal(1000L, s.loadGameSettings.timeoutOnSubsequentBoots);
    }
}
