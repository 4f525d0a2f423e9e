/*
 * Nests the attribution values inside GameSettings as a mapped class with its own key table. Its
 * first object runs AddMappings, which also constructs one CustomEventSettings so that the element
 * class has its table before parsing.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

public partial class GameSettings
{
    /// <summary>Attribution: conversion values and which custom events are sent.</summary>
    public partial class AppsFlyerAttributionSettings : ServerObjectBase
    {
        public int systemDisableAfterHours;
        public int attributionWindow;
        public string conversionMethod;
        /// <summary>
        /// The numeric and the string table are separate fields under separate keys; neither is
        /// derived from the other here.
        /// </summary>
        public float[] conversionTable;
        public string[] conversionTableWithStrings;
        public float averageRVAdRevenue;
        public float averageIntAdRevenue;
        public bool sendDataToAppsFlyer;
        public CustomEventSettings[] customEventSettings;

        protected override void AddMappings()
        {
            AddMapping("systemDisableAfterHours", nameof(systemDisableAfterHours), false);
            AddMapping("attributionWindow", nameof(attributionWindow), false);
            AddMapping("conversionMethod", nameof(conversionMethod), false);
            AddMapping("conversionTable", nameof(conversionTable), false);
            AddMapping("conversionTableWithStrings", nameof(conversionTableWithStrings), false);
            AddMapping("averageRVAdRevenue", nameof(averageRVAdRevenue), false);
            AddMapping("averageIntAdRevenue", nameof(averageIntAdRevenue), false);
            AddMapping("sendDataToAppsFlyer", nameof(sendDataToAppsFlyer), false);
            // The key has an "s" after "Event" that the field name lacks, so the key cannot be
            // taken from nameof; changing either spelling to match the other in this string would
            // unbind the received list.
            AddMapping("customEventsSettings", nameof(customEventSettings), false);
        }
    }
}
