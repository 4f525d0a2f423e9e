/*
 * Holds the two boot counts that time an interstitial: where it starts and how often it repeats.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>On which boots the boot interstitial shows.</summary>
public partial class SplashInterstitialSettings : ServerObjectBase
{
    public int startShowingAfterBoots;
    /// <summary>
    /// Starts at 0, a value that cannot serve as a divisor.
    /// </summary>
    public int showEveryXBoots;

    protected override void AddMappings()
    {
        AddMapping("startShowingAfterBoots", nameof(startShowingAfterBoots), false);
        AddMapping("showEveryXBoots", nameof(showEveryXBoots), false);
    }
}
