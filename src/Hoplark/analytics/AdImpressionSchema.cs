/*
 * Fills in the values shared by the impression events, leaving out those that are missing. A
 * derived class passes everything through this constructor and then sets its own event name. Texts
 * that are empty and numbers that are null get no key, so a reader can tell an unknown value from
 * a real zero.
 */
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>The base of the four impression events: the 20 values of one mediation impression.</summary>
public abstract class AdImpressionSchema : ClosedSchema
{
    /// <summary>Load times from here up do not fit the 32-bit figure the collector expects and are written as -1.</summary>
    public const long MAX_LOAD_TIME = 2147483648L;

    protected AdImpressionSchema(string mediatorName, string appVersion, string adUnitID, string adUnitName, string adUnitFormat,
        string impressionID, string currency, double? publisherRevenue, string adGroupID, string adGroupName, string adGroupType,
        int? adGroupPriority, string country, string precision, string networkName, string networkPlacementID,
        string jsonRepresentation, string adUniqueId, string creativeId, long? loadTime)
    {
        SetTextIfNotEmpty<AppAdContext>(mediatorName);
        SetTextIfNotEmpty<AppAdVersion>(appVersion);
        SetTextIfNotEmpty<AppAdUnitID>(adUnitID);
        SetTextIfNotEmpty<AppAdUnitName>(adUnitName);
        SetTextIfNotEmpty<AppAdUnitFormat>(adUnitFormat);
        SetTextIfNotEmpty<AppAdImpressionID>(impressionID);
        SetTextIfNotEmpty<AppAdCurrency>(currency);
        // Only null is left out; a revenue of 0 is known and is written.
        if (publisherRevenue.HasValue) SetDictValue<AppAdPublisherRevenue>(publisherRevenue.Value);
        SetTextIfNotEmpty<AppAdGroupID>(adGroupID);
        SetTextIfNotEmpty<AppAdGroupType>(adGroupType);
        SetTextIfNotEmpty<AppAdGroupName>(adGroupName);
        if (adGroupPriority.HasValue) SetDictValue<AppAdGroupPriority>(adGroupPriority.Value);
        SetTextIfNotEmpty<AppAdCountry>(country);
        SetTextIfNotEmpty<AppAdPrecision>(precision);
        SetTextIfNotEmpty<AppAdNetworkName>(networkName);
        SetTextIfNotEmpty<AppAdNetworkPlacementID>(networkPlacementID);
        SetTextIfNotEmpty<AppAdMopubJson>(jsonRepresentation);
        SetTextIfNotEmpty<AppAdUniqueId>(adUniqueId);
        SetTextIfNotEmpty<AppCreativeID>(creativeId);
        // The limit is 2 to the power 31: 2147483647 is written as it is, 2147483648 becomes -1.
        // The long literal keeps the value's type the same in both cases.
        if (loadTime.HasValue) SetDictValue<AppAdLoadTime>(loadTime.Value >= MAX_LOAD_TIME ? -1L : loadTime.Value);
    }
}
