/*
 * Exercises the start-up component against a test host: services must exist before the game object
 * in its execution order is switched on, a duplicate start-up object must remove itself, and focus
 * and quit notices must pass through high-priority listeners, the save and then low-priority
 * listeners. Tests wire the objects through BuildStartupObject, which runs start-up by activating
 * the component's object, and then drive notices through the host's loop. ServiceProbe sits on the
 * game object and records what it finds on waking. The facade and the events are static, so each
 * test gets its own TestHost and disposes it afterwards.
 */
using Engine;
using TLCore;
using TLCore.Events;

namespace Hoplark.Tests.Foundation;

/// <summary>A game object that notes, when it wakes, which parts of the facade are still missing.</summary>
public sealed class ServiceProbe : Component
{
    public bool SawCore;
    /// <summary>
    /// Stays null until OnWake has run, so Assert.Empty on it also fails when the game object was
    /// never switched on.
    /// </summary>
    public List<string> Missing;

    protected internal override void OnWake()
    {
        // The null-conditional access makes a missing core count as not seen instead of throwing
        // inside the wake callback.
        SawCore = Zozidovi.Core?.GetUseStats() != null;
        // Reflection reads the public static properties of the facade, so a service property added
        // later is checked here without an edit. Instance is excluded by name, and GetValue takes
        // null because a static property needs no target.
        Missing = typeof(Zozidovi).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.Name != nameof(Zozidovi.Instance) && p.GetValue(null) == null)
            .Select(p => p.Name).ToList();
    }
}

