namespace Vendors.Mediation;

/// <summary>The names of the SDK's ad units (formats).</summary>
public static class MediationAdUnits
{
    public const string REWARDED_VIDEO = "rewarded_video";
    public const string INTERSTITIAL = "interstitial";
    public const string BANNER = "banner";
}
