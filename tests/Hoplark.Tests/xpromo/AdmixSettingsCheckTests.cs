/*
 * Checks that AdmixSettingsCheck switches its object off at start when the settings rule out
 * in-game ads, or rule out videos while the object has a video player.
 */
using Engine;
using Engine.Media;
using Hoplark.Tests.Ads;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.XPromo;

public class AdmixSettingsCheckTests
{
    [Theory]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, false)] // videos off: an object with a video player goes off
    [InlineData(true, false, false, true)] // ...one without stays on
    [InlineData(true, true, true, true)]
    public void The_switch_follows_the_in_game_ad_settings_once_at_start(bool enabled, bool videos, bool withVideo, bool on)
    {
        using var host = AdsHost.Bare(s => s.admixGameSetting = new GameSettings.AdmixGameSetting { adMixEnabled = enabled, adMixVideosEnabled = videos });
        var placement = new SceneObject("Billboard");
        // The player sits on a child, so the check has to look below its own object. It is added
        // first because the decision is made once, at start.
        if (withVideo) new SceneObject("Screen", placement.Transform).AddComponent<VideoPlayer>();
        placement.AddComponent<AdmixSettingsCheck>();
        host.Step(2);
        Assert.Equal(on, placement.ActiveSelf);
    }

    [Fact]
    public void Without_the_settings_group_in_game_ads_stay_off()
    {
        // A missing group counts as switched off, even for this placement without a video player.
        using var host = AdsHost.Bare(s => s.admixGameSetting = null);
        var placement = new SceneObject("Billboard");
        placement.AddComponent<Vendors.InGameAds.InGameAdPlacement>();
        placement.AddComponent<AdmixSettingsCheck>();
        host.Step(2);
        Assert.False(placement.ActiveSelf);
    }
}
