/*
 * Assembles the services in the constructor in order of dependence and publishes them through the
 * static Zozidovi facade, where the code under test looks them up. A consent manager has to be
 * created after the world, since it relies on those services. Tests then read results from the
 * save data, the recorded addresses and the analytics events. The loop belongs to the caller and
 * is not disposed here.
 */
using Engine;
using Engine.Android;
using Engine.Net;
using Engine.UI;
using Hoplark.Tests.Game;
using TLAnalytics.Analytics;
using TLCore;
using TLCore.SaveData;
using TLCore.Stats;
using TLCore.UI;
using TLCore.Utils;
using TLCore.Utils.Desktop;
using TLGameSettings.GameSettings;
using TLLocalisation.Localisation;

namespace Hoplark.Tests.Consent;

/// <summary>
/// The services consent, rating and notifications stand on, in the facade: save data and usage statistics,
/// a device in a chosen region with a chosen advertising id, a settings document, the language files,
/// analytics into a debug provider, and a core canvas for pop-ups.
/// </summary>
public sealed class ConsentWorld : IDisposable
{
    public SaveDataManager Save { get; }
    public UseStatsManager Stats { get; }
    public DeviceSettingsManager Device { get; }
    public GameSettings Settings { get; }
    public DebugProvider Analytics { get; } = new();
    public Canvas Canvas { get; }

    public ConsentWorld(EngineLoop loop, GameSettings settings, string region = "DE", string advertisingId = "38400000-8cf0-11bd-b23e-10b96e40000d",
        int boots = 1, int sessions = 1)
    {
        // Registered before the device component exists, so region and language can be answered as
        // soon as it asks.
        JavaBridge.Register(new JavaClassHandler(AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("GetCountry", _ => region)
            .OnStatic("GetLanguageCode", _ => "en-GB")
            .OnStatic("GetNumKeyboards", _ => 0));
        Device = new SceneObject(DeviceSettingsManager.OBJECT_NAME).AddComponent<DeviceSettingsManager>();
        // A null id leaves the advertising info unset, which differs from passing a blank id.
        if (advertisingId != null) Device.Settings.SetAdvertisingInfo(advertisingId, true);

        Save = new SaveDataManager();
        Save.Initialise(null);
        Stats = new UseStatsManager();
        Stats.Initialise(Save);
        // Written after Stats.Initialise, so the requested counts are the last ones stored,
        // whatever initialising does to them.
        Save.SetInt(UseStatsManager.STATS_BOOT_COUNT, null, boots);
        Save.SetInt(UseStatsManager.STATS_SESSION_COUNT, null, sessions);

        var canvasObject = SceneObject.Create<RectTransform>("CoreCanvas");
        Canvas = canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<TLCore.Interface.CoreUIInterface>();
        ui.m_canvas = Canvas;
        ui.m_infoPopUp = new Template(PopUpInfo.TEMPLATE_PATH);
        // The canvas interface holds only the template's path; the loop needs the builder under
        // the same path to create the pop-up.
        loop.Templates.Register(PopUpInfo.TEMPLATE_PATH, PopUpInfo.BuildTemplate);
        Zozidovi.InitialiseCoreZozidovi(Save, Stats, new CoreUI { m_delegate = ui }, Device);

        Settings = settings;
        var manager = new GameSettingsManager();
        manager.Initialise(new SettingsDocument(settings));
        Zozidovi.InitialiseGameSettingsZozidovi(manager);

        var analytics = new AnalyticsManager();
        analytics.RegisterProvider(Analytics);
        Zozidovi.InitialiseAnalyticsZozidovi(analytics);

        var text = new TextManager();
        text.Initialise();
        Zozidovi.InitialiseLocalisationZozidovi(text);
        UrlOpener.RecordOnly = true;
        // The list of opened addresses is static and can hold entries from earlier worlds. With
        // two already there, Opened skips two.
        m_openedBefore = UrlOpener.Opened.Count;
    }

    readonly int m_openedBefore;

    /// <summary>Addresses opened since the world was made.</summary>
    public IReadOnlyList<string> Opened => UrlOpener.Opened.Skip(m_openedBefore).ToList();

    /// <summary>
    /// Evaluated on enumeration, not when the property is read.
    /// </summary>
    public IEnumerable<string> EventNames => Analytics.EventList.Select(e => (string)e["event_info_type"]);

    public static string L(string key) => Zozidovi.Localisation.GetLocalisedString(key);

    /// <summary>
    /// Resets the static switches the world relied on, so later tests do not inherit them.
    /// </summary>
    public void Dispose()
    {
        UrlOpener.RecordOnly = false;
        DesktopPlugins.UnregisterAll();
    }
}
