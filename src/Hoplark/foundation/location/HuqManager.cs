/*
 * Decides a single time, at the first settings update, whether the location-data SDK runs. The
 * handler checks the country list, the device region and the settings' switch, and when they pass
 * it constructs the native wrapper, whose constructor does the starting.
 */
using TLCore.Native.Huq;
using TLGameSettings.GameSettings;

namespace TLCore.Huq;

/// <summary>Starts the location-data SDK once per process, after the first settings, in the countries the settings list.</summary>
public class HuqManager
{
    public HuqManager() => GameSettingsEvents.GameSettingsUpdated += HandleGameSettingsUpdated;

    public void HandleGameSettingsUpdated()
    {
        // Unsubscribing before the checks makes this update the deciding one: later updates no
        // longer reach the handler, even if it returns early below.
        GameSettingsEvents.GameSettingsUpdated -= HandleGameSettingsUpdated;
        var settings = Zozidovi.GameSettings?.GetGameSettings();
        var region = Zozidovi.Core?.DeviceGetRegion();
        var huq = settings?.huqSettings;
        if (huq?.huqCountries == null || huq.huqCountries.Length == 0 || string.IsNullOrEmpty(region)) return;
        // The region is upper-cased but the list is not, so entries match only in capitals: a
        // region "gb" finds "GB".
        if (Array.IndexOf(huq.huqCountries, region.ToUpperInvariant()) < 0 || !huq.initialiseHuqSDK) return;
        InitializeHuqSystem();
    }

    public void InitializeHuqSystem() => new TLHuqNativeWrapper();
}
