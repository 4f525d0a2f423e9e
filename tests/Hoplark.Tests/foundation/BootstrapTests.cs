using Engine;
using TLCore;
using TLCore.Events;

namespace Hoplark.Tests.Foundation;

/// <summary>A game object that notes, when it wakes, whether the services already exist.</summary>
public sealed class ServiceProbe : Component
{
    public bool SawCore;
    protected internal override void OnWake() => SawCore = Zozidovi.Core?.GetUseStats() != null;
}

public class BootstrapTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();
    readonly List<string> m_steps = new();

    public BootstrapTests() => Bootstrap.s_trace = m_steps.Add;

    public void Dispose() => m_host.Dispose();

    static (Bootstrap, ServiceProbe) BuildStartupObject(string name = "Bootstrap")
    {
        var game = new SceneObject("Game");
        game.SetActive(false);
        var probe = game.AddComponent<ServiceProbe>();
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var boot = obj.AddComponent<Bootstrap>();
        boot.m_sceneExecutionOrder = new[] { game };
        obj.SetActive(true);
        return (boot, probe);
    }

    [Fact]
    public void Start_up_creates_the_services_in_order_then_switches_on_the_game()
    {
        bool splashCompleted = false;
        CoreEvents.OnSplashScreenCompleted += fromSplash => splashCompleted = !fromSplash;
        var (boot, probe) = BuildStartupObject();

        Assert.Equal(new[]
        {
            "HuqManager",
            "Debugger.Init",
            "SaveDataManager.Initialise",
            "UseStatsManager.Initialise",
            "AppDelegateLoudspeaker.SetReadyForMessages",
            "DeviceSettingsManager",
            "CoreUI",
            "NetworkSettingsManager.Initialise",
            "TLIDFAManager.Initialise",
            "WebResourcesManager.LoadListFromDisk",
            "LocalPushNotificationManager",
            "Zozidovi.InitialiseCoreZozidovi",
            "TLLoadManager.Initialise",
            "ClientABTestSystem.Initialise",
            "Server.Initialise",
            "PlayerHandler.Initialise",
            "Zozidovi.InitialiseServerZozidovi",
            "GameSettingsManager.Initialise",
            "Zozidovi.InitialiseGameSettingsZozidovi",
            "AnalyticsManager.Initialize",
            "Zozidovi.InitialiseAnalyticsZozidovi",
            "GDPRManager.Initialise",
            "AttributionManager.CreateAttributionProvider",
            "Zozidovi.InitialiseAttributionZozidovi",
            "TextManager.Initialise",
            "LocalPushNotification.Initialise",
            "CoreEvents.SendOnSplashScreenCompleted",
            "AdsManager.Initialise",
            "Zozidovi.InitialiseAdsZozidovi",
            "CrossPromotionManager.Initialise",
            "CrossPromotionDisplay.Initialise",
            "Zozidovi.InitialiseCrossPromotionZozidovi",
            "Zozidovi.InitialiseMarketZozidovi",
            "MarketManager.Initialise",
            "Zozidovi.InitialiseRatingZozidovi",
            "AudioManager.Initialise",
            "HapticsManager.Initialise",
            "AdsManager.CoreInitialisationCompleted",
            "SceneExecutionOrder",
        }, m_steps);
        Assert.True(probe.SawCore);
        Assert.True(splashCompleted);
        Assert.Same(boot, Bootstrap.Instance);
        Assert.Same(m_host.Loop.Scenes.KeptScene, boot.SceneObject.Scene);
        Assert.Same(boot.UseStatsManager, Zozidovi.Core.GetUseStats());
        Assert.Equal(1, boot.UseStatsManager.GetNumberOfBoots());
    }

    [Fact]
    public void A_second_start_up_object_destroys_itself_and_creates_nothing()
    {
        var (first, _) = BuildStartupObject();
        m_host.Loop.Step();
        var core = Zozidovi.Core;
        m_steps.Clear();
        var (second, probe) = BuildStartupObject("Bootstrap again");
        m_host.Loop.Step();

        Assert.Empty(m_steps);
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(probe.SawCore || probe.SceneObject.ActiveSelf);
        Assert.Same(first, Bootstrap.Instance);
        Assert.Same(core, Zozidovi.Core);
        Assert.Equal(1, first.UseStatsManager.GetNumberOfBoots());

        m_host.Loop.NotifyFocus(false);
        Assert.Single(m_steps, "SaveDataManager.DoOnApplicationPause");   // the fan-out runs once per notice
    }

    public static TheoryData<string, string[]> Notices => new()
    {
        { "focus lost", new[]
            {
                "FirebaseManager.SetApplicationPaused", "LocalPushNotification.DoOnApplicationPause", "XPromoManager.DoOnApplicationFocus", "AnalyticsManager.AppSuspendHasBegun", "CoreEvents.SendHighPriorityOnApplicationPauseEvent",
                "UseStatsManager.DoOnApplicationPause", "AttributionManager.DoOnApplicationPause", "AnalyticsManager.DoOnApplicationPause", "SaveDataManager.DoOnApplicationPause", "AdsManager.DoOnApplicationPause",
                "GameSettingsManager.DoOnApplicationPause", "GDPRManager.DoOnApplicationPause", "Server.DoOnApplicationPause",
                "CoreEvents.SendLowPriorityOnApplicationPauseEvent",
            } },
        { "focus gained", new[]
            {
                "FirebaseManager.SetApplicationPaused", "LocalPushNotification.DoOnApplicationPause", "XPromoManager.DoOnApplicationFocus", "AnalyticsManager.AppSuspendHasBegun", "CoreEvents.SendHighPriorityOnApplicationPauseEvent",
                "UseStatsManager.DoOnApplicationPause", "AttributionManager.DoOnApplicationPause", "AnalyticsManager.DoOnApplicationPause", "SaveDataManager.DoOnApplicationPause", "AdsManager.DoOnApplicationPause",
                "GameSettingsManager.DoOnApplicationPause", "GDPRManager.DoOnApplicationPause", "Server.DoOnApplicationPause", "UseStatsManager.CheckSessionIDChanged",
                "CoreEvents.SendLowPriorityOnApplicationPauseEvent",
            } },
        { "quit", new[]
            {
                "AnalyticsManager.AppSuspendHasBegun", "CoreEvents.SendHighPriorityOnApplicationQuitEvent", "SaveDataManager.DoOnApplicationQuit",
                "AnalyticsManager.DoOnApplicationQuit", "Server.DoOnApplicationQuit", "CoreEvents.SendLowPriorityOnApplicationQuitEvent",
            } },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Focus_and_quit_fan_out_in_their_fixed_orders(string notice, string[] expected)
    {
        BuildStartupObject();
        m_host.Loop.Step();
        m_steps.Clear();
        switch (notice)
        {
            case "focus lost": m_host.Loop.NotifyFocus(false); break;
            case "focus gained": m_host.Loop.NotifyFocus(true); break;
            default: m_host.Loop.Quit(); break;
        }
        Assert.Equal(expected, m_steps);
    }

    [Fact]
    public void Pause_listeners_run_around_the_service_steps()
    {
        var (boot, _) = BuildStartupObject();
        var seen = new List<string>();
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high1 {p} sessions={boot.UseStatsManager.GetNumberOfSessions()}");
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high2 {p}");
        CoreEvents.lowPriorityOnApplicationPause += p => seen.Add($"low {p} sessions={boot.UseStatsManager.GetNumberOfSessions()} saved={m_host.Store.HasKey("BUCKET_USE_STATS")}");

        m_host.Loop.NotifyFocus(false);
        m_host.Loop.NotifyFocus(true);

        Assert.Equal(new[]
        {
            "high1 True sessions=0", "high2 True", "low True sessions=0 saved=True",
            "high1 False sessions=0", "high2 False", "low False sessions=1 saved=True",
        }, seen);
    }

    [Fact]
    public void A_pause_listener_that_throws_stops_neither_the_other_listeners_nor_the_save()
    {
        BuildStartupObject();
        var seen = new List<string>();
        CoreEvents.highPriorityOnApplicationPause += _ => throw new InvalidOperationException("a faulty stage");
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high {p}");
        CoreEvents.lowPriorityOnApplicationPause += _ => throw new InvalidOperationException("a faulty listener");
        CoreEvents.lowPriorityOnApplicationPause += p => seen.Add($"low {p}");
        Assert.False(m_host.Store.HasKey("BUCKET_USE_STATS"));

        m_host.Loop.NotifyFocus(false);

        Assert.Equal(new[] { "high True", "low True" }, seen);
        Assert.True(m_host.Store.HasKey("BUCKET_USE_STATS"));
        Assert.Contains("SaveDataManager.DoOnApplicationPause", m_steps);
    }

    [Fact]
    public void Focus_loss_is_reported_to_the_crash_reporter_as_background()
    {
        BuildStartupObject();
        TLCore.Firebase.FirebaseManager.Init("player-1");
        m_host.Loop.NotifyFocus(false);
        Assert.Equal("True", m_host.CrashReporter.CustomKeys["app_in_background"]);
    }

    [Theory]
    [InlineData(0, true, 1, false)]    // first launch, permission held by the platform: asked once, no request
    [InlineData(0, false, 1, true)]    // not held: asked, and the request is shown
    [InlineData(1, false, 1, false)]   // already asked: never again
    public void The_storage_permission_is_asked_at_most_once(int askedBefore, bool granted, int askedAfter, bool requested)
    {
        // The device settings report the permission as not held, so the platform is asked.
        Engine.Android.JavaBridge.Register(new Engine.Android.JavaClassHandler(TLCore.Utils.AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("CheckWriteExternalPermission", _ => false));
        if (askedBefore != 0) m_host.Store.SetInt(Bootstrap.PERMISSIONS_ASKED_KEY, askedBefore);
        bool shown = false;
        Bootstrap.s_isPermissionGranted = _ => granted;
        Bootstrap.s_requestPermission = p => shown = p == Bootstrap.STORAGE_PERMISSION;
        BuildStartupObject();
        m_host.Loop.Step();
        Assert.Equal(askedAfter, m_host.Store.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY));
        Assert.Equal(requested, shown);
    }
}
