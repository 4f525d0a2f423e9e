/*
 * Covers the shared kit under the game: SDK start-up, the camera viewport, the typewriter, timed
 * self-destruction, the object pool and the scene helpers. The outside SDK classes record their
 * calls in static state, so it is reset both before and after each test. Most tests build a small
 * object by hand, set its fields and move the GameHost loop on by a known time. The start-up test
 * also waits in real time, because part of its work finishes on another thread.
 */
using Engine;
using Engine.UI;
using TLCore.Firebase;
using TLGameplay;
using Vendors.GameAnalytics;
using Vendors.Social;

namespace Hoplark.Tests.Game;

public class KitTests : IDisposable
{
    readonly GameHost m_game = new();

    public KitTests()
    {
        SocialSdk.Reset();
        GameAnalyticsSdk.Reset();
    }

    public void Dispose()
    {
        SocialSdk.Reset();
        GameAnalyticsSdk.Reset();
        m_game.Dispose();
    }

    [Fact]
    public void The_sdk_start_up_caps_the_frame_rate_starts_the_outside_sdks_and_inits_crash_reports_on_the_main_thread()
    {
        // Starts away from 60, so the next check proves that adding the component changed the
        // rate.
        m_game.Loop.Time.TargetFrameRate = 144;
        new SceneObject("TLGameplayAnalytics").AddComponent<TLGameplay.Analytics>();
        Assert.Equal(60, Time.TargetFrameRate);
        Assert.Equal(new[] { "init", "activate" }, SocialSdk.Calls);
        m_game.Loop.Step();
        Assert.Equal(1, GameAnalyticsSdk.InitializeCount);
        // The test steps the loop itself, so its own thread is the loop's thread.
        int mainThread = Environment.CurrentManagedThreadId;
        // Stepping alone is not enough, as the task pool needs real time: the sleep gives it that
        // and the step lets the loop take the answer. After ten seconds the wait simply ends and
        // the assertion below reports the failure.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!FirebaseManager.IsInitialised && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
            m_game.Loop.Step();
        }
        Assert.True(FirebaseManager.IsInitialised);
        // The readiness check answered on the task pool; the bridge was started back on the loop's thread.
        Assert.Equal(mainThread, Vendors.CrashReporter.CrashReporter.Default.UserIdThreadId);

