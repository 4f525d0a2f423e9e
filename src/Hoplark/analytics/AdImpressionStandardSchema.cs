/*
 * Gives the shared impression values the name "ad_impression"; the base constructor does all the
 * filling.
 */
namespace TLAnalytics.Analytics;

/// <summary>"ad_impression": an impression-level event of the mediation adapter.</summary>
public sealed class AdImpressionStandardSchema : AdImpressionSchema
{
    public const string EVENT_NAME = "ad_impression";

    /// <summary>
    /// Most arguments are neighbouring strings, so two swapped ones still compile and end up under
    /// the wrong keys. Keep the order here, in the base call and in the base constructor the same.
    /// </summary>
    public AdImpressionStandardSchema(string mediatorName, string appVersion, string adUnitID, string adUnitName, string adUnitFormat,
        string impressionID, string currency, double? publisherRevenue, string adGroupID, string adGroupName, string adGroupType,
        int? adGroupPriority, string country, string precision, string networkName, string networkPlacementID,
        string jsonRepresentation, string adUniqueId, string creativeId, long? loadTime)
        : base(mediatorName, appVersion, adUnitID, adUnitName, adUnitFormat, impressionID, currency, publisherRevenue, adGroupID,
            adGroupName, adGroupType, adGroupPriority, country, precision, networkName, networkPlacementID, jsonRepresentation,
            adUniqueId, creativeId, loadTime)
    {
        m_eventName = EVENT_NAME;
    }
}
