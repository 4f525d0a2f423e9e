/*
 * Covers the life of pop-ups from opening to destruction: the shared count of open ones, the order
 * in which the back key reaches them, the closing animation and the callback, plus the time-scale
 * holder and the loading spinner. Open builds a pop-up, optionally with animation states, and
 * registers it through InitialiseBase, which is what makes it count. Closing then either ends at
 * once or waits for the Outro, and destruction shows after a step of the loop. The count and the
 * time scale are static and thus shared by all objects in a test.
 */
using Engine;
using Engine.Animation;
using TLCore.Events;
using TLCore.UI;

namespace Hoplark.Tests.Foundation;

/// <summary>
/// Adds nothing of its own, so the tests see the behaviour of PopUpBase alone.
/// </summary>
public sealed class TestPopUp : PopUpBase { }

public class PopUpCoreTests : IDisposable
{
    readonly TestHost m_host = TestHost.Start();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The animation parts are added before the pop-up, so they are already there when it wakes and
    /// is initialised. Without them there is no Outro to wait for, and closing completes straight
    /// away.
    /// </summary>
    static TestPopUp Open(Action closed = null, bool withOutro = false, float outroLength = 0.5f)
    {
        var obj = new SceneObject("PopUp");
        if (withOutro)
        {
            var animator = obj.AddComponent<Animator>();
            animator.AddState("Intro", 0.2f);
            animator.AddState("Outro", outroLength);
            var ui = obj.AddComponent<UIAnimator>();
            ui.m_animator = animator;
            ui.m_animStates.Add(new UIAnimState("Intro"));
            ui.m_animStates.Add(new UIAnimState("Outro"));
        }
        var popup = obj.AddComponent<TestPopUp>();
        popup.InitialiseBase(closed);
        return popup;
    }

    [Fact]
    public void Two_pop_ups_are_counted_and_a_back_press_closes_only_the_one_on_top()
    {
        var counts = new List<int>();
        UIEvents.PopUpShown += counts.Add;
        // Closings are stored negated so that one list shows both kinds of event in order. The
        // number sent is the count after the change: opening gives 1 and 2, closing leaves 1 and
        // then 0.
        UIEvents.PopUpClosed += n => counts.Add(-n);
        var a = Open();
        var b = Open();
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        CoreEvents.SendSystemBackPressedEvent();
        m_host.Loop.Step();
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);

