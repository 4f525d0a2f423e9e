/*
 * Checks when touches are kept from the game and when a play is refused without a connection.
 * Controller() builds the input controller and attaches a scripted pointer; the tests open pop-ups
 * or send ad events, which the controller follows, and TapReadsDown reports whether a game
 * component still sees a press. The last test needs no pointer: it forces the network state,
 * starts the core with given thresholds and asks the facade whether play may go on.
 */
using Engine;
using Engine.Input;
using Engine.Net;
using TLAds.Ads;
using TLCore;
using TLCore.Events;
using TLCore.Interface;
using TLCore.UI;
using TLGameSettings.GameSettings;

namespace Hoplark.Tests.Startup;

public class InputGatingTests : IDisposable
{
    readonly StartupFixture m_f = new();
    /// <summary>
    /// Null until Controller() or the test itself attaches it, so TapReadsDown may only be called
    /// after that.
    /// </summary>
    ScriptedPointerSource m_pointer;

    public void Dispose()
    {
        // The override is static and would otherwise carry over into tests that run later.
        Network.OverrideForThisFlow = null;
        m_f.Dispose();
    }

    /// <summary>A pop-up class that the input list names, and one it does not.</summary>
    public sealed class BlockingPopUp : PopUpBase { }
    public sealed class OtherPopUp : PopUpBase { }

    /// <summary>
    /// The delegate's ad switch and pop-up list are filled before Initialise receives it. The
    /// pointer is attached here too, so a test that uses this helper needs no set-up of its own.
    /// </summary>
    TLInputController Controller(bool stopDuringAds = true, params PopUpBase[] blocking)
    {
        var del = new SceneObject("Input").AddComponent<CoreInputInterface>();
        del.m_stopInputDuringAds = stopDuringAds;
        del.m_popUpsToStopInput.AddRange(blocking);
        var controller = new SceneObject(TLInputController.OBJECT_NAME).AddComponent<TLInputController>();
        controller.Initialise(del);
        m_pointer = ScriptedPointerSource.Attach(m_f.Loop);
        return controller;
    }

