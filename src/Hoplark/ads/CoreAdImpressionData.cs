namespace TLAds.Ads;

/// <summary>The provider ad that has just opened, shared by every listener of a "started" notice.</summary>
public sealed class CoreAdImpressionData
{
    public string location;
    public string adUnitIdentifier;
    public float cost;

    public CoreAdImpressionData(string adUnitIdentifier, string adUnitType, string location, float cost)
    {
        this.adUnitIdentifier = adUnitIdentifier;
        this.location = location;
        this.cost = cost;
        AdUnitType = adUnitType;
    }

    /// <summary>None as the provider builds it; a listener may set it for the listeners after it.</summary>
    public string AdUnitType { get; private set; }

    public void SetAdUnitType(string type) => AdUnitType = type;
}
