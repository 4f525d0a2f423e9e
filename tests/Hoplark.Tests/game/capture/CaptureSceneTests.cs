/*
 * Tests the capture scenes, in which the figure moves while a finger is held on the touch area and
 * eases to a stop on release. A scripted pointer or a directly sent touch event drives the static
 * TouchArea input, the CPIAnimationPlayer turns it into animator speed, timeline play and time
 * scale, and the completion event ends the level. Scene tests load a registered scene and step the
 * loop; the later ones build a bare player to check fade timing. Because the touch and completion
 * events are static, a scene or player has to be removed before the next test starts.
 */
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Hoplark.Scenes;
using TLGameplay;

namespace Hoplark.Tests.Game.Capture;

public class CaptureSceneTests : IDisposable
{
    readonly EngineLoop m_loop = new(new ManualClock());
    readonly ScriptedPointerSource m_pointer;

    public CaptureSceneTests()
    {
        m_pointer = ScriptedPointerSource.Attach(m_loop);
        // Clears the static touch state before a scene is built, so a press left over from another
        // test is not taken for a held finger.
        TLGameplay.TouchArea.ResetStatics();
        CaptureScenes.Register(m_loop);
        // A scene that builds nothing; Dispose loads it to get rid of the one under test.
        m_loop.Scenes.Register("Empty", _ => { });
    }

    // The touch and completion events are static: a scene left standing would answer the next test's touches.
    public void Dispose()
    {
        m_loop.Scenes.Load("Empty");
        m_loop.Step(2);
    }

    CPIAnimationPlayer LoadHop() => Load(CaptureHopScene.NAME);

    /// <summary>
    /// Runs a full second after the load, so that the scene is built and has settled, with the hint
    /// faded in, before the player is looked up.
    /// </summary>
    CPIAnimationPlayer Load(string name)
    {
        m_loop.Scenes.Load(name);
        m_loop.StepSeconds(1.0);
        return SceneObject.FindFirstOfType<CPIAnimationPlayer>();
    }

    /// <summary>
    /// These properties search again on each use, because a reload replaces the objects. A test
    /// that needs the object from before a reload has to keep its own reference.
    /// </summary>
    RectTransform Area => (RectTransform)SceneObject.Find("TouchArea").Transform;
    static SceneObject Hint => SceneObject.FindFirstOfType<CPIFTUE>().SceneObject;
    static float HintAlpha => Hint.GetComponent<CanvasGroup>().Alpha;
    /// <summary>
    /// Reached through the canvas field, since the screen itself is inactive until the level is
    /// complete.
    /// </summary>
    static SceneObject Screen => SceneObject.FindFirstOfType<CPICanvas>().m_levelCompleteScreen;

    [Fact]
    public void The_scene_waits_plays_while_held_and_eases_to_a_standstill_on_release()
    {
        var player = LoadHop();
        var figure = SceneObject.Find("Figure");
        var director = SceneObject.FindFirstOfType<TimelinePlayer>();
        Assert.All(player.m_animators, a => Assert.Equal(0f, a.Speed));
        Assert.False(director.IsPlaying);
        Assert.True(HintAlpha > 0.99f);

        m_pointer.Press(Area);
        // One second is enough for the fade to end, so the speeds below are exactly 1 and, after
        // the release, exactly 0.
        m_loop.StepSeconds(1.0);
        Assert.All(player.m_animators, a => Assert.Equal(1f, a.Speed));
        Assert.True(director.IsPlaying);
        Assert.True(HintAlpha < 0.01f);
        Assert.True(figure.Transform.LocalPosition.Z > 0f);

        m_pointer.Release();
        m_loop.StepSeconds(1.0);
        Assert.All(player.m_animators, a => Assert.Equal(0f, a.Speed));
        // The standstill is made with the time scale, which also holds the timeline. The loop can
        // still be stepped, and the figure's position must not change while it is.
        Assert.Equal(0f, m_loop.Time.Scale);
        Assert.True(HintAlpha > 0.99f);
        var heldAt = figure.Transform.LocalPosition.Z;
        m_loop.StepSeconds(1.0);
        Assert.Equal(heldAt, figure.Transform.LocalPosition.Z);

        // A later touch resumes the timeline through the time scale rather than starting it again.
        m_pointer.Press(Area);
        m_loop.StepSeconds(1.0);
        Assert.Equal(1f, m_loop.Time.Scale);
        Assert.True(figure.Transform.LocalPosition.Z > heldAt);
    }

