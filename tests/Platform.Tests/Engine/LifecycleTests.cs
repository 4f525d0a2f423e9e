/*
 * Drives the engine loop on a manual clock and checks the order and frame in which components,
 * routines, scenes and templates are served. A test builds a loop, creates objects without passing
 * the loop to them, steps it, then compares a log the components wrote. Frames last 1/60 s and
 * fixed steps 1/50 s of scaled time, which is where the expected frame numbers come from. Logs are
 * often cleared between phases, so each assertion covers only the calls since the last clear.
 */
using System.Collections;
using Engine;

namespace Platform.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void A_scene_built_in_code_runs_its_lifecycle_routines_and_physics_steps_in_order()
    {
        var clock = new ManualClock();
        var loop = new EngineLoop(clock);
        var calls = new List<string>();
        // The builder runs when the scene loads. Calls can be assigned after AddComponent without
        // losing the wake line, because waking waits until the whole scene is built. Late is
        // switched off before that moment, so it logs nothing yet.
        loop.Scenes.Register("Test", scene =>
        {
            var a = new SceneObject("A");
            a.AddComponent<Recorder>().Calls = calls;
            var b = new SceneObject("B", a.Transform);
            b.AddComponent<Recorder>().Calls = calls;
            var late = new SceneObject("Late");
            late.AddComponent<Recorder>().Calls = calls;
            late.SetActive(false);
        });

        loop.Scenes.Load("Test");
        // Objects wake when the scene activates, in list order, parents before children.
        Assert.Equal(new[] { "A.wake", "A.enable", "B.wake", "B.enable" }, calls);

        // Once the first scene has started, the app is told it has focus, as a phone tells it.
        loop.Step();
        // Start is held back to the first step, and focus is announced only after every start in
        // the scene.
        Assert.Equal(new[] { "A.wake", "A.enable", "B.wake", "B.enable", "A.start", "B.start", "A.focus:True", "B.focus:True" }, calls);

        calls.Clear();
        var lateObj = SceneObject.Find("A").Scene.Roots.Single(r => r.Name == "Late");
        lateObj.SetActive(true);
        // Switching on wakes and enables inside the SetActive call itself; start still waits for
        // the next step, where it lands at index 2.
        Assert.Equal(new[] { "Late.wake", "Late.enable" }, calls);
        loop.Step();
        Assert.Equal("Late.start", calls[2]);

        // Frame calls: fixed steps come before the frame's update, late calls after it.
        calls.Clear();
        var rec = SceneObject.Find("A").GetComponent<Recorder>();
        // Only A records frame calls, which keeps B and Late out of the log.
        rec.RecordFrames = true;
        loop.Step();
        var a = calls.Where(c => c.StartsWith("A.")).ToList();
        Assert.Equal("A.update", a[^2]);
        Assert.Equal("A.late", a[^1]);
        // The number of fixed steps in one frame varies and may be zero, so everything before the
        // last two entries is checked by kind, not by count.
        Assert.All(a.Take(a.Count - 2), c => Assert.Equal("A.fixed", c));
        rec.RecordFrames = false;

        // Destruction is deferred to the end of the frame; children go first.
        calls.Clear();
        var destroyedDuringFrame = new List<bool>();
        var obj = SceneObject.Find("A");
        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        Assert.Empty(calls);
        loop.Step();
        Assert.True(obj.IsDestroyed);
        // Children go first only for destroy: the disable calls run from parent to child before
        // any destroy.
        Assert.Equal(new[] { "A.disable", "B.disable", "B.destroy", "A.destroy" }, calls);
        Assert.Null(SceneObject.Find("A"));

        // The rest of the 300 frames run without the destroyed objects.
        loop.Step(300 - loop.Time.FrameCount);
        Assert.Equal(300, loop.Time.FrameCount);
    }

    /// <summary>
    /// At scale 0.5, 300 frames are 5 real seconds but 2.5 scaled ones, and 2.5 × 50 gives 125
    /// steps, the same as 25 × 5.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0.0f, 0)]
    [InlineData(2.0f, 100)]
    public void Fixed_steps_follow_scaled_time_fifty_per_scaled_second(float scale, int stepsPerRealSecond)
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Time.Scale = scale;
        loop.Step(300); // five real seconds at 60 frames per second
        Assert.Equal(stepsPerRealSecond * 5, loop.Time.FixedStepCount);
    }

    sealed class Host : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// The waits run one after the other: the real wait is not created until the scaled one has
        /// ended, so its frame number includes the time spent on the first.
        /// </summary>
        public IEnumerator Waits(float scaled, float real)
        {
            yield return new WaitSeconds(scaled);
            Log.Add("scaled@" + Time.FrameCount);
            yield return new WaitRealSeconds(real);
            Log.Add("real@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// At scale 0.5, one scaled second takes 120 frames and the real second 60 more, hence 180. A
    /// frame of -1 means that no entry is expected.
    /// </summary>
    [Theory]
    // 1 s scaled then 1 s real, 60 frames per second.
    [InlineData(1.0f, 60, 120)]
    [InlineData(0.5f, 120, 180)]
    [InlineData(0.0f, -1, -1)] // scaled time never passes, the routine never reaches its real wait
    public void Routines_resume_on_scaled_and_real_waits_under_the_time_scale(float scale, int scaledFrame, int realFrame)
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new SceneObject("Host").AddComponent<Host>();
        loop.Time.Scale = scale;
        host.StartRoutine(host.Waits(1f, 1f));
        loop.Step(300);
        var expected = new List<string>();
        if (scaledFrame > 0) expected.Add("scaled@" + scaledFrame);
        if (realFrame > 0) expected.Add("real@" + realFrame);
        Assert.Equal(expected, host.Log);
    }

    [Fact]
    public void Real_waits_run_while_time_is_stopped()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = new SceneObject("Host").AddComponent<Host>();
        host.StartRoutine(host.Waits(0f, 0.5f));
        loop.Time.Scale = 0f;
        loop.Step(40);
        // A scaled wait of zero ends on the first frame even with time stopped; the real half
        // second then counts 30 frames from frame 1.
        Assert.Equal(new[] { "scaled@1", "real@31" }, host.Log);
    }

    sealed class Steps : Component
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Goes through each kind of wait once, logging after each, so the last entry in Seen tells
        /// where the routine is held.
        /// </summary>
        public IEnumerator Body()
        {
            Seen.Add("begin");
            yield return null;
            Seen.Add("next-frame");
            yield return Nested();
            Seen.Add("after-nested");
            yield return new WaitUntil(() => Flag);
            Seen.Add("until");
            yield return WaitEndOfFrame.Instance;
            Seen.Add("end-of-frame");
            yield return WaitFixedStep.Instance;
            Seen.Add("fixed");
        }

        IEnumerator Nested()
        {
            Seen.Add("nested");
            yield return null;
        }

        /// <summary>
        /// Releases the WaitUntil in Body, which stays held while this is false.
        /// </summary>
        public bool Flag;
    }

    [Fact]
    public void Routines_take_each_kind_of_wait_and_die_with_their_host()
    {
        var loop = new EngineLoop(new ManualClock());
        var s = new SceneObject("S").AddComponent<Steps>();
        var r = s.StartRoutine(s.Body());
        // StartRoutine runs the body at once up to its first yield, before any step.
        Assert.Equal(new[] { "begin" }, s.Seen);
        loop.Step();
        // A nested routine starts in the same frame that yields it, so one step logs both entries.
        Assert.Equal(new[] { "begin", "next-frame", "nested" }, s.Seen);
        loop.Step(5);
        // Nested finishes on the first of these five frames; the others pass with the routine held
        // on Flag.
        Assert.Equal("after-nested", s.Seen[^1]);
        s.Flag = true;
        loop.Step();
        // The end-of-frame wait is served within the same step that released the WaitUntil.
        Assert.Equal(new[] { "until", "end-of-frame" }, s.Seen.TakeLast(2));
        // A frame is shorter than a fixed step, so a single frame may contain none; two frames,
        // about 33 ms, cover at least one 20 ms step.
        loop.Step(2);
        Assert.Equal("fixed", s.Seen[^1]);
        Assert.True(r.IsDone);

        var again = s.StartRoutine(s.Body());
        s.SceneObject.SetActive(false);
        // The second run is still held at its first yield; switching the host off ends it
        // immediately, without a step.
        Assert.True(again.IsDone);
    }

    [Fact]
    public void Frame_calls_reach_each_live_component_that_answers_them_in_the_order_they_went_live()
    {
        var loop = new EngineLoop(new ManualClock());
        var calls = new List<string>();
        var fixedOnly = new SceneObject("F").AddComponent<FixedStepOnly>();
        fixedOnly.Calls = calls;
        // B goes live before A, so the expected order cannot be mistaken for sorting by name.
        var inherited = new SceneObject("B").AddComponent<InheritsFrameCalls>();
        inherited.Calls = calls;
        var own = new SceneObject("A").AddComponent<FrameCallsFromBase>();
        own.Calls = calls;
        // This Recorder has no list, so its calls leave no trace.
        new SceneObject("Plain").AddComponent<Recorder>();
        var woken = new SceneObject("W");
        woken.AddComponent<InheritsFrameCalls>().Calls = calls;
        woken.SetActive(false);

        // A tenth of a second gets the starts out of the way before the log is cleared.
        loop.StepSeconds(0.1);
        calls.Clear();
        loop.Step();
        // The update pass covers every component before the late pass begins. Fixed entries are
        // filtered out because their number in a single frame varies.
        Assert.Equal(new[] { "B.update", "A.update", "B.late", "A.late" }, calls.Where(c => !c.EndsWith(".fixed")));
        loop.StepSeconds(0.1);
        // 0.1 s holds about five fixed steps, enough to be sure that F was called.
        Assert.Contains("F.fixed", calls);
        Assert.DoesNotContain(calls, c => c.StartsWith("F.") && !c.EndsWith(".fixed"));

        // Switched off and on again, it goes live last; one switched on during the updates gets its late call that frame.
        inherited.Enabled = false;
        inherited.Enabled = true;
        // Clears itself after one call, so W is switched on exactly once, in the middle of A's
        // update.
        own.OnEachUpdate = () => { woken.SetActive(true); own.OnEachUpdate = null; };
        calls.Clear();
        loop.Step();
        // W joined too late for this frame's updates but in time for its late pass; from the next
        // frame it gets both, last in line.
        Assert.Equal(new[] { "A.update", "B.update", "A.late", "B.late", "W.late" }, calls.Where(c => !c.EndsWith(".fixed")));
        calls.Clear();
        loop.Step();
        Assert.Equal(new[] { "A.update", "B.update", "W.update", "A.late", "B.late", "W.late" }, calls.Where(c => !c.EndsWith(".fixed")));
    }

    [Fact]
    public void Focus_pause_and_quit_reach_every_live_component()
    {
        var loop = new EngineLoop(new ManualClock());
        var calls = new List<string>();
        new SceneObject("A").AddComponent<Recorder>().Calls = calls;
        var off = new SceneObject("Off");
        off.AddComponent<Recorder>().Calls = calls;
        off.SetActive(false);
        // Drops the wake and enable lines logged while the objects were built.
        calls.Clear();
        loop.NotifyFocus(false);
        loop.NotifyPause(true);
        loop.Quit();
        loop.Quit();
        // The notifications arrive without a step, skip the inactive object, and the second Quit
        // adds no further call.
        Assert.Equal(new[] { "A.focus:False", "A.pause:True", "A.quit" }, calls);
        Assert.True(loop.QuitRequested);
    }

    [Fact]
    public void Kept_objects_survive_a_single_load_and_additive_scenes_load_beside()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Scenes.Register("One", _ => new SceneObject("InOne"));
        loop.Scenes.Register("Two", _ => new SceneObject("InTwo"));
        loop.Scenes.Load("One");
        var kept = new SceneObject("Kept", SceneObject.Find("InOne").Transform);
        var child = new SceneObject("Child", kept.Transform);
        child.KeepAcrossLoads();
        var op = loop.Scenes.LoadAsync("Two");
        op.AllowActivation = false;
        loop.Step(10);
        // With activation withheld, loading stops at 0.9 however many frames pass; once allowed, a
        // single step finishes it.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        op.AllowActivation = true;
        loop.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.Find("InTwo"));
        // The kept child took its whole root along.
        Assert.NotNull(SceneObject.Find("InOne"));
        Assert.NotNull(SceneObject.Find("Kept"));
        Assert.NotNull(SceneObject.Find("Child"));

        // An object its builder keeps across loads at once still wakes with the scene.
        var calls = new List<string>();
        loop.Scenes.Register("Keeps", _ =>
        {
            var o = new SceneObject("KeptAtBuild");
            o.AddComponent<Recorder>().Calls = calls;
            // Keeping the object moves it out of the ordinary scene contents while the build is
            // still running, before the wake that comes with activation.
            o.KeepAcrossLoads();
        });
        loop.Scenes.Load("Keeps", LoadMode.Additive);
        Assert.Equal(new[] { "KeptAtBuild.wake", "KeptAtBuild.enable" }, calls);

        var extra = loop.Scenes.LoadAsync("Two", LoadMode.Additive);
        loop.StepUntil(() => extra.IsDone);
        // Loading a name again makes a second scene beside the first, so unloading takes the scene
        // object, not the name. The count drops as soon as UnloadAsync is called, without a step.
        Assert.Equal(2, loop.Scenes.LoadedScenes.Count(s => s.Name == "Two"));
        loop.Scenes.UnloadAsync(extra.Scene);
        Assert.Single(loop.Scenes.LoadedScenes, s => s.Name == "Two");
    }

    [Fact]
    public void Templates_match_paths_case_insensitively_and_wake_under_their_parent()
    {
        var loop = new EngineLoop(new ManualClock());
        Transform parentSeen = null;
        loop.Templates.Register("Prefabs/Popups/Thing", () =>
        {
            var o = new SceneObject("Thing");
            // Seen is assigned after AddComponent, so the probe reports only if waking waits for
            // the builder to finish and the parent to be set.
            o.AddComponent<ParentProbe>().Seen = t => parentSeen = t;
            return o;
        });
        var parent = new SceneObject("Canvas");
        // The path differs from the registered one in the case of one letter; an unregistered path
        // gives null.
        var made = loop.Templates.Instantiate("Prefabs/PopUps/Thing", parent.Transform);
        Assert.NotNull(made);
        Assert.Same(parent.Transform, parentSeen);
        Assert.Null(loop.Templates.Instantiate("Prefabs/Missing"));
    }

    [Fact]
    public void A_template_model_is_built_once_and_nothing_of_it_wakes_runs_or_is_found()
    {
        var loop = new EngineLoop(new ManualClock());
        var calls = new List<string>();
        int builds = 0;
        loop.Templates.Register("Prefabs/Thing", () =>
        {
            builds++;
            var o = new SceneObject("Thing");
            o.AddComponent<Recorder>().Calls = calls;
            new SceneObject("Child", o.Transform).AddComponent<Recorder>().Calls = calls;
            return o;
        });

        var model = loop.Templates.GetModel<Recorder>("prefabs/thing");
        Assert.NotNull(model);
        // A Template made from the path reaches the same cached model as the loop's own registry,
        // despite the different casing.
        Assert.Same(model, new Template("Prefabs/Thing").GetModel<Recorder>());
        loop.Step(3);
        Assert.Equal(1, builds);
        Assert.Empty(calls);
        Assert.False(model.SceneObject.ActiveInHierarchy);
        // The model belongs to no loaded scene and is hidden from lookups by name and by type, so
        // game code cannot pick it up by accident.
        Assert.Null(SceneObject.Find("Thing"));
        Assert.Null(SceneObject.FindFirstOfType<Recorder>());
        Assert.DoesNotContain(loop.Scenes.LoadedScenes, s => s.Roots.Contains(model.SceneObject));

        // A live copy is a separate object that runs as usual; the model stays asleep.
        var live = loop.Templates.Instantiate<Recorder>("Prefabs/Thing");
        Assert.NotSame(model, live);
        Assert.Contains("Thing.wake", calls);
        Assert.Null(loop.Templates.GetModel("Prefabs/Missing"));
    }

    sealed class ParentProbe : Component
    {
        /// <summary>
        /// Receives the parent as it stands at the moment of waking.
        /// </summary>
        public Action<Transform> Seen;
        protected internal override void OnWake() => Seen?.Invoke(Transform.Parent);
    }
}
