/*
 * Reads single groups through null-conditional access, so a null document gives null, just as a
 * missing group does.
 */
namespace TLGameSettings.GameSettings;

public static class GameSettingsExtensions
{
    public static ForceConnectionSettings GetForceConnectionSettings(this GameSettings settings) => settings?.forceConnectionSettings;

    public static AdPlacementProviderWaterfall GetAdPlacementProviderWaterfallSettings(this GameSettings settings) => settings?.adPlacementProviderWaterfall;
}
