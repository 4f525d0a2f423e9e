/*
 * Carries one switch and a list of countries for a location SDK, tied to their keys in
 * AddMappings.
 */
using TLServer.Requests;

namespace TLGameSettings.GameSettings;

/// <summary>Where the location-data SDK starts.</summary>
public partial class HuqSettings : ServerObjectBase
{
    /// <summary>
    /// Null until assigned, which differs from an empty list.
    /// </summary>
    public string[] huqCountries;
    public bool initialiseHuqSDK;

    protected override void AddMappings()
    {
        AddMapping("initialiseHuqSDK", nameof(initialiseHuqSDK), false);
        AddMapping("huqCountries", nameof(huqCountries), false);
    }
}