        // False means the app has come back. That adds one more "activate" but no second "init".
        SceneObject.FindFirstOfType<TLGameplay.Analytics>().OnApplicationPause(false);
        Assert.Equal(new[] { "init", "activate", "activate" }, SocialSdk.Calls);
    }

    /// <summary>
    /// Both rows keep a width to height ratio of about 0.561. At 1080 by 1920 the screen is
    /// slightly wider (0.5625), so thin bands go at the sides. At 1080 by 2340 it is narrower
    /// (0.4615), so the height shrinks to 0.8228 and (1 - 0.8228) / 2 = 0.0886 is left above and
    /// below.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.0014f, 0f, 0.9973f, 1f)]
    [InlineData(1080, 2340, 0f, 0.0886f, 1f, 0.8228f)]
    public void The_camera_keeps_the_portrait_aspect_with_bands(int w, int h, float x, float y, float width, float height)
    {
        var rect = CameraAutoFit.ViewportFor(w, h);
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(width, rect.Width, 3);
        Assert.Equal(height, rect.Height, 3);
    }

    [Theory]
    [InlineData(true, new[] { "a", "a<b>bold</b>", "a<b>bold</b>c" })]
    [InlineData(false, new[] { "a", "a<", "a<b" })]
    public void The_typewriter_types_a_one_letter_tag_in_one_step_only_with_rich_text(bool rich, string[] firstSteps)
    {
        var sounds = m_game.HearSounds();
        var obj = SceneObject.Create<RectTransform>("Writer");
        var text = obj.AddComponent<Text>();
        text.RichText = rich;
        var writer = obj.AddComponent<TLGameplay.TextWriter>();
        writer.m_letterPause = 0.1f;
        writer.m_sound = true;
        bool done = false;
        writer.SetText("a<b>bold</b>c", () => done = true);
        // The first letter is already there when SetText returns, so only two pauses are needed
        // for three entries.
        var seen = new List<string> { text.Value };
        for (int i = 0; i < 2; i++)
        {
            m_game.Loop.StepSeconds(0.1f);
            seen.Add(text.Value);
        }
        Assert.Equal(firstSteps, seen);
        Assert.Equal(2, sounds.Started.Count(s => s == GameSounds.Talk));     // steps 1 and 3
        // Without rich text, 10 of the 13 characters are still to come at 0.1 seconds each, so two
        // seconds is enough.
        m_game.Loop.StepSeconds(2f);
        Assert.True(done);
        writer.FinishMessage();
        Assert.Equal("a<b>bold</b>c", text.Value);
    }

    [Fact]
    public void A_colour_tag_is_typed_one_character_at_a_time()
    {
        var obj = SceneObject.Create<RectTransform>("Writer");
        obj.AddComponent<Text>().RichText = true;
        var writer = obj.AddComponent<TLGameplay.TextWriter>();
        // Rich text is on, yet this longer tag is not taken whole: the first step shows only its
        // opening bracket.
        writer.SetText("<color=red>x</color>");
        Assert.Equal("<", writer.m_textComp.Value);
    }

    [Theory]
    [InlineData(true, 2f, 1.9f)]
    [InlineData(false, 2f, 1.9f)]
    public void A_timed_self_destruct_removes_its_object(bool onAwake, float killTime, float before)
    {
        var obj = new SceneObject("Doomed");
        // Kept inactive while the fields are set, so the component has its time and mode before it
        // runs. The two rows must behave alike: alive at 1.9 seconds, gone by 2.2.
        obj.SetActive(false);
        var kill = obj.AddComponent<KillMePlease>();
        kill.m_onAwake = onAwake;
        kill.m_killTime = killTime;
        obj.SetActive(true);
        m_game.Loop.StepSeconds(before);
        Assert.False(obj.IsDestroyed);
        m_game.Loop.StepSeconds(0.3f);
        Assert.True(obj.IsDestroyed);
    }

    sealed class Bullet : Component { }

    [Fact]
    public void A_pool_hands_out_its_oldest_copy_and_a_dynamic_one_makes_more_when_empty()
    {
        var parent = new SceneObject("Idle").Transform;
        int made = 0;
        // Counts the copies made, which tells a reused element from a new one.
        Component Make() { made++; return new SceneObject("copy").AddComponent<Bullet>(); }

        // Starts with no copies, so the first request has to make one, and the pool's name
        // replaces "copy".
        var dynamicPool = new Pool(true, Make, 0, parent, "Bullet");
        var first = dynamicPool.GetElement<Bullet>();
        Assert.NotNull(first);
        Assert.Equal("Bullet", first.SceneObject.Name);
        Assert.True(first.SceneObject.ActiveSelf);
        dynamicPool.ReturnElement(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, dynamicPool.GetElement<Bullet>());
        Assert.Equal(1, made);

        var fixedPool = new Pool(false, Make, 1, parent);
        Assert.NotNull(fixedPool.GetElement<Bullet>());
        Assert.Null(fixedPool.GetElement<Bullet>());
        // The fixed pool's only copy is still out, so this returned element is the idle one that
        // Clear destroys.
        fixedPool.ReturnElement(first);
        fixedPool.Clear();
        m_game.Loop.Step();
        Assert.True(first.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);     // the component goes, its object stays
    }

    [Fact]
    public void Scene_helpers_answer_false_for_scenes_that_cannot_be_loaded_or_are_not_loaded()
    {
        // An unknown name gives false from all three helpers instead of an exception.
        Assert.False(SceneHelper.IsSceneValid("Nowhere"));
        Assert.False(SceneHelper.LoadSceneByName("Nowhere", LoadMode.Single));
        Assert.False(SceneHelper.UnloadScene("Nowhere"));
        m_game.Loop.Scenes.Register("Side", s => new SceneObject("SideObject"));
        Assert.True(SceneHelper.LoadSceneByName("Side", LoadMode.Additive));
        Assert.NotNull(SceneObject.Find("SideObject"));
        Assert.True(SceneHelper.UnloadScene("Side"));
    }
}
