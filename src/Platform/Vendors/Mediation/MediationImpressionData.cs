namespace Vendors.Mediation;

/// <summary>One paid impression as the SDK reports it: its ad unit and the impression's full JSON text.</summary>
public sealed class MediationImpressionData
{
    public MediationImpressionData(string adUnit, string allData)
    {
        AdUnit = adUnit;
        AllData = allData;
    }

    public string AdUnit { get; }
    public string AllData { get; }
}
