using Engine;
using Engine.Android;

namespace Platform.Tests.Android;

public sealed class JavaBridgeTests
{
    // Each test names its own classes: the registry is shared by the whole process.
    static string Unique(string name) => $"com.test.{name}{Guid.NewGuid():N}";

    [Fact]
    public void Static_calls_and_fields_reach_the_registered_handler()
    {
        var name = Unique("DeviceLocation");
        var calls = new List<object[]>();
        // The handlers return loosely typed values; the conversion to the type asked for happens
        // on the calling side, as with the long 3 that is read as an int below.
        JavaBridge.Register(name)
            .OnStatic("GetLanguageCode", _ => "pt-BR")
            .OnStatic("GetKeyboardLanguage", args => args[0] is int i ? "lang" + i : null)
            .OnStatic("Request", args => calls.Add(args))
            .OnStatic("Count", _ => 3L)
            .StaticField("VIRTUAL_KEY", 1);

        var cls = new JavaClass(name);
        Assert.True(cls.IsAvailable);
        Assert.Equal("pt-BR", cls.CallStatic<string>("GetLanguageCode"));
        Assert.Equal("lang2", cls.CallStatic<string>("GetKeyboardLanguage", 2));
        cls.CallStatic("Request", "title", "body", "okay");
        // Arguments reach the handler as one array in call order, and the call went through
        // exactly once.
        Assert.Equal(new object[] { "title", "body", "okay" }, Assert.Single(calls));
        Assert.Equal(3, cls.CallStatic<int>("Count"));   // widened and narrowed like a Java number
        Assert.Equal(1, cls.GetStatic<int>("VIRTUAL_KEY"));
        // A write replaces the registered value of 1 for later reads.
        cls.SetStatic("VIRTUAL_KEY", 7);
        Assert.Equal(7, cls.GetStatic<int>("VIRTUAL_KEY"));
    }

    [Fact]
    public void Anything_missing_or_failing_logs_and_answers_the_default()
    {
        var name = Unique("Partial");
        JavaBridge.Register(name)
            .OnStatic("Throws", _ => throw new InvalidOperationException("boom"))
            .OnStatic("Text", _ => "not a number");
        var lines = new List<string>();
        // The sink can be called from other threads that log at the same time, hence the lock
        // around the list here and at the checks.
        Action<LogLevel, string> sink = (_, m) => { lock (lines) lines.Add(m); };
        Log.AddSink(sink);
        try
        {
            // With no registration at all, reads, calls and construction give null, 0 or false
            // according to the type asked for.
            var missing = new JavaClass(Unique("Missing"));
            Assert.False(missing.IsAvailable);
            Assert.Null(missing.CallStatic<string>("Anything"));
            Assert.Equal(0, missing.CallStatic<int>("Anything"));
            Assert.False(missing.GetStatic<bool>("FIELD"));
            Assert.Null(missing.New());
            missing.CallStatic("Anything");

            // This class is registered, but each access fails in its own way: no such method, a
            // handler that throws, text that is no number, and no such field.
            var partial = new JavaClass(name);
            Assert.Equal(0, partial.CallStatic<int>("NoSuchMethod"));
            Assert.Null(partial.CallStatic<string>("Throws"));
            Assert.Equal(0, partial.CallStatic<int>("Text"));
            Assert.Equal(0, partial.GetStatic<int>("NO_FIELD"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        lock (lines)
        {
            // The defaults alone would hide a typing mistake in a name, so the log must say which
            // class or method was missing and what was thrown.
            Assert.Contains(lines, l => l.Contains("no handler") && l.Contains("Missing"));
            Assert.Contains(lines, l => l.Contains("NoSuchMethod"));
            Assert.Contains(lines, l => l.Contains("boom"));
        }
    }

    [Fact]
    public void Instances_are_made_by_the_class_and_answer_calls_and_fields()
    {
        var name = Unique("AdvertisingIdClientInfo");
        var asked = new List<object>();
        // The static handler builds a new object on each call, so the test keeps the one it got; a
        // changed field belongs to that instance.
        JavaBridge.Register(name)
            .OnStatic("getInstance", _ => new JavaObject(name)
                .OnCall("methodName", args => asked.Add(args[0]))
                .WithField("label", "plug-in"))
            .OnConstruct(args => new JavaObject(name).WithField("arg", args[0]));

        var plugin = new JavaClass(name).CallStatic<JavaObject>("getInstance");
        plugin.Call("methodName", JavaBridge.CurrentActivity);
        // An object passed as an argument arrives as the same reference, not as a copy.
        Assert.Same(JavaBridge.CurrentActivity, Assert.Single(asked));
        Assert.Equal("plug-in", plugin.Get<string>("label"));
        plugin.Set("label", "changed");
        Assert.Equal("changed", plugin.Get<string>("label"));
        Assert.Null(plugin.Call<string>("noSuchMethod"));

        // Construction goes to its own handler, which stores the argument 42 in a field to prove
        // that it was passed on.
        Assert.Equal(42, new JavaClass(name).New(42).Get<int>("arg"));
    }

    [Fact]
    public void The_current_activity_runs_tasks_on_the_main_thread_in_the_next_frame()
    {
        // The loop must exist before tasks are queued, as stepping it is what runs them.
        var loop = new EngineLoop(new ManualClock());
        // Fetch the activity the way a Java plug-in does, through the player class's static field,
        // and check that it is the bridge's own object.
        var activity = new JavaClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        Assert.Same(JavaBridge.CurrentActivity, activity);
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Frame, int Thread)>();

        // Even from the main thread the task is queued, not run on the spot; the list is still
        // empty until the step.
        activity.Call("runOnUiThread", (Action)(() => ran.Add((loop.Time.FrameCount, Environment.CurrentManagedThreadId))));
        var worker = new Thread(() => JavaBridge.RunOnUiThread(() => ran.Add((loop.Time.FrameCount, Environment.CurrentManagedThreadId))));
        worker.Start();
        // Joining makes sure the worker's task is queued before the frame that should run it.
        worker.Join();
        Assert.Empty(ran);
        loop.Step();

        Assert.Equal(2, ran.Count);
        // One step takes the frame count from 0 to 1, so both tasks report frame 1 and the main
        // thread, including the one queued by the worker.
        Assert.All(ran, r => Assert.Equal((1, mainThread), r));
        Assert.Equal("com.tovrel.hoplark", activity.Call<string>("getPackageName"));
    }

    [Fact]
    public void The_player_view_counts_haptic_pulses()
    {
        var activity = new DesktopActivity();
        var view = activity.Get<JavaObject>(DesktopActivity.PlayerViewField);
        // The call answers true like the Android method, and the pulse is counted on the activity
        // that owns the view.
        Assert.True(view.Call<bool>("performHapticFeedback", 1));
        view.Call<bool>("performHapticFeedback", 1);
        Assert.Equal(2, activity.HapticPulses);
    }
}
