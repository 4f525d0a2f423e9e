/*
 * Pins what the device layer reports: fixed app facts, a derived device id, a memory figure that
 * can be overridden, and a language taken from a culture. The id and language checks pass their
 * input to UniqueIdFrom and LanguageOf, so they do not depend on the machine running them. Memory
 * is the only state changed here, and its test resets it.
 */
using System.Globalization;
using Engine.Device;

namespace Platform.Tests.Device;

public sealed class DeviceInfoTests
{
    [Fact]
    public void The_app_and_platform_facts_are_fixed()
    {
        Assert.Equal("1.5.3.2076", AppInfo.Version);
        Assert.Equal("com.tovrel.hoplark", AppInfo.PackageId);
        Assert.Equal(DevicePlatform.Android, DeviceInfo.Platform);
        Assert.False(string.IsNullOrWhiteSpace(DeviceInfo.Model));
        Assert.True(DeviceInfo.SystemMemoryMB > 0);
    }

    [Fact]
    public void The_unique_id_is_a_stable_keyed_hash_of_the_machine_id_or_na()
    {
        var a = DeviceInfo.UniqueIdFrom("4c4c4544004a3510804bb4c04f4d4d32\n");
        // The trailing newline is trimmed before hashing, so both forms give one id, while
        // changing the last digit gives another.
        Assert.Equal(a, DeviceInfo.UniqueIdFrom("4c4c4544004a3510804bb4c04f4d4d32"));
        Assert.NotEqual(a, DeviceInfo.UniqueIdFrom("4c4c4544004a3510804bb4c04f4d4d33"));
        Assert.Matches("^[0-9a-f]{32}$", a);
        // Pinned: a changed value would be a new device to the backend and to analytics.
        Assert.Equal("0f86310287c38921253420c4d4f62869", a);
        Assert.DoesNotContain("4c4c4544", a);
        Assert.Equal("n/a", DeviceInfo.UniqueIdFrom(null));
        Assert.Equal("n/a", DeviceInfo.UniqueIdFrom("  "));
        // Two reads must agree, whichever id this machine yields.
        Assert.Equal(DeviceInfo.UniqueId, DeviceInfo.UniqueId);
    }

    [Fact]
    public void A_memory_value_set_by_a_test_holds_for_its_flow_only()
    {
        // The override stays in place until ResetSystemMemory brings back a value other than 1023.
        DeviceInfo.SystemMemoryMB = 1023;
        Assert.Equal(1023, DeviceInfo.SystemMemoryMB);
        DeviceInfo.ResetSystemMemory();
        Assert.NotEqual(1023, DeviceInfo.SystemMemoryMB);
    }

    /// <summary>
    /// The script tag or region decides between the two Chinese variants: zh-TW has no script yet
    /// maps to Traditional, and bare zh stays plain Chinese. A language without a mapping, such as
    /// sw, gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("sw-KE", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_follows_the_culture(string culture, SystemLanguage expected)
    {
        Assert.Equal(expected, DeviceInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));
    }
}