    /// <summary>
    /// Makes an entry for the blocking list, not a pop-up on show. The object is switched off
    /// before the component is added, so the pop-up is inactive from the start.
    /// </summary>
    static T Prototype<T>() where T : PopUpBase, new()
    {
        var obj = new SceneObject(typeof(T).Name + " template");
        obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Opens a pop-up as a new object, never one of the listed prototypes. A block therefore proves
    /// that the controller matches by class and not by instance. The shown event goes out before
    /// InitialiseBase.
    /// </summary>
    static T Open<T>() where T : PopUpBase, new()
    {
        var popup = new SceneObject(typeof(T).Name).AddComponent<T>();
        CoreEvents.SendPopupShownEvent(popup);
        popup.InitialiseBase(null);
        return popup;
    }

    /// <summary>A game component asking, in its frame call, whether a finger went down.</summary>
    public sealed class TapReader : Component
    {
        public TLInputController Controller;
        public bool SawDown;

        /// <summary>
        /// A press reads as down for a single frame. The "|=" keeps that one true value while later
        /// frames read false.
        /// </summary>
        protected internal override void OnUpdate() => SawDown |= Controller.GetMouseButtonDown(0);
    }

    /// <summary>Taps in the next frame; whether the controller let the press through to a game component.</summary>
    bool TapReadsDown(TLInputController controller)
    {
        var reader = new SceneObject("Reader").AddComponent<TapReader>();
        reader.Controller = controller;
        // Press and release are both scripted before the two steps. The reader is new on each
        // call, so SawDown starts at false and an earlier tap cannot leak into the result.
        m_pointer.Press(new System.Numerics.Vector2(10, 10)).Release();
        m_f.Loop.Step(2);
        SceneObject.Destroy(reader.SceneObject);
        return reader.SawDown;
    }

    [Fact]
    public void A_listed_pop_up_blocks_input_until_it_closes_even_when_the_list_names_its_class_twice()
    {
        // Two prototypes of one class must not count as two blocks, or one close would leave the
        // input locked.
        var controller = Controller(true, Prototype<BlockingPopUp>(), Prototype<BlockingPopUp>());
        Assert.True(TapReadsDown(controller));

        var other = Open<OtherPopUp>();
        Assert.True(TapReadsDown(controller));
        var blocking = Open<BlockingPopUp>();
        Assert.False(TapReadsDown(controller));
        // Two pop-ups are open, but only the listed class is held as showing.
        Assert.Single(controller.ShowingPopUps);

        blocking.Close(false);
        // The game gets its input back by the frame after the close, so one step runs before the
        // next tap.
        m_f.Loop.Step();
        Assert.True(TapReadsDown(controller));
        other.Close(false);
    }

    [Fact]
    public void A_full_screen_ad_blocks_input_until_it_ends_and_closing_a_pop_up_does_not_lift_it()
    {
        var controller = Controller();
        AdEvents.SendAdStartedShowEvent();
        Assert.False(TapReadsDown(controller));

        // This pop-up is not on the list. Its closing must leave the block set by the ad alone, as
        // the two sources are independent.
        var popup = Open<OtherPopUp>();
        popup.Close(false);
        m_f.Loop.Step();
        Assert.True(controller.InterstitialShowing);
        Assert.False(TapReadsDown(controller));

        AdEvents.SendAdShownEvent("before_money_earned");
        Assert.True(TapReadsDown(controller));

        // An ad that starts and then fails has to lift the block just like one that was shown, or
        // the game would stay deaf to touches.
        AdEvents.SendAdStartedShowEvent();
        AdEvents.SendAdFailedShowEvent();
        Assert.True(TapReadsDown(controller));
    }

    [Fact]
    public void The_end_of_an_ad_resets_the_pointer_for_that_frame()
    {
        var controller = Controller();
        // The press is not released, so the button would still read as held without the reset.
        m_pointer.Press(new System.Numerics.Vector2(10, 10));
        m_f.Loop.Step();
        Assert.True(controller.GetMouseButton(0));

        AdEvents.SendAdShownEvent("loc");
        // No step runs between the event and these checks: the reset takes effect at once, and in
        // the engine's own input as well. The tap that ended the ad thus does not reach the game.
        Assert.False(controller.GetMouseButton(0));
        Assert.False(controller.GetMouseButtonDown(0));
        Assert.False(m_f.Loop.Input.GetButton(0));
    }

    [Fact]
    public void With_the_ad_switch_off_ads_never_block()
    {
        var controller = Controller(stopDuringAds: false);
        AdEvents.SendAdStartedShowEvent();
        Assert.True(TapReadsDown(controller));
    }

    /// <summary>
    /// Finger 0 is down in all cases. A negative index, the next finger and one far out of range
    /// must read false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_finger_outside_the_sampled_ones_reads_false(int finger)
    {
        var controller = Controller();
        m_pointer.Press(new System.Numerics.Vector2(10, 10), 0);
        m_f.Loop.Step();
        Assert.False(controller.GetMouseButton(finger));
        Assert.True(controller.GetMouseButton(0));
    }

    [Fact]
    public void The_facade_reads_false_without_an_input_controller()
    {
        // WithCore is given no input controller, so the facade has to answer false by itself even
        // though a finger is down.
        m_f.WithCore();
        m_pointer = ScriptedPointerSource.Attach(m_f.Loop);
        m_pointer.Press(new System.Numerics.Vector2(10, 10));
        m_f.Loop.Step();
        Assert.False(Zozidovi.Core.GetMouseButtonDown(0));
        Assert.False(Zozidovi.Core.GetMouseButton(0));
    }

    /// <summary>
    /// The running boot counts too, so 4 earlier boots make the fifth and meet a threshold of 5,
    /// while 3 do not. All thresholds must be met together: with 9 earlier boots, a session or game
    /// threshold of 1 still allows play while its count is 0.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int, int, bool> ForceConnectionCases => new()
    {
        // offline, enabled, boots required, sessions required, games required, earlier boots, may play
        { true, true, 0, 0, 0, 0, false },     // offline with every threshold 0: refused, the pop-up shows
        { true, true, 5, 0, 0, 3, true },      // 5 boots required, 4 so far: play allowed offline
        { true, true, 5, 0, 0, 4, false },     // the fifth boot: refused
        { true, true, 0, 1, 0, 9, true },      // no session counted yet
        { true, true, 0, 0, 1, 9, true },      // no play counted yet
        { true, false, 0, 0, 0, 0, true },     // switched off in the settings
        { false, true, 0, 0, 0, 0, true },     // online
    };

    [Theory]
    [MemberData(nameof(ForceConnectionCases))]
    public void The_force_connection_pop_up_guards_a_play_offline_past_its_thresholds(
        bool offline, bool enabled, int boots, int sessions, int games, int earlierBoots, bool mayPlay)
    {
        Network.OverrideForThisFlow = offline ? Reachability.NotReachable : Reachability.ViaLocalNetwork;
        // The delegate refers to the pop-up by its template path, so a builder has to be
        // registered under that path before the check wants to show it.
        m_f.Loop.Templates.Register(PopUpForceConnection.TEMPLATE_PATH, PopUpForceConnection.BuildTemplate);
        var canvasObj = SceneObject.Create<Engine.UI.RectTransform>("CoreCanvas");
        var coreUIDelegate = canvasObj.AddComponent<CoreUIInterface>();
        coreUIDelegate.m_canvas = canvasObj.AddComponent<Engine.UI.Canvas>();
        coreUIDelegate.m_forceConnectionPopUp = new Template(PopUpForceConnection.TEMPLATE_PATH);
        var network = new NetworkSettingsManager();
        // The network manager and the core share one UI delegate, whose canvas and template the
        // pop-up is made from.
        network.Initialise(coreUIDelegate);
        m_f.WithCore(earlierBoots, network: network, coreUI: new CoreUI { m_delegate = coreUIDelegate })
            .WithSettings(new GameSettings
            {
                forceConnectionSettings = new ForceConnectionSettings
                {
                    enabled = enabled, showAfterXBoots = boots, showAfterXSessions = sessions, showAfterXGames = games,
                },
            });

        int closed = 0;
        // The answer and the pop-up must agree: play is refused exactly when the pop-up exists.
        Assert.Equal(mayPlay, Zozidovi.Core.CheckForConnectionToPlay(() => closed++));
        var popup = SceneObject.FindFirstOfType<PopUpForceConnection>();
        Assert.Equal(mayPlay, popup == null);
        // Where play is allowed there is nothing to close and the case ends here.
        if (popup == null) return;

        Network.OverrideForThisFlow = Reachability.ViaCarrier;   // back online: the pop-up closes itself
        Assert.True(m_f.Loop.StepUntil(() => closed == 1, 300));
    }
}