    [Theory]
    [InlineData(CaptureHopScene.NAME)]
    [InlineData(CaptureFlightScene.NAME)]
    public void Reaching_the_goal_completes_the_level_and_continue_starts_the_scene_over(string scene)
    {
        var player = Load(scene);
        var screen = Screen;
        var hint = Hint;
        Assert.False(screen.ActiveSelf);

        m_pointer.Press(Area);
        // Gives the scene up to 1200 frames to reach its goal with the finger held; the result is
        // false if the screen has not appeared by then.
        Assert.True(m_loop.StepUntil(() => screen.ActiveSelf, 60 * 20));
        Assert.False(player.IsAnswering);
        Assert.False(hint.ActiveSelf);

        // Touches change nothing after completion, and the hint stays away.
        m_pointer.Release();
        m_loop.Step(30);
        // A release would normally fade the animators to 0. They stay at 1 because the player
        // stopped answering when the level was completed.
        Assert.All(player.m_animators, a => Assert.Equal(1f, a.Speed));
        Assert.False(hint.ActiveSelf);

        m_pointer.Tap((RectTransform)SceneObject.Find("ContinueButton").Transform);
        m_loop.Step(10);
        // Looked up anew, since continue builds the scene again; the old player and the new one
        // must be different objects.
        var fresh = SceneObject.FindFirstOfType<CPIAnimationPlayer>();
        Assert.NotSame(player, fresh);
        Assert.True(fresh.IsAnswering);
        Assert.False(Screen.ActiveSelf);
        Assert.True(Hint.ActiveSelf);
        Assert.All(fresh.m_animators, a => Assert.Equal(0f, a.Speed));
    }

    [Fact]
    public void A_release_after_the_scene_was_built_again_under_the_finger_reaches_the_listeners_once()
    {
        LoadHop();
        var presses = new List<TLGameplay.TouchArea.PressType>();
        // Kept in a variable so that the finally block removes this same handler. The event is
        // static and would otherwise go on calling it in later tests.
        TLGameplay.TouchArea.InputEvent record = p => presses.Add(p);
        TLGameplay.TouchArea.Input += record;
        try
        {
            m_pointer.Press(Area);
            m_loop.Step(2);
            m_pointer.Release();
            m_loop.Step(2);
            Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);

            // Held while the scene is built again: the area that took the press is gone, the new one catches the release.
            presses.Clear();
            m_pointer.Press(Area);
            m_loop.Step(2);
            LoadHop();
            var fresh = SceneObject.Find("TouchArea").GetComponent<TLGameplay.TouchArea>();
            // The pressed state is static and outlives the area that set it, which is how the new
            // area knows that a release is still to come.
            Assert.True(TLGameplay.TouchArea.Pressed);
            m_pointer.Release();
            m_loop.Step(2);
            Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);
            // The flag is off again once the release has been caught, so the new area goes back to
            // ordinary work.
            Assert.False(fresh.m_workInScreenTransition);
            // The release must also reach the new player: after time for a fade, its animators
            // stand still.
            m_loop.StepSeconds(1.0);
            Assert.All(SceneObject.FindFirstOfType<CPIAnimationPlayer>().m_animators, a => Assert.Equal(0f, a.Speed));

