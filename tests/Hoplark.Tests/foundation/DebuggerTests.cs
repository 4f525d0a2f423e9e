/*
 * Covers the debug settings and the text helpers of the logger: the default settings asset, colour
 * and tab formatting, the dump of nested tables, and Init reading a settings file from the
 * resources folder. Most tests call static helpers and need no host. The Init test points the
 * global resources root at a temporary folder and has to put it back.
 */
using TLCore.Debugging;

namespace Hoplark.Tests.Foundation;

public class DebuggerTests
{
    [Fact]
    public void A_new_settings_asset_lists_every_system_disabled_in_name_order()
    {
        var asset = new DebuggerSettingsScriptable();
        // Pins the number of listed systems, so adding or removing one means changing this figure
        // as well.
        Assert.Equal(50, asset.DebuggerSettings.Count);
        Assert.All(asset.DebuggerSettings, s => Assert.False(s.IsEnabled));
        Assert.True(asset.DebugConsoleEnabled);
        var names = asset.DebuggerSettings.Select(s => s.SystemName).ToList();
        Assert.True(names.IndexOf("ADS") < names.IndexOf("ANALYTICS"));
        Assert.True(names.IndexOf("ANALYTICS") < names.IndexOf("ANALYTICS_V2"));
        asset.SetAllEnabled(true);
        Assert.All(asset.DebuggerSettings, s => Assert.True(s.IsEnabled));
    }

    /// <summary>
    /// The hex text holds red, green, blue and alpha, two digits each, so RED is FF 00 00 FF. BLUE
    /// is expected with green at full strength too, which shows as cyan.
    /// </summary>
    [Theory]
    [InlineData(Debugger.Colour.RED, "FF0000FF")]
    [InlineData(Debugger.Colour.BLUE, "00FFFFFF")]
    [InlineData((Debugger.Colour)99, "C0C0C0FF")]
    public void Colours_as_rgba_hex(Debugger.Colour colour, string hex) => Assert.Equal(hex, Debugger.GetColour(colour));

    /// <summary>
    /// Zero and negative levels give an empty string. A bare new string('\t', -2) would throw, so
    /// the helper has to handle that range itself.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(-2, "")]
    [InlineData(2, "\t\t")]
    public void Tabs_by_level(int level, string tabs) => Assert.Equal(tabs, Debugger.GetTabs(level));

    [Fact]
    public void A_table_dump_shows_keys_values_and_nesting()
    {
        var table = new Dictionary<string, object> { ["a"] = "x", ["b"] = null, ["c"] = new Dictionary<string, object> { ["d"] = 1 }, ["e"] = new List<object> { 1, "y" } };
        var text = Debugger.ServerObjectAsString(table, 0);
        // Tables open on a new line at the indent of their key and put entries one tab deeper, so
        // "d" has two tabs. Lists stay on one line, strings are quoted, numbers are bare and null
        // is written as a word.
        Assert.Equal("\n{\n\t\"a\": \"x\"\n\t\"b\": null\n\t\"c\": \n\t{\n\t\t\"d\": 1\n\t}\n\t\"e\": [1, \"y\"]\n}", text);
    }

    /// <summary>
    /// Row one has two entries but counts 1, because NOPE names no known system and is skipped.
    /// Unreadable text and an absent file both count 0 without throwing.
    /// </summary>
    [Theory]
    [InlineData("{\"debugConsoleEnabled\":false, \"debuggerSettings\":[{\"system\":\"ADS\", \"enabled\":true}, {\"system\":\"NOPE\"}]}", 1)]
    [InlineData("not json", 0)]
    [InlineData(null, 0)]
    public void Init_reads_the_settings_asset_when_there_is_one(string asset, int read)
    {
        var root = Path.Combine(Path.GetTempPath(), "hoplark-tests", Guid.NewGuid().ToString("N"));
        // The resources root is static. Without the restore in the finally block, later tests
        // would look in a folder that has been deleted.
        var before = Engine.Resources.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "DebuggerSettings"));
            // For the null row the folder exists but the file does not.
            if (asset != null) File.WriteAllText(Path.Combine(root, "DebuggerSettings", "DebuggerSettings.json"), asset);
            Engine.Resources.Root = root;
            Debugger.Reset();
            Debugger.Init(typeof(SharedSystems.Systems));
            Assert.Equal(read, Debugger.SettingsRead);
            if (asset != null && read > 0) Assert.False(DebuggerSettingsScriptable.Load().DebugConsoleEnabled);
        }
        finally
        {
            Engine.Resources.Root = before;
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Setting_clone_copies_system_and_flag()
    {
        var s = new DebuggerSetting(SharedSystems.Systems.LOADING, true).Clone();
        Assert.Equal(SharedSystems.Systems.LOADING, s.DebugSystem);
        Assert.True(s.IsEnabled);
        Assert.Equal("LOADING", s.SystemName);
    }
}
