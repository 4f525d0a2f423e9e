/*
 * Builds an event carrying the boot count beside the common parameters; without a core or its use
 * stats the count is left out and the event can still be logged.
 */
using TLCore;
using static TLAnalytics.Analytics.AnalyticParameterTypes;

namespace TLAnalytics.Analytics;

/// <summary>"game_appsflyer_start_called": the attribution SDK was started.</summary>
public sealed class AppsFlyerStartCalledSchema : ClosedSchema
{
    public const string EVENT_NAME = "game_appsflyer_start_called";

    public AppsFlyerStartCalledSchema()
    {
        m_eventName = EVENT_NAME;
        var stats = Zozidovi.Core?.GetUseStats();
        if (stats != null) SetDictValue<GameBootCount>(stats.GetNumberOfBoots());
    }
}