            // The catcher works once; later presses on the area are answered by the area itself, one UP each.
            presses.Clear();
            for (int i = 0; i < 2; i++)
            {
                m_pointer.Press(Area);
                m_loop.Step(2);
                m_pointer.Release();
                m_loop.Step(2);
            }
            Assert.Equal(new[] { TouchArea.PressType.DOWN, TouchArea.PressType.UP, TouchArea.PressType.DOWN, TouchArea.PressType.UP }, presses);
        }
        finally
        {
            TLGameplay.TouchArea.Input -= record;
        }
    }

    /// <summary>A bare player over one animator and one timeline, touched through the static event.</summary>
    (CPIAnimationPlayer player, Animator animator, TimelinePlayer director) Bare(float playStopTime)
    {
        var staged = new SceneObject("Staged");
        var animator = staged.AddComponent<Animator>();
        animator.AddState("Loop", 1f, loop: true);
        // The director sits below the staged object. The player is given that object alone and
        // finds both the animator and the timeline from it.
        var director = new SceneObject("Director", staged.Transform).AddComponent<TimelinePlayer>();
        director.AddTrack("Track", 0, 100, _ => { });
        var holder = new SceneObject("Player");
        // Kept inactive until its fields are set, so the player does not start up without its
        // objects and its fade time.
        holder.SetActive(false);
        var player = holder.AddComponent<CPIAnimationPlayer>();
        player.m_gameObjects = new[] { staged };
        player.m_playStopTime = playStopTime;
        holder.SetActive(true);
        m_loop.Step();
        return (player, animator, director);
    }

    [Fact]
    public void A_fade_of_no_length_takes_effect_in_the_same_frame()
    {
        var (player, animator, director) = Bare(0f);
        Assert.Equal(0f, animator.Speed);

        // No frame is stepped between the events and the checks, so with a length of 0 the new
        // values must be written inside the event call itself.
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.DOWN);
        Assert.Equal(1f, animator.Speed);
        Assert.True(director.IsPlaying);
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.UP);
        Assert.Equal(0f, animator.Speed);
        Assert.Equal(0f, m_loop.Time.Scale);
        // The second press brings the time scale back from 0 to 1.
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.DOWN);
        Assert.Equal(1f, m_loop.Time.Scale);
        // Destroying the player and running a frame takes it off the static events before the next
        // test.
        SceneObject.Destroy(player.SceneObject);
        m_loop.Step();
    }

    [Fact]
    public void Lifting_before_the_first_fade_ends_leaves_the_later_ending_fade_in_charge()
    {
        var (player, animator, _) = Bare(1f);
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.DOWN);
        // With 1 s fades, the play fade runs from 0 to 1 s and the stop fade from 0.5 to 1.5 s.
        // After 0.9 s both are still running; after 1.9 s both have ended, and the speed is the
        // stop fade's 0.
        m_loop.StepSeconds(0.5);
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.UP);
        m_loop.StepSeconds(0.4);
        // Both fades still write each frame; the play fade ends first, the stop fade has the last word.
        m_loop.StepSeconds(1.0);
        Assert.Equal(0f, animator.Speed);

        // Fades count real time: a standing time scale does not hold them.
        m_loop.Time.Scale = 0f;
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.DOWN);
        // 1.2 s of stepping outlasts the 1 s fade, which must reach full speed although scaled
        // time stands still.
        m_loop.StepSeconds(1.2);
        Assert.Equal(1f, animator.Speed);
        SceneObject.Destroy(player.SceneObject);
        m_loop.Step();
    }

    [Fact]
    public void A_destroyed_player_leaves_the_touch_and_completion_events()
    {
        var (player, animator, _) = Bare(0f);
        SceneObject.Destroy(player.SceneObject);
        m_loop.Step();
        // With a fade of no length a player still listening would set the speed to 1 at once, so a
        // speed of 0 shows that it has let go.
        TLGameplay.TouchArea.SendInputEvent(TLGameplay.TouchArea.PressType.DOWN);
        CPICompletedEvent.SendLevelCompleteEvent();
        Assert.Equal(0f, animator.Speed);
    }
}
