/*
 * Holds flat switches and times beside four nested settings fields, filled through the key table
 * that AddMappings builds. The first object of the class registers the keys, and each nested field
 * makes the table constructor build one object of its class, so those tables exist before parsing
 * starts. Parsing and serialising follow the order of the AddMapping calls, not that of the
 * fields.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>The ad rules: placements, cool-downs, start delays, banners and the rewarded-ad blocker.</summary>
public partial class AdSettings : ServerObjectBase
{
    /// <summary>
    /// An Array of Nested: the element class has to be a concrete ServerObjectBase, or binding its
    /// key throws.
    /// </summary>
    public InterstitialLocation[] interstitialLocationSettings;
    public RewardAdBlockerSettings rewardAdBlockerSettings;
    public WaterfallDataSettings waterfallDataSettings;
    public SplashInterstitialSettings splashInterstitialSettings;
    public bool enableDoubleIntSystem;
    public bool rectangularBannersEnabled;
    /// <summary>
    /// Starts true in a new object, while the other switches start false.
    /// </summary>
    public bool regularBannersEnabled = true;
    public bool useMainWaterfallOnly;
    public long bannerCountUpTime;
    public long firstTimeInterstitialStartDelay;
    public long interstitialGlobalCoolDown;
    public long interstitialStartDelay;
    public long rewardAdInterstitialCooldown;

    protected override void AddMappings()
    {
        // Keys are literals and field names come from nameof, so renaming a field leaves the
        // server key as it was.
        AddMapping("splashInterstitialSettings", nameof(splashInterstitialSettings), false);
        AddMapping("bannerCountUpTime", nameof(bannerCountUpTime), false);
        AddMapping("enableDoubleIntSystem", nameof(enableDoubleIntSystem), false);
        AddMapping("firstTimeInterstitialStartDelay", nameof(firstTimeInterstitialStartDelay), false);
        AddMapping("interstitialGlobalCoolDown", nameof(interstitialGlobalCoolDown), false);
        AddMapping("interstitialLocationSettings", nameof(interstitialLocationSettings), false);
        AddMapping("interstitialStartDelay", nameof(interstitialStartDelay), false);
        AddMapping("rectangularBannersEnabled", nameof(rectangularBannersEnabled), false);
        AddMapping("regularBannersEnabled", nameof(regularBannersEnabled), false);
        AddMapping("rewardAdBlockerSettings", nameof(rewardAdBlockerSettings), false);
        AddMapping("rewardAdInterstitialCooldown", nameof(rewardAdInterstitialCooldown), false);
        AddMapping("useMainWaterfallOnly", nameof(useMainWaterfallOnly), false);
        AddMapping("waterfallDataSettings", nameof(waterfallDataSettings), false);
    }
}
