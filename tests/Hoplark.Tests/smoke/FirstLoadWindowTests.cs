using Engine;
using Engine.Window;

namespace Hoplark.Tests.Smoke;

/// <summary>
/// The game's first scene loads on a thread of its own while the window opens: the window joins the loop
/// only once the load is done, the first frame runs the loaded scene, and a load that fails closes the window.
/// </summary>
public class FirstLoadWindowTests
{
    sealed class Counter : Component
    {
        public int Updates;
        public bool DrawnByWindow;
        protected internal override void OnUpdate()
        {
            Updates++;
            DrawnByWindow = EngineLoop.Current.Display is GameWindow;
        }
    }

    [SkippableFact]
    public void The_scene_loads_beside_the_opening_window_and_runs_from_the_first_frame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        int loadThread = 0;
        bool attachedDuringLoad = true;
        Counter counter = null;
        loop.Scenes.Register("First", _ => counter = new SceneObject("Counter").AddComponent<Counter>());

        var window = new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 2 });
        int code = window.Run(loop, () =>
        {
            loadThread = Environment.CurrentManagedThreadId;
            attachedDuringLoad = loop.Display != null;
            loop.Scenes.Load("First");
        });

        Assert.Equal(0, code);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);
        Assert.False(attachedDuringLoad, "The window joined the loop before the load had finished.");
        Assert.Equal(2, counter.Updates);
        Assert.True(counter.DrawnByWindow);
        Assert.Null(loop.Display);   // detached again on close
    }

    [SkippableFact]
    public void A_loop_made_by_the_load_is_the_one_the_window_runs()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        EngineLoop made = null;
        Counter counter = null;
        int loadThread = 0;
        var window = new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 3 });
        int code = window.Run(() =>
        {
            loadThread = Environment.CurrentManagedThreadId;
            made = new EngineLoop(new ManualClock());
            made.Scenes.Register("First", _ => counter = new SceneObject("Counter").AddComponent<Counter>());
            made.Scenes.Load("First");
            return made;
        });

        Assert.Equal(0, code);
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadThread);
        Assert.Equal(3, counter.Updates);
        Assert.True(counter.DrawnByWindow);
        Assert.Equal(3, made.Time.FrameCount);
        Assert.Null(made.Display);

        // A load that makes no loop fails as a load that throws does, and leaves no window open.
        Assert.Throws<InvalidOperationException>(() => new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 1 }).Run(() => null));
        Assert.Equal(0, new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 1 }).Run(made));
    }

    [SkippableFact]
    public void A_failed_load_is_thrown_to_the_caller_and_leaves_no_window_open()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Drawn only under a display (xvfb-run).");
        var loop = new EngineLoop(new ManualClock());
        var window = new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 1 });

        var thrown = Assert.Throws<InvalidOperationException>(() => window.Run(loop, () => throw new InvalidOperationException("no scenes")));
        Assert.Equal("no scenes", thrown.Message);
        Assert.Null(loop.Display);

        // The failed window was closed: another one opens and runs.
        Assert.Equal(0, new GameWindow(new WindowOptions { VSync = false, ExitAfterFrames = 1 }).Run(loop));
    }
}