        CoreEvents.SendSystemBackPressedEvent();          // now a is on top
        m_host.Loop.Step();
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.False(PopUpBase.IsTherePopupActive());
        Assert.Equal(new[] { 1, 2, -1, -0 }, counts);
    }

    [Fact]
    public void A_pop_up_on_top_that_refuses_the_back_press_keeps_it_from_the_one_beneath()
    {
        TLCore.Zozidovi.InitialiseCoreZozidovi(null, null);
        var below = Open();
        var force = new SceneObject("Force").AddComponent<PopUpForceConnection>();
        force.InitialiseBase(null);
        CoreEvents.SendSystemBackPressedEvent();
        m_host.Loop.Step();
        // The press goes to the top pop-up only. Its refusal uses the press up, so the one beneath
        // stays open although it would have closed by itself.
        Assert.False(below.IsDestroyed || force.IsDestroyed);
    }

    [Fact]
    public void A_force_connection_pop_up_ignores_the_back_press_and_closes_itself_online()
    {
        TLCore.Zozidovi.InitialiseCoreZozidovi(null, null);
        var obj = new SceneObject("Force");
        var popup = obj.AddComponent<PopUpForceConnection>();
        popup.InitialiseBase(null);
        CoreEvents.SendSystemBackPressedEvent();
        m_host.Loop.Time.Scale = 0f;
        // Two seconds pass in steps, but none of it counts as scaled time, so the connection check
        // does not come due.
        m_host.Loop.StepSeconds(2);
        Assert.False(popup.IsDestroyed);                  // no scaled time: no check
        m_host.Loop.Time.Scale = 1f;
        // Slightly more than one second of scaled time is enough for the check to run and close
        // the pop-up.
        m_host.Loop.StepSeconds(1.1);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void A_pop_up_never_counted_is_not_subtracted()
    {
        var open = Open();
        // InitialiseBase is left out on purpose: this pop-up never joined the count, so destroying
        // it must not take away the place of the open one.
        var never = new SceneObject("Never").AddComponent<TestPopUp>();
        SceneObject.Destroy(never.SceneObject);
        m_host.Loop.Step();
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        open.Close(false);
        m_host.Loop.Step();
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void With_an_Outro_the_callback_runs_when_it_has_finished()
    {
        int closed = 0;
        var popup = Open(() => closed++, withOutro: true);
        m_host.Loop.Step();
        popup.Close(false);
        m_host.Loop.Step();
        Assert.Equal(0, closed);
        Assert.True(popup.IsClosing);
        Assert.Equal(1, PopUpBase.NumPopupsActive());     // still open while the Outro plays
        // The limit of 120 steps turns an Outro that never ends into a failed assertion instead of
        // an endless loop.
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 120));
        Assert.Equal(1, closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void An_Outro_that_cannot_play_closes_at_once_and_runs_the_callback()
    {
        int closed = 0;
        var popup = Open(() => closed++, withOutro: true);
        // A disabled animator cannot play the Outro, so waiting for its end would leave the pop-up
        // open for good. The callback therefore runs inside Close, before any step; only the
        // destruction waits for the loop.
        popup.GetComponent<Animator>().Enabled = false;
        popup.Close(false);
        Assert.Equal(1, closed);
        m_host.Loop.Step();
        Assert.True(popup.IsDestroyed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void Closing_twice_runs_the_callback_once()
    {
        int closed = 0;
        var popup = Open(() => closed++);
        popup.Close(false);
        // Called before the step, while the object still exists, so the pop-up itself has to
        // remember that it is closing.
        popup.Close(false);
        m_host.Loop.Step();
        Assert.Equal(1, closed);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_second_close_or_back_press_during_the_Outro_sends_no_second_player_popup_event()
    {
        var analytics = Hoplark.Tests.Analytics.RecordingAnalytics.Install();
        var popup = Open(withOutro: true);
        popup.CreateSchema();
        m_host.Loop.Step();
        popup.OnClosedPopUpPressed();
        m_host.Loop.Step();
        Assert.True(popup.IsClosing);
        popup.OnClosedPopUpPressed();                    // a double tap on OK
        CoreEvents.SendSystemBackPressedEvent();         // the back key while the Outro plays
        Assert.True(m_host.Loop.StepUntil(() => popup.IsDestroyed, 120));
        // Three attempts to close were made: the first press, the second press and the back key.
        // Only the first may send an event, since the others arrive while the pop-up is closing.
        Assert.Single(analytics.Events.OfType<TLAnalytics.Analytics.PlayerPopupSchema>());
    }

    [Fact]
    public void The_time_scale_stays_0_until_the_last_holder_goes()
    {
        var a = new SceneObject("A").AddComponent<PauseTimeScale>();
        var b = new SceneObject("B").AddComponent<PauseTimeScale>();
        Assert.Equal(0f, Time.Scale);
        SceneObject.Destroy(a.SceneObject);
        m_host.Loop.Step();
        // The second holder is still alive, so the scale must not return to 1 yet. Restoring it on
        // the first destruction would start the game beneath a pause that is still held.
        Assert.Equal(0f, Time.Scale);
        SceneObject.Destroy(b.SceneObject);
        m_host.Loop.Step();
        Assert.Equal(1f, Time.Scale);
    }

    [Fact]
    public void A_spinner_never_counts_below_0()
    {
        var spinner = new SceneObject("Spinner").AddComponent<LoadingSpinnerWidget>();
        // The widget switches its own object off when it is added, and stays hidden until there is
        // a request.
        Assert.False(spinner.SceneObject.ActiveSelf);
        spinner.AddRequest();
        Assert.True(spinner.SceneObject.ActiveSelf);
        spinner.RemoveRequest();
        // One removal too many leaves the count at 0. If it fell to -1, the next AddRequest would
        // only bring it back to 0 and the spinner would stay hidden during real work.
        spinner.RemoveRequest();
        Assert.Equal(0, spinner.PendingRequests);
        Assert.False(spinner.SceneObject.ActiveSelf);
    }
}
