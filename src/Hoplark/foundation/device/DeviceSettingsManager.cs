/*
 * Creates the settings object and routes native answers to it by message name. Advertising-id and
 * IDFA texts go to that object, which handles them. A product locale skips it and goes straight
 * out as the static country-code event.
 */
using Engine;
using Engine.Android;
using TLCore.Utils.Desktop;

namespace TLCore.Utils;

/// <summary>Owns the one device-settings object and hears the plug-ins' answers sent to "DeviceSettingsManager".</summary>
public sealed class DeviceSettingsManager : Component, INativeMessageReceiver
{
    public const string OBJECT_NAME = "DeviceSettingsManager";

    readonly AndroidDeviceSettings m_settings;

    public DeviceSettingsManager()
    {
        // Runs first so that the plug-in handlers are in place before the settings object exists.
        DesktopPlugins.EnsureRegistered();
        m_settings = new AndroidDeviceSettings();
    }

    public DeviceSettings Settings => m_settings;

    public void OnNativeMessage(string method, string argument)
    {
        switch (method)
        {
            case "_OnAdvertisingIDReceived": _OnAdvertisingIDReceived(argument); break;
            case "_OnIDFAReceived": _OnIDFAReceived(argument); break;
            case "_OnProductLocaleFetched": _OnProductLocaleFetched(argument); break;
            default: Log.Warning($"Device settings: unknown native message '{method}'."); break;
        }
    }

    /// <summary>
    /// The text is passed on unparsed; the desktop plug-in sends the id followed by "~True".
    /// </summary>
    public void _OnAdvertisingIDReceived(string result) => m_settings.HandleAdvertisingIdMessage(result);

    public void _OnIDFAReceived(string status) => m_settings.HandleIDFAResponseReceived(status);

    public void _OnProductLocaleFetched(string code) => DeviceSettings.SendRecievedCountryCodeEvent(code);
}
