using TLCore;
using TLGameSettings.GameSettings;

namespace TLAds.Ads;

/// <summary>The current settings document as the ad code reads it, at the moment of use.</summary>
internal static class AdsSettings
{
    public static GameSettings Current()
    {
        try { return Zozidovi.GameSettings?.GetGameSettings(); }
        catch (Exception e)
        {
            Engine.Log.Exception(e, "Ads: reading the settings");
            return null;
        }
    }

    public static AdSettings Ad() => Current()?.adSettings;
}
