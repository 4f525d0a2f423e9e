/*
 * Gathers the switches, limits and test values of cross-promotion ads in one flat object, and
 * AddMappings ties each field to a key of the same spelling.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Switches and test knobs of the cross-promotion ads.</summary>
public partial class XPromoSettings : ServerObjectBase
{
    /// <summary>
    /// Starts as empty text, whereas systemVersion below has no initialiser and starts as null;
    /// code that reads both meets two different forms of "not set".
    /// </summary>
    public string privacyURL = "";
    public int testingAdsResetTime;
    public int systemMemorySize;
    public string systemVersion;
    public bool interstitialNoFillAllowed;
    public bool rewardNoFillAllowed;
    public bool onlyNoFillMode;
    public bool simulationMode;
    /// <summary>
    /// Like the other switches here it starts false, so cross-promotion is off in an object that
    /// received no values.
    /// </summary>
    public bool enableXPromo;
    public float testingAdProbabilityMargin;
    public float testingAdExclusiveProbability;
    public bool useAdExclusiveFlag;

    protected override void AddMappings()
    {
        // Key and field agree letter for letter, capitals included, and the key stays fixed if the
        // field is renamed.
        AddMapping("privacyURL", nameof(privacyURL), false);
        AddMapping("testingAdsResetTime", nameof(testingAdsResetTime), false);
        AddMapping("systemMemorySize", nameof(systemMemorySize), false);
        AddMapping("systemVersion", nameof(systemVersion), false);
        AddMapping("interstitialNoFillAllowed", nameof(interstitialNoFillAllowed), false);
        AddMapping("rewardNoFillAllowed", nameof(rewardNoFillAllowed), false);
        AddMapping("onlyNoFillMode", nameof(onlyNoFillMode), false);
        AddMapping("simulationMode", nameof(simulationMode), false);
        AddMapping("enableXPromo", nameof(enableXPromo), false);
        AddMapping("testingAdProbabilityMargin", nameof(testingAdProbabilityMargin), false);
        AddMapping("testingAdExclusiveProbability", nameof(testingAdExclusiveProbability), false);
        AddMapping("useAdExclusiveFlag", nameof(useAdExclusiveFlag), false);
    }
}