public class BootstrapTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Returns after start-up has already run. Both objects are switched off before their
    /// components are added, because a component added to an active object wakes at once: the
    /// start-up component would wake before its execution order is set, and the probe before there
    /// is a service to see.
    /// </summary>
    static (Bootstrap, ServiceProbe) BuildStartupObject(string name = "Bootstrap")
    {
        var game = new SceneObject("Game");
        game.SetActive(false);
        var probe = game.AddComponent<ServiceProbe>();
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var boot = obj.AddComponent<Bootstrap>();
        boot.m_sceneExecutionOrder = new[] { game };
        // Wakes the fully wired component. Start-up runs inside this call, which is why the first
        // test can check its results without stepping the loop.
        obj.SetActive(true);
        return (boot, probe);
    }

    [Fact]
    public void Start_up_creates_every_service_before_it_switches_on_the_game()
    {
        bool splashCompleted = false;
        // Subscribed before the start-up object is built, because the event is raised during
        // start-up and a later listener would miss it. The flag becomes true only when the
        // argument is false.
        CoreEvents.OnSplashScreenCompleted += fromSplash => splashCompleted = !fromSplash;
        var (boot, probe) = BuildStartupObject();

        Assert.Empty(probe.Missing);
        Assert.True(probe.SawCore);
        Assert.True(splashCompleted);
        Assert.Same(m_host.Loop.Scenes.KeptScene, boot.SceneObject.Scene);
        Assert.Equal(1, Zozidovi.Core.GetUseStats().GetNumberOfBoots());
    }

    [Fact]
    public void A_second_start_up_object_destroys_itself_and_creates_nothing()
    {
        var (first, _) = BuildStartupObject();
        m_host.Loop.Step();
        var core = Zozidovi.Core;
        var (second, probe) = BuildStartupObject("Bootstrap again");
        // Lets the pending destruction of the duplicate take effect before IsDestroyed is read.
        m_host.Loop.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        // The duplicate has a game object of its own, which must stay asleep: the probe never
        // woke, so SawCore keeps its default of false.
        Assert.False(probe.SawCore || probe.SceneObject.ActiveSelf);
        Assert.Same(core, Zozidovi.Core);
        Assert.Equal(1, Zozidovi.Core.GetUseStats().GetNumberOfBoots());

        // Both notices are sent after the duplicate has gone. A leftover subscription of its own
        // would raise a count to 2, and the single pause also shows that quitting sends no pause
        // notice.
        int pauses = 0, quits = 0;
        CoreEvents.highPriorityOnApplicationPause += _ => pauses++;
        CoreEvents.highPriorityOnApplicationQuit += () => quits++;
        m_host.Loop.NotifyFocus(false);
        m_host.Loop.Quit();
        Assert.Equal((1, 1), (pauses, quits));   // the fan-outs run once per notice
    }

    [Theory]
    [InlineData("focus lost")]
    [InlineData("quit")]
    public void The_high_priority_listeners_hear_a_notice_before_the_save_and_the_low_priority_ones_after_it(string notice)
    {
        BuildStartupObject();
        // The reporter has no custom keys until the manager is initialised, so the pause listener
        // below would find no app_in_background entry without this call.
        TLCore.Firebase.FirebaseManager.Init("player-1");
        m_host.Loop.Step();
        var seen = new List<string>();
        // Evaluated inside each listener, so the text tells whether the bucket was in the store at
        // the moment that listener ran, not at the end of the test.
        string Saved() => $"saved={m_host.Store.HasKey("BUCKET_USE_STATS")}";
        CoreEvents.highPriorityOnApplicationPause += _ => seen.Add($"high {Saved()} background={m_host.CrashReporter.CustomKeys["app_in_background"]}");
        CoreEvents.lowPriorityOnApplicationPause += _ => seen.Add($"low {Saved()}");
        CoreEvents.highPriorityOnApplicationQuit += () => seen.Add($"high {Saved()}");
        CoreEvents.lowPriorityOnApplicationQuit += () => seen.Add($"low {Saved()}");

        if (notice == "quit") m_host.Loop.Quit();
        else m_host.Loop.NotifyFocus(false);

        // The crash reporter hears of the background first of all.
        Assert.Equal(notice == "quit"
            ? new[] { "high saved=False", "low saved=True" }
            : new[] { "high saved=False background=True", "low saved=True" }, seen);
    }

    [Fact]
    public void Pause_listeners_run_around_the_service_steps()
    {
        BuildStartupObject();
        var seen = new List<string>();
        var stats = Zozidovi.Core.GetUseStats();
        // The session count is read when the listener runs, so the text captures its value at that
        // point in the sequence.
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high1 {p} sessions={stats.GetNumberOfSessions()}");
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high2 {p}");
        CoreEvents.lowPriorityOnApplicationPause += p => seen.Add($"low {p} sessions={stats.GetNumberOfSessions()} saved={m_host.Store.HasKey("BUCKET_USE_STATS")}");

        // Pause is the opposite of focus: losing focus reaches the listeners as True and regaining
        // it as False. On the return the session count goes from 0 to 1 between the high and the
        // low listeners, so only the low ones see the new session.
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
        // In both groups the throwing listener is subscribed first, so the second one is heard
        // only if each listener is called under its own guard. A plain multicast call would end at
        // the first exception.
        CoreEvents.highPriorityOnApplicationPause += _ => throw new InvalidOperationException("a faulty stage");
        CoreEvents.highPriorityOnApplicationPause += p => seen.Add($"high {p}");
        CoreEvents.lowPriorityOnApplicationPause += _ => throw new InvalidOperationException("a faulty listener");
        CoreEvents.lowPriorityOnApplicationPause += p => seen.Add($"low {p}");
        // Shows that start-up has not saved the bucket itself, so the key found at the end must
        // come from the focus loss.
        Assert.False(m_host.Store.HasKey("BUCKET_USE_STATS"));

        m_host.Loop.NotifyFocus(false);

        Assert.Equal(new[] { "high True", "low True" }, seen);
        Assert.True(m_host.Store.HasKey("BUCKET_USE_STATS"));
    }

    [Fact]
    public void Focus_loss_is_reported_to_the_crash_reporter_as_background()
    {
        BuildStartupObject();
        TLCore.Firebase.FirebaseManager.Init("player-1");
        m_host.Loop.NotifyFocus(false);
        // The reporter keeps custom keys as text, hence the string "True" and not a bool.
        Assert.Equal("True", m_host.CrashReporter.CustomKeys["app_in_background"]);
    }

    /// <summary>
    /// The stored flag ends at 1 in each row, so the rows differ in whether a request is shown. Row
    /// one finds the permission granted and only sets the flag, row two sets it and requests, and
    /// row three finds 1 already stored and requests nothing although the permission is not
    /// granted.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1, false)]    // first launch, permission held by the platform: asked once, no request
    [InlineData(0, false, 1, true)]    // not held: asked, and the request is shown
    [InlineData(1, false, 1, false)]   // already asked: never again
    public void The_storage_permission_is_asked_at_most_once(int askedBefore, bool granted, int askedAfter, bool requested)
    {
        // The device settings report the permission as not held, so the platform is asked.
        Engine.Android.JavaBridge.Register(new Engine.Android.JavaClassHandler(TLCore.Utils.AndroidDeviceSettings.LOCATION_CLASS)
            .OnStatic("CheckWriteExternalPermission", _ => false));
        // A first launch is played with the key absent, not with a stored 0.
        if (askedBefore != 0) m_host.Store.SetInt(Bootstrap.PERMISSIONS_ASKED_KEY, askedBefore);
        // The permissions plug-in answers the check and records the request.
        bool shown = false;
        // Both handlers compare the permission name, so checking or requesting a different
        // permission would give false and leave shown unset.
        Engine.Android.JavaBridge.Register(new Engine.Android.JavaClassHandler(TLCore.Utils.AndroidDeviceSettings.PERMISSIONS_CLASS)
            .OnStatic("CheckPermission", args => (string)args[0] == Bootstrap.STORAGE_PERMISSION && granted)
            .OnStatic("RequestPermission", (Action<object[]>)(args => shown = (string)args[0] == Bootstrap.STORAGE_PERMISSION)));
        BuildStartupObject();
        m_host.Loop.Step();
        Assert.Equal(askedAfter, m_host.Store.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY));
        Assert.Equal(requested, shown);
    }
}
