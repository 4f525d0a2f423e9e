/*
 * Boots start-up on a bare test host and checks which objects, services and settings it leaves
 * behind. Boot assembles the Bootstrap object with or without its optional components and
 * activates it; the tests then look at the scene, the facade and the events. Steps of the loop are
 * added only where a result may need a frame to arrive.
 */
using Engine;
using TLCore;
using TLCore.Events;
using TLCore.Interface;
using TLCore.Utils;
using TLHaptics.Haptics;

namespace Hoplark.Tests.Startup;

/// <summary>What start-up builds for the device services and how the facade reaches them.</summary>
public class StartupWiringTests : IDisposable
{
    readonly StartupFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    Bootstrap Boot(bool withInput = true, bool withSplash = false)
    {
        var parent = new SceneObject("StartupParent");
        var obj = new SceneObject("Bootstrap", parent.Transform);
        // The object stays inactive while it is put together, so Bootstrap becomes active only
        // with its input reference set and the splash component already beside it.
        obj.SetActive(false);
        var boot = obj.AddComponent<Bootstrap>();
        if (withInput) boot.m_inputInterface = obj.AddComponent<CoreInputInterface>();
        if (withSplash) obj.AddComponent<SplashScreenInterface>();
        obj.SetActive(true);
        return boot;
    }

    [Fact]
    public void The_device_services_live_on_kept_objects_and_the_facade_reaches_them()
    {
        var boot = Boot();
        // Being in the kept scene is what lets these objects survive the change from the start-up
        // scene to the main one.
        foreach (var name in new[] { AppDelegateLoudspeaker.OBJECT_NAME, DeviceSettingsManager.OBJECT_NAME, TLInputController.OBJECT_NAME, HapticsManager.OBJECT_NAME })
            Assert.Same(m_f.Loop.Scenes.KeptScene, SceneObject.Find(name).Scene);

        Assert.Same(SceneObject.Find(DeviceSettingsManager.OBJECT_NAME).GetComponent<DeviceSettingsManager>(), Zozidovi.Core.GetDeviceSettingsManager());
        Assert.NotNull(Zozidovi.GameCore);
        Assert.NotNull(Zozidovi.Localisation.GetLocalisedString("LoadingScreen.Loading"));
        Assert.NotNull(Zozidovi.Audio);
        Assert.True(Zozidovi.Haptics.GetEnabled());
        Assert.True(Zozidovi.Core.CheckForConnectionToPlay());
    }

    [Fact]
    public void Start_up_reads_the_shipped_debug_settings_asset_which_holds_every_system_switched_off()
    {
        // Cleared first, so that the count compared below comes from this start-up.
        TLCore.Debugging.Debugger.Reset();
        Boot();
        var defaults = new TLCore.Debugging.DebuggerSettingsScriptable();
        Assert.Equal(defaults.DebuggerSettings.Count, TLCore.Debugging.Debugger.SettingsRead);

        var shipped = TLCore.Debugging.DebuggerSettingsScriptable.Load();
        Assert.True(shipped.DebugConsoleEnabled);
        // Compared as ordered pairs: the shipped asset must list the same systems as the code's
        // defaults, in the same order and with the same switches. A system added to one side only
        // fails here.
        Assert.Equal(defaults.DebuggerSettings.Select(s => (s.SystemName, s.IsEnabled)), shipped.DebuggerSettings.Select(s => (s.SystemName, s.IsEnabled)));
    }

    [Fact]
    public void Without_an_input_delegate_there_is_no_controller_and_the_pointer_reads_false()
    {
        Boot(withInput: false);
        Assert.Null(SceneObject.Find(TLInputController.OBJECT_NAME));
        // With no controller behind it, the facade still answers false instead of throwing.
        Assert.False(Zozidovi.Core.GetMouseButton(0));
    }

    [Fact]
    public void A_native_memory_warning_reaches_start_up_through_the_relay()
    {
        Boot();
        int warnings = 0;
        AppDelegateLoudspeaker.ReceivedMemoryWarning += () => warnings++;
        m_f.Loop.Step();
        m_f.Loop.NotifyLowMemory();
        // One more frame is stepped before counting, so the relay may raise its event at once or
        // on the next frame, but only once.
        m_f.Loop.Step();
        Assert.Equal(1, warnings);
    }

    [Fact]
    public void The_storage_permission_is_not_asked_while_the_device_settings_report_it_held()
    {
        bool asked = false;
        // The Java side answers that the permission is not held, so a start-up that went by this
        // answer would send a request and set the flag.
        Engine.Android.JavaBridge.Register(new Engine.Android.JavaClassHandler(TLCore.Utils.AndroidDeviceSettings.PERMISSIONS_CLASS)
            .OnStatic("CheckPermission", _ => false)
            .OnStatic("RequestPermission", (Action<object[]>)(_ => asked = true)));
        Boot();
        m_f.Loop.Step();
        Assert.Equal(0, m_f.Host.Store.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY, 0));
        Assert.False(asked);
    }

    [Fact]
    public void With_a_splash_component_the_splash_completes_later_not_during_start_up()
    {
        var completed = new List<bool>();
        CoreEvents.OnSplashScreenCompleted += completed.Add;
        Boot(withSplash: true);
        // Boot returns without stepping the loop, so this covers the activation alone.
        Assert.Empty(completed);
    }
}
