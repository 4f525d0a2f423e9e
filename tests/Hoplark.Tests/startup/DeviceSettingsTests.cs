/*
 * Checks how the app learns about the device: language, region, keyboards, advertising id and app
 * notices. Tests that need location answers register a handler on the static JavaBridge first and
 * only then build a manager, whose Settings they question. Advertising answers are either passed
 * straight to HandleAdvertisingIdMessage or awaited through the relay, where the loop has to step
 * before anything arrives. The fixture m_f supplies that loop, the host that can restart the app
 * and the core behind the Zozidovi facade.
 */
using System.Globalization;
using Engine;
using Engine.Android;
using TLCore;
using TLCore.Utils;
using TLCore.Utils.Desktop;

namespace Hoplark.Tests.Startup;

public class DeviceSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// fixture, and Dispose ends it before the next one starts.
    /// </summary>
    readonly StartupFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// Registers scripted answers for the location class. The country is "DE" whatever the tag
    /// says, so a region read through this handler tells nothing about the tag. The keyboard count
    /// is the array's length and each keyboard is fetched by index, so with no keyboards given the
    /// count is 0 and the index call has nothing to return.
    /// </summary>
    static void LocationAnswers(string languageTag, params string[] keyboards) =>
        JavaBridge.Register(new JavaClassHandler(AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("GetLanguageCode", _ => languageTag)
            .OnStatic("GetCountry", _ => "DE")
            .OnStatic("GetNumKeyboards", _ => keyboards.Length)
            .OnStatic("GetKeyboardLanguage", args => keyboards[(int)args[0]]));

    /// <summary>
    /// Each call makes a fresh scene object under the manager's fixed name. The name matters: relay
    /// messages are addressed by object name, as the country code test does.
    /// </summary>
    DeviceSettingsManager Manager() => new SceneObject(DeviceSettingsManager.OBJECT_NAME).AddComponent<DeviceSettingsManager>();

    /// <summary>
    /// A script in the tag wins over the region, so "zh-Hant-TW" gives "zh_Hant" and "sr-Latn-RS"
    /// gives "sr_Latn". Chinese without a script gets one, "zh-CN" giving "zh_Hans", while other
    /// tags keep their region with an underscore. A null tag gives an empty code, not an exception.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", "zh_Hant")]
    [InlineData("zh-CN", "zh_Hans")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("en-GB", "en_GB")]
    [InlineData("sr-Latn-RS", "sr_Latn")]
    [InlineData("fr", "fr")]
    [InlineData(null, "")]
    public void The_plug_ins_language_tag_becomes_the_SDKs_language_code(string tag, string code)
    {
        LocationAnswers(tag);
        Assert.Equal(code, Manager().Settings.GetLanguageCode());
    }

    [Fact]
    public void The_desktop_plug_in_answers_from_the_systems_locale()
    {
        // The culture comes in through a delegate, so the result does not depend on the locale of
        // the machine that runs the test.
        JavaBridge.Register(DeviceLocationPlugin.Create(() => CultureInfo.GetCultureInfo("pt-BR")));
        var settings = Manager().Settings;
        Assert.Equal("pt_BR", settings.GetLanguageCode());
        Assert.Equal("BR", settings.GetRegion());
        var keyboard = Assert.Single(settings.GetKeyboards());
        Assert.Equal("pt-BR", keyboard.languageID);
        Assert.True(settings.HasStoragePermission());
    }

    /// <summary>
    /// These culture names carry no script, yet the code must end in one for Chinese: Taiwan and
    /// Hong Kong give "zh_Hant", mainland China "zh_Hans". "de-AT" shows that other languages keep
    /// their region.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "zh_Hant")]
    [InlineData("zh-HK", "zh_Hant")]
    [InlineData("zh-CN", "zh_Hans")]
    [InlineData("de-AT", "de_AT")]
    public void The_desktop_plug_in_names_the_Chinese_script_of_the_locale(string culture, string code)
    {
        JavaBridge.Register(DeviceLocationPlugin.Create(() => CultureInfo.GetCultureInfo(culture)));
        Assert.Equal(code, Manager().Settings.GetLanguageCode());
    }

    [Fact]
    public void Keyboards_that_name_no_culture_are_left_out_and_the_list_is_kept()
    {
        // Three keyboards are reported. Only "en_US" names a culture and it comes back as "en-US"
        // with a dash; "qq_ZZZZ" and the empty name are dropped without failing the whole list.
        LocationAnswers("en-US", "en_US", "qq_ZZZZ", "");
        var settings = Manager().Settings;
        var keyboard = Assert.Single(settings.GetKeyboards());
        Assert.Equal(("en-US", "English"), (keyboard.languageID, keyboard.languageDisplayName));
        // Both calls must return the same list object, so a caller that changed it would change it
        // for later callers too.
        Assert.Same(settings.GetKeyboards(), settings.GetKeyboards());
    }

    [Fact]
    public void Callers_before_the_answer_are_called_once_and_callers_after_it_at_once()
    {
        // HandleAdvertisingIdMessage is reached through the Android class, so this cast fails the
        // test if the manager builds another kind of settings here.
        var settings = (AndroidDeviceSettings)Manager().Settings;
        var answers = new List<string>();
        // False means that no answer is known yet and the callback is kept for later; true, as
        // further down, means that the callback ran inside the call.
        Assert.False(settings.RunAdvertisingIdPlugin((id, tracking) => answers.Add($"first {id} {tracking}")));
        Assert.False(settings.RunAdvertisingIdPlugin((id, tracking) => answers.Add($"second {id} {tracking}")));

        // The message is the id and the tracking flag joined by "~". Handling it runs the waiting
        // callbacks in the order they were added.
        settings.HandleAdvertisingIdMessage("abc-123~False");
        Assert.Equal(new[] { "first abc-123 False", "second abc-123 False" }, answers);

        Assert.True(settings.RunAdvertisingIdPlugin((id, tracking) => answers.Add($"third {id} {tracking}")));
        Assert.Equal("third abc-123 False", answers[^1]);
        // The count of 3 shows that the third request did not run the first two callbacks again.
        Assert.Equal(3, answers.Count);
    }

    [Theory]
    [InlineData("id~True", "id", true)]
    [InlineData("abc-123~false", "abc-123", false)]   // the flag in any letter case
    public void An_advertising_id_answer_sets_the_id_and_the_tracking_flag(string message, string id, bool tracking)
    {
        var settings = (AndroidDeviceSettings)Manager().Settings;
        settings.HandleAdvertisingIdMessage(message);
        Assert.Equal((id, tracking), (settings.AdvertisingId, settings.IsTrackingAllowed));
    }

    [Theory]
    [InlineData("abc-123")]          // no tracking flag
    [InlineData("abc-123~maybe")]    // a flag that is not a boolean
    [InlineData("")]
    public void A_malformed_advertising_id_answer_changes_nothing(string message)
    {
        var settings = (AndroidDeviceSettings)Manager().Settings;
        int calls = 0;
        // The callback is waiting before the bad message comes in, so a wrongly accepted answer
        // would raise the counter.
        settings.RunAdvertisingIdPlugin((_, _) => calls++);
        settings.HandleAdvertisingIdMessage(message);
        Assert.Equal(0, calls);
        Assert.Equal("", settings.AdvertisingId);
    }

    [Fact]
    public void The_desktop_advertising_id_arrives_through_the_relay_on_a_later_frame_and_is_kept_for_the_next_run()
    {
        var manager = Manager();
        string received = null;
        bool tracking = false;
        manager.Settings.RunAdvertisingIdPlugin((id, allowed) => (received, tracking) = (id, allowed));
        // The answer must not come inside the call. A caller can therefore finish its own set-up
        // before the callback runs.
        Assert.Null(received);

        Assert.True(m_f.Loop.StepUntil(() => received != null, 5));
        Assert.True(Guid.TryParse(received, out _));
        Assert.True(tracking);

        // After the restart a new manager is asked. An equal id can then only come from what the
        // first run stored, since a newly made Guid would differ.
        m_f.Host.Restart();
        var again = Manager();
        string second = null;
        again.Settings.RunAdvertisingIdPlugin((id, _) => second = id);
        Assert.True(m_f.Loop.StepUntil(() => second != null, 5));
        Assert.Equal(received, second);
    }

    [Fact]
    public void The_facade_reads_the_device_language_and_region()
    {
        // The handler has to be in place before the manager is built as the argument of WithCore.
        // The region "DE" is the handler's fixed country, not a part cut from the tag.
        LocationAnswers("de-DE");
        m_f.WithCore(device: Manager());
        Assert.Equal("de_DE", Zozidovi.Core.DeviceGetLanguageCode());
        Assert.Equal("DE", Zozidovi.Core.DeviceGetRegion());
        Assert.False(Zozidovi.Core.IsIDFAHardPopUpAvailable());
    }

    [Fact]
    public void The_windows_notices_reach_the_relays_events_on_a_later_frame()
    {
        var relay = new SceneObject(AppDelegateLoudspeaker.OBJECT_NAME).AddComponent<AppDelegateLoudspeaker>();
        var heard = new List<string>();
        AppDelegateLoudspeaker.ApplicationReadyToRecieveMessages += () => heard.Add("ready");
        AppDelegateLoudspeaker.ApplicationDidFinishLaunching += () => heard.Add("launched");
        AppDelegateLoudspeaker.ReceivedMemoryWarning += () => heard.Add("memory");
        AppDelegateLoudspeaker.ApplicationWillResignActive += () => heard.Add("resign");
        AppDelegateLoudspeaker.ApplicationDidBecomeActive += () => heard.Add("active");

        // "ready" is raised within each call, hence twice before any frame. The launch notice
        // needs a frame and comes once, although the relay was started twice.
        relay.SetReadyForMessages();
        relay.SetReadyForMessages();
        Assert.Equal(new[] { "ready", "ready" }, heard);
        m_f.Loop.Step();
        Assert.Equal("launched", heard[^1]);   // one broadcaster however often it is started
        m_f.Loop.NotifyLowMemory();
        m_f.Loop.NotifyFocus(false);
        m_f.Loop.NotifyFocus(true);
        // The list still holds ready, ready and launched; the memory and the two focus notices
        // wait for the next step and then arrive in the order they were sent.
        Assert.Equal(3, heard.Count);   // nothing arrives in the frame it was sent

        m_f.Loop.Step();
        Assert.Equal(new[] { "ready", "ready", "launched", "memory", "resign", "active" }, heard);
    }

    [Fact]
    public void The_device_settings_raise_the_country_code_they_are_told()
    {
        var manager = Manager();
        string code = null;
        DeviceSettings.RecievedCountryCode += c => code = c;
        // The message names its target by object and method, so renaming either one breaks
        // delivery without a compile error. It is delivered during the next step.
        NativeMessageRelay.Send(DeviceSettingsManager.OBJECT_NAME, "_OnProductLocaleFetched", "FR");
        m_f.Loop.Step();
        Assert.Equal("FR", code);
        // The plain DeviceSettings class has fixed fallbacks: an empty region and "en_GB" as the
        // language.
        Assert.Equal("", new DeviceSettings().GetRegion());
        Assert.Equal("en_GB", new DeviceSettings().GetLanguageCode());
        Assert.NotNull(manager);
    }
}
